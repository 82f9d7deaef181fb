/*
 * Describes shapes as functions from a point to its distance from the edge, with y growing
 * downwards. The factories capture their measurements, and the combining methods wrap other such
 * functions, so nothing is computed until a point is sampled. Each sample of a compound shape
 * calls its nested parts in turn. Negative means inside throughout, which is why a minimum joins
 * shapes, a maximum intersects them and a changed sign turns one inside out.
 */
using System.Numerics;

namespace StarlightDice.AssetGen.Imaging;

/// <summary>A signed distance in pixels: negative inside the shape, positive outside.</summary>
public delegate float Sdf(float x, float y);

/// <summary>Signed-distance shapes and their combinations.</summary>
public static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>An ellipse; the distance is approximate but exact enough for a one-pixel edge.</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        // Scales the point so the ellipse becomes a unit circle, then k1 turns the result back
        // into pixels. With rx = 10 and a point 12 to the right, k0 = 1.2 and k1 = 0.12, giving 2.
        float px = (x - cx) / rx, py = (y - cy) / ry;
        float k0 = MathF.Sqrt(px * px + py * py);
        // At the centre k1 would be zero too, so the division is avoided by returning the shorter
        // radius.
        if (k0 < 1e-6f) return -MathF.Min(rx, ry);
        float k1 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        return k0 * (k0 - 1f) / k1;
    };

    public static Sdf RoundRect(float x0, float y0, float x1, float y1, float radius) => (x, y) =>
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        // The half sizes shrink by the radius, and the final subtraction restores them. The radius
        // should not exceed half the shorter side, or these turn negative.
        float hx = (x1 - x0) * 0.5f - radius, hy = (y1 - y0) * 0.5f - radius;
        float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        // The root measures points outside the inner box and the second term those inside it; one
        // of them is always zero.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    };

    /// <summary>A capsule: all points within <paramref name="r"/> of the segment.</summary>
    public static Sdf Segment(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float len2 = bax * bax + bay * bay;
        // The nearest spot along the segment, held between its ends, which makes the caps round.
        // Equal end points give a circle.
        float h = len2 > 0 ? Math.Clamp((pax * bax + pay * bay) / len2, 0f, 1f) : 0f;
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    /// <summary>A round-capped polyline.</summary>
    public static Sdf Polyline(float r, params Vector2[] points)
    {
        // One part per pair of neighbouring points, so a single point yields an empty union that
        // is outside everywhere.
        var parts = new Sdf[points.Length - 1];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = Segment(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, r);
        return Union(parts);
    }

    /// <summary>Exact distance to a simple polygon (any winding).</summary>
    public static Sdf Polygon(params Vector2[] v) => (x, y) =>
    {
        var p = new Vector2(x, y);
        // Distances stay squared in the loop so that only one root is taken at the end.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // The vector from the nearest spot on this edge to the point. Neighbouring vertices
            // must differ, or the edge length squared is zero and the division fails.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge crossed at this height, so an odd count ends up inside.
            // The half-open height test counts a shared vertex once and ignores level edges.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points, float rotation = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // The quarter turn back puts the first tip at the top. Five points give ten vertices
            // 36 degrees apart, alternating outer and inner.
            float a = rotation - MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return v;
    }

    public static Sdf Star(float cx, float cy, float outer, float inner, int points, float rotation = 0f) =>
        Polygon(StarPoints(cx, cy, outer, inner, points, rotation));

    /// <summary>A heart whose bounding box is centred at (cx, cy) with the given width.</summary>
    public static Sdf Heart(float cx, float cy, float size)
    {
        float r = size * 0.27f;
        var left = Circle(cx - size * 0.22f, cy - size * 0.12f, r);
        var right = Circle(cx + size * 0.22f, cy - size * 0.12f, r);
        var tip = Polygon(
            new Vector2(cx - size * 0.47f, cy - size * 0.06f),
            new Vector2(cx + size * 0.47f, cy - size * 0.06f),
            new Vector2(cx, cy + size * 0.42f));
        // The lobes blend over a fixed 2 pixels, while the blend with the tip and the final
        // rounding scale with size.
        return Round(SmoothUnion(SmoothUnion(left, right, 2f), tip, size * 0.06f), size * 0.02f);
    }

    /// <summary>A heater shield, flat top, pointed bottom.</summary>
    public static Sdf ShieldShape(float cx, float cy, float size)
    {
        float w = size * 0.42f, top = cy - size * 0.42f, bottom = cy + size * 0.46f;
        var pts = new List<Vector2> { new(cx - w, top), new(cx + w, top) };
        const int steps = 12;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // the right flank runs straight down to the middle, then curves in to the point
            pts.Add(new Vector2(cx + w * MathF.Cos(t * MathF.PI / 2), cy + (bottom - cy) * MathF.Sin(t * MathF.PI / 2)));
        }
        // Starts one step early because the bottom point is already in the list; repeating it
        // would give Polygon an edge of zero length.
        for (int i = steps - 1; i >= 0; i--)
        {
            float t = i / (float)steps;
            pts.Add(new Vector2(cx - w * MathF.Cos(t * MathF.PI / 2), cy + (bottom - cy) * MathF.Sin(t * MathF.PI / 2)));
        }
        // Rounding also enlarges the outline: at size 100 the half-width grows from 42 to 46 and
        // the bottom reaches 50 below the centre.
        return Round(Polygon([.. pts]), size * 0.04f);
    }

    public static Sdf Union(params Sdf[] parts) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in parts) d = MathF.Min(d, s(x, y));
        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Sdf Subtract(Sdf a, Sdf cut) => (x, y) => MathF.Max(a(x, y), -cut(x, y));

    public static Sdf SmoothUnion(Sdf a, Sdf b, float k) => (x, y) =>
    {
        float da = a(x, y), db = b(x, y);
        // Where the distances differ by k or more this is a plain minimum. Where they are equal
        // the result is k / 4 lower, so k = 2 adds half a pixel. k must be above zero.
        float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
        return db + (da - db) * h - k * h * (1f - h);
    };

    /// <summary>Grows (positive) or shrinks (negative) a shape, rounding its corners.</summary>
    public static Sdf Round(Sdf s, float by) => (x, y) => s(x, y) - by;

    /// <summary>The band of the given half-width around a shape's edge.</summary>
    public static Sdf Ring(Sdf s, float halfWidth) => (x, y) => MathF.Abs(s(x, y)) - halfWidth;

    /// <summary>
    /// Moving the shape one way means sampling it the other way.
    /// </summary>
    public static Sdf Translate(Sdf s, float dx, float dy) => (x, y) => s(x - dx, y - dy);

    /// <summary>Rotates a shape by <paramref name="radians"/> about (cx, cy).</summary>
    public static Sdf Rotate(Sdf s, float cx, float cy, float radians)
    {
        float c = MathF.Cos(radians), sn = MathF.Sin(radians);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            // Turns the sample point backwards, so the shape turns forwards; a positive angle
            // looks clockwise because y points down.
            return s(cx + dx * c + dy * sn, cy - dx * sn + dy * c);
        };
    }

    /// <summary>Half-plane y &lt;= limit (inside above the line).</summary>
    public static Sdf Above(float limit) => (_, y) => y - limit;

    public static Sdf Below(float limit) => (_, y) => limit - y;
}
