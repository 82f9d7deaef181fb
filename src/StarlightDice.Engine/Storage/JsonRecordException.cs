namespace StarlightDice.Engine.Storage;

/// <summary>Text that is not a JSON record of the asked type (malformed, truncated, a wrong value kind).</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
