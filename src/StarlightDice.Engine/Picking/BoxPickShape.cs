using System.Numerics;

namespace StarlightDice.Engine.Picking;

/// <summary>A box that rays can hit, in its node's own space (so it turns and scales with the node), on the node's layer.</summary>
public sealed class BoxPickShape : Component
{
    internal static readonly List<BoxPickShape> Active = [];

    static BoxPickShape() => StaticReset.Register(static () => Active.Clear());

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Where a ray first enters the box, as a distance along it; false when it misses.</summary>
    public bool Intersect(in Ray ray, out float distance)
    {
        distance = 0;
        if (!Matrix4x4.Invert(Node.LocalToWorld, out var toLocal))
        {
            return false;
        }

        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - (Size / 2f);
        var max = Center + (Size / 2f);
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        if (!Slab(origin.X, direction.X, min.X, max.X, ref tMin, ref tMax)
            || !Slab(origin.Y, direction.Y, min.Y, max.Y, ref tMin, ref tMax)
            || !Slab(origin.Z, direction.Z, min.Z, max.Z, ref tMin, ref tMax)
            || tMax < 0)
        {
            return false;
        }

        // Parameters are along the local direction; the world point gives the true distance.
        var t = Math.Max(0, tMin);
        var world = Vector3.Transform(origin + (direction * t), Node.LocalToWorld);
        distance = Vector3.Distance(ray.Origin, world);
        return true;
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(direction) < 1e-8f)
        {
            return origin >= min && origin <= max;
        }

        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        tMin = Math.Max(tMin, t1);
        tMax = Math.Min(tMax, t2);
        return tMin <= tMax;
    }

    protected override void OnEnable() => Active.Add(this);

    protected override void OnDisable() => Active.Remove(this);

    protected override void OnDestroy() => Active.Remove(this);
}
