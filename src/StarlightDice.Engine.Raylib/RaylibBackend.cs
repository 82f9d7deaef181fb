namespace StarlightDice.Engine.Raylib;

/// <summary>The desktop backend: window, drawing, input and audio on Raylib-cs.</summary>
public sealed class RaylibBackend
{
}
