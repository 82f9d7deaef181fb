using System.Globalization;

namespace StarlightDice.Engine.Diagnostics;

/// <summary>
/// A reusable character buffer a sink fills with one line before writing it in one go, so a plain line costs no
/// allocation (a busy frame may log). Not thread-safe: each sink keeps its own, under its own lock.
/// </summary>
internal sealed class LogLine
{
    private char[] _chars = new char[256];
    private int _length;

    public ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);

    public LogLine Clear()
    {
        _length = 0;
        return this;
    }

    public LogLine Append(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(_chars.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    public LogLine Append(char c)
    {
        Reserve(1);
        _chars[_length++] = c;
        return this;
    }

    public LogLine Append(LogLevel level) => Append(level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => "Log",
    });

    /// <summary>The time as 2026-01-31T12:34:56.789Z.</summary>
    public LogLine AppendTime(DateTime utc)
    {
        Reserve(32);
        utc.TryFormat(_chars.AsSpan(_length), out var written, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        _length += written;
        return this;
    }

    private void Reserve(int more)
    {
        if (_length + more > _chars.Length)
        {
            Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + more));
        }
    }
}
