using StarlightDice.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace StarlightDice.Engine.Raylib;

/// <summary>The system clipboard through the window raylib opened (main thread only).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => RL.SetClipboardText(text);

    public string GetText() => RL.GetClipboardText_() ?? "";
}
