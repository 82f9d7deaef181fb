using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using static StarlightDice.Engine.Raylib.Input.X11Native;

namespace StarlightDice.Engine.Raylib.Input;

/// <summary>
/// Pointer and keys straight from the X server, so that no press is lost between two frames. The window library
/// polls button states once a frame, and a click shorter than a frame (xdotool's takes 12 ms) vanishes; here
/// a thread of our own reads every event as it arrives, with the server's timestamp, and queues it in
/// <see cref="InputFeed"/>. The pointer is read through a transparent input-only window laid over the game's
/// window (only one client may take a window's button presses); keys are read from the game's window itself,
/// beside the window library. The window library keeps everything else (focus, close, resize).
/// </summary>
internal sealed unsafe class X11InputReader : IDisposable
{
    private const int LeftButton = 1;
    private const int RightButton = 3;
    private const int WheelUp = 4;
    private const int WheelDown = 5;
    private const int BackButton = 8;

    private readonly nint _display;
    private readonly nint _window;
    private readonly nint _overlay;
    private readonly Func<Vector2, Vector2> _toScreen;
    private readonly Thread _thread;
    private volatile bool _stop;
    private bool _haveOffset;
    private uint _firstServerTime;
    private double _offset;

    private X11InputReader(nint display, nint window, nint overlay, Func<Vector2, Vector2> toScreen)
    {
        _display = display;
        _window = window;
        _overlay = overlay;
        _toScreen = toScreen;
        _thread = new Thread(Run) { IsBackground = true, Name = "X11 input" };
        _thread.Start();
    }

    /// <summary>
    /// Starts reading the input of this process's window (found by its process id), or returns null (logged) when
    /// there is no X server or no such window; the caller then polls the window library instead.
    /// <paramref name="toScreen"/> turns window pixels into screen pixels; it is called on the reader's thread.
    /// </summary>
    public static X11InputReader? TryStart(Func<Vector2, Vector2> toScreen)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        nint display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            return null;
        }

        if (display == 0)
        {
            Log.Warning("Input: no second X connection; clicks shorter than a frame may be missed.");
            return null;
        }

        // Xlib's default handler ends the process on any protocol error; log instead.
        XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnXError);
        var window = FindWindowOfProcess(display, XDefaultRootWindow(display), Environment.ProcessId);
        if (window == 0)
        {
            Log.Warning("Input: the game's X window was not found; clicks shorter than a frame may be missed.");
            XCloseDisplay(display);
            return null;
        }

        XGetWindowAttributes(display, window, out var size);
        var overlay = XCreateWindow(display, window, 0, 0, (uint)Math.Max(1, size.Width), (uint)Math.Max(1, size.Height), 0, 0, InputOnly, 0, 0, 0);
        XSelectInput(display, overlay, ButtonPressMask | ButtonReleaseMask | PointerMotionMask);
        XSelectInput(display, window, KeyPressMask | KeyReleaseMask | StructureNotifyMask);
        XkbSetDetectableAutoRepeat(display, 1, out _);
        XMapRaised(display, overlay);
        XSync(display, 0);
        Log.Info("Input: reading the pointer and keys from the X server (every press and release, with its time).");
        return new X11InputReader(display, window, overlay, toScreen);
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(TimeSpan.FromSeconds(1));
        XDestroyWindow(_display, _overlay);
        XSync(_display, 0);
        XCloseDisplay(_display);
    }

    private void Run()
    {
        var buffer = stackalloc byte[EventSize];
        var ev = (nint)buffer;
        var fd = new PollFd { Fd = XConnectionNumber(_display), Events = PollIn };
        while (!_stop)
        {
            while (!_stop && XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                Handle(ev);
            }

            fd.Revents = 0;
            poll(ref fd, 1, 50);
        }
    }

    private void Handle(nint ev)
    {
        var type = Read<int>(ev, OffsetType);
        switch (type)
        {
            case ButtonPress or ButtonRelease:
            {
                var button = Read<uint>(ev, OffsetDetail);
                var time = Stamp(Read<uint>(ev, OffsetTime));
                var at = _toScreen(new Vector2(Read<int>(ev, OffsetX), Read<int>(ev, OffsetY)));
                var press = type == ButtonPress;
                switch (button)
                {
                    case LeftButton:
                        if (press)
                        {
                            InputFeed.PointerPress(at, time);
                        }
                        else
                        {
                            InputFeed.PointerRelease(at, time);
                        }

                        break;
                    case WheelUp when press:
                        InputFeed.Wheel(1);
                        break;
                    case WheelDown when press:
                        InputFeed.Wheel(-1);
                        break;
                    case BackButton or RightButton:
                        var key = button == BackButton ? Key.MouseBack : Key.MouseRight;
                        if (press)
                        {
                            InputFeed.KeyPress(key, time);
                        }
                        else
                        {
                            InputFeed.KeyRelease(key, time);
                        }

                        break;
                }

                break;
            }

            case MotionNotify:
                InputFeed.PointerMove(_toScreen(new Vector2(Read<int>(ev, OffsetX), Read<int>(ev, OffsetY))));
                break;
            case KeyPress or KeyRelease:
            {
                var key = KeyOf(XLookupKeysym(ev, 0));
                if (key != Key.None)
                {
                    var time = Stamp(Read<uint>(ev, OffsetTime));
                    if (type == KeyPress)
                    {
                        InputFeed.KeyPress(key, time);
                    }
                    else
                    {
                        InputFeed.KeyRelease(key, time);
                    }
                }

                break;
            }

            case ConfigureNotify when Read<nint>(ev, OffsetConfigureWindow) == _window:
                // The overlay follows the window's size (resizes, full screen).
                XResizeWindow(_display, _overlay, (uint)Math.Max(1, Read<int>(ev, OffsetConfigureWidth)), (uint)Math.Max(1, Read<int>(ev, OffsetConfigureHeight)));
                XFlush(_display);
                break;
        }
    }

    /// <summary>
    /// A server timestamp (milliseconds) on the engine's real-time clock. The two clocks differ by a constant plus
    /// the delay before we read the event; the smallest difference seen is the best estimate of the constant.
    /// </summary>
    private double Stamp(uint serverMs)
    {
        var now = Time.RealtimeSinceStartup;
        if (!_haveOffset)
        {
            _firstServerTime = serverMs;
        }

        var server = unchecked(serverMs - _firstServerTime) / 1000.0;
        var offset = now - server;
        if (!_haveOffset || offset < _offset)
        {
            _offset = offset;
            _haveOffset = true;
        }

        return server + _offset;
    }

    private static Key KeyOf(nint keysym) => (long)keysym switch
    {
        0xff1b => Key.Escape,
        0xff0d or 0xff8d => Key.Enter,
        0x20 => Key.Space,
        0xffc8 => Key.F11,
        0xff51 => Key.Left,
        0xff52 => Key.Up,
        0xff53 => Key.Right,
        0xff54 => Key.Down,
        0xff55 => Key.PageUp,
        0xff56 => Key.PageDown,
        0xff09 or 0xfe20 => Key.Tab, // Shift+Tab arrives as ISO_Left_Tab
        0xffe1 or 0xffe2 => Key.Shift,
        >= 0x30 and <= 0x39 => Key.Digit0 + (int)((long)keysym - 0x30),
        0x4f or 0x6f => Key.O,
        _ => Key.None,
    };

    private static T Read<T>(nint ev, int offset) where T : unmanaged => Unsafe.ReadUnaligned<T>((byte*)ev + offset);

    /// <summary>The top-level window that carries this process's id (<c>_NET_WM_PID</c>), searched depth-first.</summary>
    private static nint FindWindowOfProcess(nint display, nint root, int pid)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0)
        {
            return 0;
        }

        var stack = new Stack<nint>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var window = stack.Pop();
            if (window != root && PidOf(display, window, pidAtom) == pid
                && XGetWindowAttributes(display, window, out var attributes) != 0 && attributes.Class == InputOutput)
            {
                return window;
            }

            if (XQueryTree(display, window, out _, out _, out var children, out var count) != 0 && children is not null)
            {
                for (var i = 0; i < count; i++)
                {
                    stack.Push(children[i]);
                }

                XFree((nint)children);
            }
        }

        return 0;
    }

    private static long PidOf(nint display, nint window, nint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XaCardinal, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
        {
            return -1;
        }

        try
        {
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) & 0xffffffff : -1;
        }
        finally
        {
            XFree(data);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(nint display, nint errorEvent)
    {
        // XErrorEvent: type, display, resourceid, serial, error_code (byte), request_code, minor_code.
        var code = *((byte*)errorEvent + 32);
        var request = *((byte*)errorEvent + 33);
        Log.WarningOnce($"x11error:{code}:{request}", $"X protocol error {code} (request {request}) ignored.");
        return 0;
    }
}
