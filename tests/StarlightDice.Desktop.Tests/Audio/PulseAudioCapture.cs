using System.Diagnostics;
using System.Globalization;
using StarlightDice.Desktop.Tests.Window;

namespace StarlightDice.Desktop.Tests.Audio;

/// <summary>
/// A private PulseAudio server for one test: its own runtime folder, a null sink, and a pipe sink as the default
/// output whose FIFO is read here, so everything the game plays arrives as 48 kHz stereo 16-bit samples paced by
/// the system clock (silence included). Disposing stops the server and removes the folder.
/// </summary>
public sealed class PulseAudioCapture : IDisposable
{
    public const int Rate = 48000;

    private readonly string _dir;
    private readonly object _gate = new();
    private readonly List<short> _samples = [];
    private Thread? _reader;
    private int? _serverPid;

    private PulseAudioCapture(string dir) => _dir = dir;

    /// <summary>What a client needs to reach this server.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["XDG_RUNTIME_DIR"] = _dir,
        ["PULSE_SERVER"] = "unix:" + SocketPath,
    };

    private string SocketPath => Path.Combine(_dir, "pulse", "native");

    /// <summary>Stereo frames captured so far (one per 1/48000 s).</summary>
    public long Frames
    {
        get
        {
            lock (_gate)
            {
                return _samples.Count / 2;
            }
        }
    }

    public static PulseAudioCapture Start()
    {
        // Short path: the server's socket path must fit a unix socket address.
        var dir = Path.Combine("/tmp", "sd-pa-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var capture = new PulseAudioCapture(dir);
        try
        {
            capture.StartServer();
            return capture;
        }
        catch
        {
            capture.Dispose();
            throw;
        }
    }

    private void StartServer()
    {
        // The daemon's output goes to a file: were it our pipes, the forked server would hold them open.
        var log = Path.Combine(_dir, "pulseaudio.log");
        var (code, output) = Run("sh", "-c",
            "exec pulseaudio -D -n --exit-idle-time=-1 --system=false --log-target=stderr " +
            "--load='module-null-sink sink_name=nullsink rate=48000' --load=module-native-protocol-unix >\"$0\" 2>&1", log);
        ReadServerPid();
        if (code != 0)
        {
            throw new InvalidOperationException($"pulseaudio did not start ({code}): {output}{ReadLog(log)}");
        }

        var watch = Stopwatch.StartNew();
        while (!File.Exists(SocketPath))
        {
            if (watch.Elapsed.TotalSeconds > 5)
            {
                throw new InvalidOperationException($"pulseaudio made no socket at {SocketPath} within 5 s.");
            }

            Thread.Sleep(20);
        }

        ReadServerPid();
        var fifo = Path.Combine(_dir, "pipe.fifo");
        Check("mkfifo", fifo);
        Check("pactl", "load-module", "module-pipe-sink", $"file={fifo}", "sink_name=pipesink", "format=s16le",
            $"rate={Rate}", "channels=2", "use_system_clock_for_timing=yes");
        Check("pactl", "set-default-sink", "pipesink");
        _reader = new Thread(() => ReadFifo(fifo)) { IsBackground = true, Name = "pulse capture" };
        _reader.Start();
    }

    private void ReadFifo(string fifo)
    {
        try
        {
            using var stream = new FileStream(fifo, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, useAsync: false);
            var buffer = new byte[4096];
            var carry = -1;
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (_gate)
                {
                    var i = 0;
                    if (carry >= 0)
                    {
                        _samples.Add((short)(carry | (buffer[0] << 8)));
                        carry = -1;
                        i = 1;
                    }

                    for (; i + 1 < n; i += 2)
                    {
                        _samples.Add((short)(buffer[i] | (buffer[i + 1] << 8)));
                    }

                    if (i < n)
                    {
                        carry = buffer[i];
                    }
                }
            }
        }
        catch (IOException)
        {
            // The server went away: capture ends.
        }
    }

    /// <summary>Waits until <paramref name="seconds"/> more audio has arrived and returns the frame it started at.</summary>
    public long WaitFor(double seconds, double timeoutSeconds = 5)
    {
        var start = Frames;
        var until = start + (long)(seconds * Rate);
        var watch = Stopwatch.StartNew();
        while (Frames < until)
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                throw new Xunit.Sdk.XunitException($"Only {(Frames - start) / (double)Rate:F2} s of audio arrived from the pipe sink in {timeoutSeconds} s.");
            }

            Thread.Sleep(10);
        }

        return start;
    }

    /// <summary>Root-mean-square level of frames [from, to), both channels, as a fraction of full scale.</summary>
    public double Rms(long fromFrame, long toFrame)
    {
        lock (_gate)
        {
            var from = (int)Math.Clamp(fromFrame * 2, 0, _samples.Count);
            var to = (int)Math.Clamp(toFrame * 2, from, _samples.Count);
            if (to == from)
            {
                return 0;
            }

            double sum = 0;
            for (var i = from; i < to; i++)
            {
                double s = _samples[i];
                sum += s * s;
            }

            return Math.Sqrt(sum / (to - from)) / 32768.0;
        }
    }

    /// <summary>The loudest RMS of consecutive blocks of <paramref name="blockSeconds"/> in [from, to).</summary>
    public double PeakBlockRms(long fromFrame, long toFrame, double blockSeconds = 0.05)
    {
        var block = (long)(blockSeconds * Rate);
        var peak = 0.0;
        for (var at = fromFrame; at + block <= toFrame; at += block)
        {
            peak = Math.Max(peak, Rms(at, at + block));
        }

        return peak;
    }

    /// <summary>Stops the server where it is (SIGSTOP): it keeps its clients' connections but answers nothing.</summary>
    public void Freeze() => Signal("STOP");

    /// <summary>Lets a frozen server go on.</summary>
    public void Thaw() => Signal("CONT");

    private void Signal(string signal)
    {
        var pid = _serverPid ?? throw new InvalidOperationException("The pulseaudio server's process id is not known.");
        Check("kill", "-" + signal, pid.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (_serverPid is { } pid)
        {
            try
            {
                using var server = Process.GetProcessById(pid);
                server.Kill();
                server.WaitForExit(3000);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Already gone.
            }
        }

        _reader?.Join(2000);
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static string ReadLog(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    private void ReadServerPid()
    {
        var pidFile = Path.Combine(_dir, "pulse", "pid");
        if (_serverPid is null && File.Exists(pidFile)
            && int.TryParse(File.ReadAllText(pidFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pid))
        {
            _serverPid = pid;
        }
    }

    private void Check(string file, params string[] args)
    {
        var (code, output) = Run(file, args);
        if (code != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({code}): {output}");
        }
    }

    private (int Code, string Output) Run(string file, params string[] args)
    {
        // The server keeps its cookie and state under HOME: keep them in the test's folder.
        var environment = new Dictionary<string, string>(Environment) { ["HOME"] = _dir };
        return ShowcaseProcess.Run(file, environment, args);
    }
}
