using System.Runtime.InteropServices;

namespace StarlightDice.Desktop;

/// <summary>
/// Where the player reads what the game prints. The Windows package is a windowed program, so no console window
/// opens with it; started from a console (cmd, PowerShell), it writes into that console, so <c>--help</c> and the
/// one-line errors still show there. Output already sent to a file or a pipe stays where it goes. With no console
/// at all, an error line that ends the game is shown in a message box instead.
/// </summary>
internal static class PlayerConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint GenericRead = 0x80000000;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareRead = 0x1;
    private const uint FileShareWrite = 0x2;
    private const uint OpenExisting = 3;
    private const uint MessageBoxIconError = 0x10;

    /// <summary>True when standard error reaches someone: a console, a file or a pipe (always true off Windows).</summary>
    public static bool Visible { get; private set; } = true;

    /// <summary>Call first in Main, before anything writes to the console.</summary>
    public static void Attach()
    {
        // Off Windows, and for the console build (dotnet run), the console is already there.
        if (!OperatingSystem.IsWindows() || GetConsoleWindow() != 0)
        {
            return;
        }

        var outputSet = Redirected(GetStdHandle(StdOutput));
        var errorSet = Redirected(GetStdHandle(StdError));
        if (outputSet && errorSet)
        {
            return;
        }

        // A windowed program gets no standard handles from a console; take over the one we were started from.
        if (!AttachConsole(AttachParentProcess))
        {
            Visible = errorSet;
            return;
        }

        var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareRead | FileShareWrite, 0, OpenExisting, 0, 0);
        if (!IsSet(console))
        {
            Visible = errorSet;
            return;
        }

        if (!outputSet)
        {
            SetStdHandle(StdOutput, console);
        }

        if (!errorSet)
        {
            SetStdHandle(StdError, console);
        }

        // The console's prompt came back when we started; begin on a line of our own.
        Console.Error.WriteLine();
    }

    /// <summary>Says a line that ends the game: on standard error, and where nobody would see that, in a message box.</summary>
    public static void TellFatal(string title, string line)
    {
        Console.Error.WriteLine(line);
        if (OperatingSystem.IsWindows() && !Visible)
        {
            _ = MessageBoxW(0, line, title, MessageBoxIconError);
        }
    }

    private static bool IsSet(nint handle) => handle != 0 && handle != -1;

    /// <summary>A handle to a file or a pipe; a console handle only counts once we are attached to its console.</summary>
    private static bool Redirected(nint handle) => IsSet(handle) && GetFileType(handle) is FileTypeDisk or FileTypePipe;

    private const uint FileTypeDisk = 1;
    private const uint FileTypePipe = 3;

    [DllImport("kernel32.dll")]
    private static extern uint GetFileType(nint handle);

    [DllImport("kernel32.dll")]
    private static extern nint GetConsoleWindow();

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    private static extern bool SetStdHandle(int which, nint handle);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode, SetLastError = true)]
    private static extern nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern int MessageBoxW(nint owner, string text, string caption, uint type);
}
