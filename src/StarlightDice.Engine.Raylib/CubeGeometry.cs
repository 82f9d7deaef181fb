using System.Numerics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// A die as a cube seen along +z (the viewer sits at -z, x right, y up). Faces are in the draw list's order
/// (+x, -x, +y, -y, +z, -z). Each face picture is laid out so that it stands upright when the die is turned by
/// the rotation that brings that face to the front: (180, 90, 0), (180, -90, 0), (-90, 0, 0), (90, 0, 0),
/// (-180, 0, 0), (0, 0, 0) — the dice table's rotations.
/// </summary>
public static class CubeGeometry
{
    public const int FaceCount = 6;

    /// <summary>The rotation (Euler degrees) that shows each face upright at the front.</summary>
    public static readonly Vector3[] ShowingRotation =
    [
        new(180, 90, 0),
        new(180, -90, 0),
        new(-90, 0, 0),
        new(90, 0, 0),
        new(-180, 0, 0),
        new(0, 0, 0),
    ];

    // Unit-cube corners of each face: top-left, top-right, bottom-right, bottom-left of its picture.
    private static readonly Vector3[][] FaceCorners = BuildFaceCorners();

    private static Vector3[][] BuildFaceCorners()
    {
        // The front face as the viewer sees it, half-size 0.5.
        Vector3[] front = [new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, -0.5f)];
        var faces = new Vector3[FaceCount][];
        for (var f = 0; f < FaceCount; f++)
        {
            var inverse = Quaternion.Inverse(EulerMath.ToQuaternion(ShowingRotation[f]));
            faces[f] = new Vector3[4];
            for (var c = 0; c < 4; c++)
            {
                faces[f][c] = Snap(Vector3.Transform(front[c], inverse));
            }
        }

        return faces;
    }

    private static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X * 2) / 2, MathF.Round(v.Y * 2) / 2, MathF.Round(v.Z * 2) / 2);

    /// <summary>The outward direction of a face before rotation (the engine's face order).</summary>
    public static Vector3 FaceNormal(int face) => DieCube.Normal(face);

    /// <summary>
    /// The faces turned toward the viewer, with their corners (top-left, top-right, bottom-right, bottom-left of the
    /// picture) relative to the cube's centre in screen pixels (y up), and how squarely each one faces the viewer (0–1).
    /// </summary>
    public static int VisibleFaces(Vector3 eulerDegrees, float size, Span<CubeFace> into)
    {
        var q = EulerMath.ToQuaternion(eulerDegrees);
        var count = 0;
        for (var f = 0; f < FaceCount && count < into.Length; f++)
        {
            var normal = Vector3.Transform(FaceNormal(f), q);
            if (normal.Z > -1e-3f)
            {
                continue;
            }

            var corners = FaceCorners[f];
            into[count++] = new CubeFace(
                f,
                Project(corners[0], q, size),
                Project(corners[1], q, size),
                Project(corners[2], q, size),
                Project(corners[3], q, size),
                -normal.Z,
                normal);
        }

        return count;
    }

    private static Vector2 Project(Vector3 corner, Quaternion q, float size)
    {
        var p = Vector3.Transform(corner, q) * size;
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>A visible face of a turned cube: picture corners (y up, relative to the centre) and its facing (1 = square on).</summary>
public readonly record struct CubeFace(int Face, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft, float Facing, Vector3 Normal);
