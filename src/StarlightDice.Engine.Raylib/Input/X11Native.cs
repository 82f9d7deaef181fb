/*
 * Binds the libX11 and libc functions with which X11InputReader receives pointer and key events,
 * plus the constants needed to decode them. Events are not modelled as structs: XNextEvent fills a
 * raw buffer of EventSize bytes, and the reader takes the type first, then picks fields by the
 * offsets that fit that type. The display handle from XOpenDisplay goes into most calls and must
 * not be used after XCloseDisplay. A C long is 8 bytes in this layout, hence the nint, nuint, long
 * and ulong parameters.
 */
using System.Runtime.InteropServices;

namespace StarlightDice.Engine.Raylib.Input;

/// <summary>The few libX11 calls the input reader makes, and the event fields it reads (64-bit layout).</summary>
internal static partial class X11Native
{
    public const string Library = "libX11.so.6";

    public const int KeyPress = 2;
    public const int KeyRelease = 3;
    public const int ButtonPress = 4;
    public const int ButtonRelease = 5;
    public const int MotionNotify = 6;
    public const int ConfigureNotify = 22;

    public const long KeyPressMask = 1L << 0;
    public const long KeyReleaseMask = 1L << 1;
    public const long ButtonPressMask = 1L << 2;
    public const long ButtonReleaseMask = 1L << 3;
    public const long PointerMotionMask = 1L << 6;
    public const long StructureNotifyMask = 1L << 17;

    /// <summary>
    /// Unsigned because XCreateWindow takes the class as unsigned, while InputOutput is compared
    /// with the signed WindowAttributes.Class.
    /// </summary>
    public const uint InputOnly = 2;
    public const int InputOutput = 1;
    public const nint XaCardinal = 6;

    /// <summary>Size of an XEvent: a union padded to 24 longs.</summary>
    public const int EventSize = 24 * 8;

    // XButtonEvent / XKeyEvent / XMotionEvent share this layout.
    public const int OffsetType = 0;
    public const int OffsetWindow = 32;
    public const int OffsetTime = 56;
    public const int OffsetX = 64;
    public const int OffsetY = 68;
    public const int OffsetDetail = 84;

    // XConfigureEvent.
    public const int OffsetConfigureWindow = 40;
    /// <summary>
    /// The same bytes hold the time in a button or key event, so the event type must be checked
    /// before this offset is used.
    /// </summary>
    public const int OffsetConfigureWidth = 56;
    public const int OffsetConfigureHeight = 60;

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial int XConnectionNumber(nint display);

    [LibraryImport(Library)]
    public static partial nint XDefaultRootWindow(nint display);

    /// <summary>
    /// Returns the number of queued events without blocking; XNextEvent waits when there are none,
    /// so the reader asks here first to keep seeing its stop flag.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XPending(nint display);

    [LibraryImport(Library)]
    public static partial int XNextEvent(nint display, nint eventReturn);

    [LibraryImport(Library)]
    public static partial int XSelectInput(nint display, nint window, long mask);

    /// <summary>
    /// For an InputOnly window the depth and border width must both be 0, or the server answers
    /// with a BadMatch error.
    /// </summary>
    [LibraryImport(Library)]
    public static partial nint XCreateWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth,
        int depth, uint windowClass, nint visual, ulong valueMask, nint attributes);

    [LibraryImport(Library)]
    public static partial int XMapRaised(nint display, nint window);

    [LibraryImport(Library)]
    public static partial int XResizeWindow(nint display, nint window, uint width, uint height);

    [LibraryImport(Library)]
    public static partial int XDestroyWindow(nint display, nint window);

    [LibraryImport(Library)]
    public static partial int XFlush(nint display);

    /// <summary>
    /// Waits until the server has handled all requests sent so far, where XFlush only sends them;
    /// discard 0 keeps the queued events.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XSync(nint display, int discard);

    /// <summary>
    /// Returns 0 on failure. The children array belongs to the caller, who frees it with XFree, and
    /// is null for a window without children.
    /// </summary>
    [LibraryImport(Library)]
    public static unsafe partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    /// <summary>
    /// Returns 0 on success, unlike XQueryTree. Items of format 32 arrive as C longs, 8 bytes each,
    /// so one process id is read as an Int64; data is freed with XFree.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint requestedType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(Library)]
    public static partial int XFree(nint data);

    [LibraryImport(Library)]
    public static partial nint XLookupKeysym(nint keyEvent, int index);

    [LibraryImport(Library)]
    public static partial int XkbSetDetectableAutoRepeat(nint display, int detectable, out int supported);

    /// <summary>
    /// The handler is one for the whole process, not per display, so it also receives errors from
    /// other Xlib connections.
    /// </summary>
    [LibraryImport(Library)]
    public static partial nint XSetErrorHandler(nint handler);

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    public const short PollIn = 1;

    /// <summary>
    /// Sleeps until the connection has data or the timeout passes; the kernel writes the outcome
    /// into Revents, hence the ref.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    public static partial int poll(ref PollFd fds, nuint count, int timeoutMs);

    /// <summary>
    /// Xlib fills the whole struct, so the order, types and number of fields must match its own,
    /// even for fields nobody reads. Six ints take 24 bytes, Visual and Root 16 more, which puts
    /// Class at offset 40.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct WindowAttributes
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int BorderWidth;
        public int Depth;
        public nint Visual;
        public nint Root;
        public int Class;
        public int BitGravity;
        public int WinGravity;
        public int BackingStore;
        public nuint BackingPlanes;
        public nuint BackingPixel;
        public int SaveUnder;
        public nint Colormap;
        public int MapInstalled;
        public int MapState;
        public nint AllEventMasks;
        public nint YourEventMask;
        public nint DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }

    [LibraryImport(Library)]
    public static partial int XGetWindowAttributes(nint display, nint window, out WindowAttributes attributes);
}
