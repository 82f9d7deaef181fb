using System.Globalization;
using System.Numerics;
using System.Text;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine.Input;

/// <summary>
/// A gamepad driven from outside the process through a text file it follows as it grows (for machines without a
/// virtual input device): one event a line, <c>press BUTTON</c>, <c>release BUTTON</c>, <c>tap BUTTON</c> (press and
/// release: one press however quickly the frames come) or <c>stick X Y</c> (−1…1, y up). Button names are those of
/// <see cref="GamepadButton"/>, in any case. Lines are read on the caller's poll; a line without its newline yet
/// waits for it, and a line that does not read is logged and skipped.
/// </summary>
public sealed class GamepadFeedFile : IGamepadSource
{
    private readonly string _path;
    private readonly StringBuilder _partial = new();
    private readonly byte[] _buffer = new byte[4096];
    private FileStream? _stream;
    private bool _missingLogged;

    public GamepadFeedFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _path = path;
    }

    public void Poll()
    {
        if (_stream is null && !TryOpen())
        {
            return;
        }

        int read;
        while ((read = _stream!.Read(_buffer, 0, _buffer.Length)) > 0)
        {
            _partial.Append(Encoding.UTF8.GetString(_buffer, 0, read));
        }

        var text = _partial.ToString();
        var end = text.LastIndexOf('\n');
        if (end < 0)
        {
            return;
        }

        _partial.Remove(0, end + 1);
        foreach (var line in text[..end].Split('\n'))
        {
            Apply(line.Trim());
        }
    }

    /// <summary>Feeds one line of the feed's grammar; false (and logged) when it does not read.</summary>
    public static bool Apply(string line)
    {
        if (line.Length == 0 || line.StartsWith('#'))
        {
            return true;
        }

        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var ok = parts switch
        {
            ["stick", var x, var y] when TryNumber(x, out var sx) && TryNumber(y, out var sy) => Stick(new Vector2(sx, sy)),
            [var verb, var name] when Enum.TryParse<GamepadButton>(name, true, out var button)
                && !int.TryParse(name, out _) => Button(verb, button),
            _ => false,
        };
        if (!ok)
        {
            Log.Warning($"Gamepad feed: '{line}' does not read; skipped.");
        }

        return ok;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private bool TryOpen()
    {
        try
        {
            _stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Log.Info($"Gamepad feed: following {_path}.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_missingLogged)
            {
                _missingLogged = true;
                Log.Info($"Gamepad feed: {_path} cannot be opened yet ({ex.Message}); waiting for it.");
            }

            return false;
        }
    }

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool Stick(Vector2 position)
    {
        InputFeed.GamepadStick(position);
        return true;
    }

    private static bool Button(string verb, GamepadButton button)
    {
        switch (verb.ToLowerInvariant())
        {
            case "press":
                InputFeed.GamepadPress(button);
                return true;
            case "release":
                InputFeed.GamepadRelease(button);
                return true;
            case "tap":
                InputFeed.GamepadPress(button);
                InputFeed.GamepadRelease(button);
                return true;
            default:
                return false;
        }
    }
}
