/*
 * Stands in for a window manager by sending requests straight to Xlib on behalf of window tests.
 * Each public call goes through one helper, which opens a connection to the X display, runs the
 * call's requests on it, flushes and closes it, so no connection outlives a call or is shared
 * between calls. The status codes the Xlib calls return are not checked, so only a display that
 * cannot be opened throws.
 */
using System.Runtime.InteropServices;

namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// What a window manager would send, for a virtual screen that has none: the close request (WM_DELETE_WINDOW),
/// the minimised/normal state (WM_STATE), and input focus.
/// </summary>
internal static partial class X11
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33;
    private const int PropModeReplace = 0;

    public static void RequestClose(ulong window) => WithDisplay(d =>
    {
        // The atoms are created if nobody has interned them yet, because onlyIfExists is false.
        var protocols = XInternAtom(d, "WM_PROTOCOLS", false);
        var delete = XInternAtom(d, "WM_DELETE_WINDOW", false);
        var ev = new XClientMessageEvent
        {
            Type = ClientMessage,
            Window = window,
            MessageType = protocols,
            Format = 32,
            Data0 = (long)delete,
            Data1 = 0,
        };
        // With an empty event mask, the X server delivers the event to the client that created the
        // window.
        XSendEvent(d, window, false, 0, ref ev);
    });

    /// <summary>Sets WM_STATE as a window manager does when it minimises (iconic) or restores (normal) a window.</summary>
    public static void SetIconic(ulong window, bool iconic) => WithDisplay(d =>
    {
        var state = XInternAtom(d, "WM_STATE", false);
        // 3 is IconicState and 1 is NormalState; the second item, 0, names no icon window. Format
        // 32 items are passed to Xlib as C longs, hence a long array.
        long[] data = [iconic ? 3 : 1, 0];
        XChangeProperty(d, window, state, state, 32, PropModeReplace, data, 2);
    });

    /// <summary>Gives the input focus to a window, or to nobody (0).</summary>
    public static void Focus(ulong window) => WithDisplay(d => XSetInputFocus(d, window, window == 0 ? 0 : 2, 0));

    private static void WithDisplay(Action<IntPtr> act)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("Cannot open the X display.");
        }

        try
        {
            act(display);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Mirrors the 64-bit layout, where longs and pointers take 8 bytes: Format at 48 is padded so
    /// that Data0 starts at 56. The size is that of the whole XEvent union (24 longs), not just
    /// these fields.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
        [FieldOffset(64)] public long Data1;
    }

    [LibraryImport(Lib)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, ref XClientMessageEvent ev);

    [LibraryImport(Lib)]
    private static partial int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, long[] data, int count);

    [LibraryImport(Lib)]
    private static partial int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);
}
