using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI.Focus;

/// <summary>Something the focus can rest on: a button, a slider or a <see cref="Focusable"/>, with its place on the screen.</summary>
public readonly record struct FocusTarget(Node Node, RectF ScreenRect)
{
    public Vector2 Centre => ScreenRect.Center;

    public Button? Button => Node.GetComponent<Button>();

    public Slider? Slider => Node.GetComponent<Slider>();

    public Focusable? Focusable => Node.GetComponent<Focusable>();
}
