using StarlightDice.Engine;

namespace StarlightDice.Fx;

/// <summary>
/// Slides its object sideways at <see cref="speed"/> every frame; once it reaches <see cref="PontoDeDestino"/>
/// or passes it, it jumps back to <see cref="PontoOriginal"/> in that same frame (clouds drifting past forever).
/// </summary>
public sealed class MoveBackground : Component
{
    /// <summary>Units per second (negative moves left).</summary>
    public float speed;

    /// <summary>The world x as last computed.</summary>
    public float x;

    /// <summary>At or below this x the object wraps.</summary>
    public float PontoDeDestino;

    /// <summary>The x it jumps back to.</summary>
    public float PontoOriginal;

    protected override void Update()
    {
        var p = Node.Position;
        x = p.X + (speed * Time.DeltaTime);
        Node.Position = p with { X = x };
        if (x <= PontoDeDestino)
        {
            x = PontoOriginal;
            Node.Position = p with { X = x };
        }
    }
}
