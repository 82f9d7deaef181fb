using System.Numerics;

namespace StarlightDice.Services.Ads;

/// <summary>What the banner needs of a canvas scaler: screen pixels turned into that canvas's units.</summary>
public interface ICanvasUnits
{
    Vector2 ScreenToCansvasPos(Vector2 screenPos);
}
