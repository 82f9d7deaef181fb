/*
 * Runs a separate PulseAudio server and collects what is played into it, so a test can measure
 * loudness and length. Start launches the server, polls until it answers, and only then constructs
 * the object, which loads the pipe sink and starts the reader thread. That thread appends to
 * _samples while Measure copies from it, both under a lock on that stream. Dispose stops the
 * server and the reader before removing the runtime folder.
 */
using System.Diagnostics;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// A private PulseAudio server whose default sink writes into a pipe we read: what the game plays, as 48 kHz stereo
/// 16-bit samples. Each capture has its own runtime folder, so it never meets another server.
/// </summary>
public sealed class PulseCapture : IDisposable
{
    private readonly string _runtime;
    private readonly MemoryStream _samples = new();
    private readonly Thread _reader;
    private readonly string _fifo;
    /// <summary>
    /// Written by Dispose and read by the reader thread without a lock, hence volatile.
    /// </summary>
    private volatile bool _stopping;

    private PulseCapture(string runtime)
    {
        _runtime = runtime;
        _fifo = Path.Combine(runtime, "pipe.fifo");
        Pactl("load-module", "module-pipe-sink", $"file={_fifo}", "sink_name=pipesink", "format=s16le", "rate=48000", "channels=2", "use_system_clock_for_timing=yes");
        // The server starts with a null sink, so the pipe sink is made the default for clients
        // that name no sink.
        Pactl("set-default-sink", "pipesink");
        // Started after the sink is loaded, because Read opens the pipe with FileMode.Open and
        // does not create it. As a background thread it cannot keep the test process alive.
        _reader = new Thread(Read) { IsBackground = true };
        _reader.Start();
    }

    /// <summary>The environment a game process needs to play into this server.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = _runtime, ["PULSE_RUNTIME_PATH"] = Path.Combine(_runtime, "pulse") };

    public static bool Available => Which("pulseaudio") && Which("pactl");

    public static PulseCapture Start()
    {
        if (!Available)
        {
            throw new InvalidOperationException("pulseaudio and pactl are needed to hear the game (Debian: pulseaudio pulseaudio-utils).");
        }

        var runtime = Path.Combine(Path.GetTempPath(), "starlightdice-pulse-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(runtime);
        var (code, output) = Run(runtime, "pulseaudio", "-D", "-n", "--exit-idle-time=-1", "--system=false",
            "--load=module-null-sink sink_name=nullsink rate=48000", "--load=module-native-protocol-unix");
        if (code != 0)
        {
            throw new InvalidOperationException($"pulseaudio did not start ({code}): {output}");
        }

        // The server answers once its socket is up.
        var watch = Stopwatch.StartNew();
        // The launch command can return before the server accepts clients, so pactl is retried
        // until it exits with 0; the constructor's own pactl calls throw on failure.
        while (Run(runtime, "pactl", "info").Code != 0)
        {
            if (watch.Elapsed.TotalSeconds > 5)
            {
                throw new InvalidOperationException("pulseaudio did not answer within 5 s.");
            }

            Thread.Sleep(50);
        }

        return new PulseCapture(runtime);
    }

    /// <summary>Root-mean-square amplitude (0–1) of everything captured so far.</summary>
    public (double Rms, double Seconds) Measure()
    {
        byte[] bytes;
        lock (_samples)
        {
            // Copying under the lock lets the reader go on appending while the sum is computed.
            bytes = _samples.ToArray();
        }

        var count = bytes.Length / 2;
        double sum = 0;
        for (var i = 0; i + 1 < bytes.Length; i += 2)
        {
            // Joins two little-endian bytes, and the cast to short restores the sign: 0x00, 0x80
            // becomes -32768, which scales to -1.0.
            var v = (short)(bytes[i] | (bytes[i + 1] << 8)) / 32768.0;
            sum += v * v;
        }

        // count covers both channels, so it is halved for the duration: 192000 bytes are 96000
        // samples, or 1.0 second. With nothing captured the amplitude is 0, avoiding a division by
        // zero.
        return (count == 0 ? 0 : Math.Sqrt(sum / count), count / 2 / 48000.0);
    }

    public void Dispose()
    {
        _stopping = true;
        // Ending the server closes its end of the pipe, which releases a reader blocked in Read;
        // the flag alone could not. The join is bounded, so disposal goes on after 3 seconds at
        // most.
        Run(_runtime, "pulseaudio", "--kill");
        _reader.Join(3000);
        try
        {
            Directory.Delete(_runtime, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private void Read()
    {
        try
        {
            using var pipe = new FileStream(_fifo, FileMode.Open, FileAccess.Read);
            var buffer = new byte[16384];
            int n;
            while (!_stopping && (n = pipe.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (_samples)
                {
                    _samples.Write(buffer, 0, n);
                }
            }
        }
        catch (IOException)
        {
        }
    }

    private void Pactl(params string[] args)
    {
        var (code, output) = Run(_runtime, "pactl", args);
        if (code != 0)
        {
            throw new InvalidOperationException($"pactl {string.Join(' ', args)} failed ({code}): {output}");
        }
    }

    private static bool Which(string tool) => ShowcaseProcess.Run("sh", "-c", $"command -v {tool}").Code == 0;

    private static (int Code, string Output) Run(string runtime, string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["XDG_RUNTIME_DIR"] = runtime;
        info.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(runtime, "pulse");
        using var p = Process.Start(info)!;
        // Both streams are drained while the process runs, because a full pipe nobody reads would
        // block it until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            return (-1, "timed out");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
