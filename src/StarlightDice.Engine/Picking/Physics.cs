namespace StarlightDice.Engine.Picking;

/// <summary>Ray picking against the enabled pick shapes on active nodes.</summary>
public static class Physics
{
    /// <summary>The nearest shape on a layer of <paramref name="layerMask"/> that the ray hits within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        hit = default;
        var found = false;
        var best = maxDistance;
        var shapes = BoxPickShape.Active;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (!LayerMask.Contains(layerMask, shape.Node.Layer) || !shape.Intersect(ray, out var distance) || distance > best)
            {
                continue;
            }

            if (found && distance == best)
            {
                continue;
            }

            best = distance;
            hit = new RaycastHit(shape, ray.GetPoint(distance), distance);
            found = true;
        }

        return found;
    }

    /// <summary>The same, with the mask first.</summary>
    public static bool Raycast(in Ray ray, int layerMask, out RaycastHit hit) => Raycast(ray, out hit, float.PositiveInfinity, layerMask);
}
