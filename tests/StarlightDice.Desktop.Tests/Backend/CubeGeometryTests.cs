using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Raylib;

namespace StarlightDice.Desktop.Tests.Backend;

public class CubeGeometryTests
{
    // The dice table: rotation for each result index, and the face (draw-list order +x, -x, +y, -y, +z, -z) it shows.
    public static TheoryData<int, float, float, float, int> DiceTable => new()
    {
        { 0, 0, 0, 0, 5 },
        { 1, -180, 0, 0, 4 },
        { 2, 180, 90, 0, 0 },
        { 3, 180, -90, 0, 1 },
        { 4, -90, 0, 0, 2 },
        { 5, 90, 0, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(DiceTable))]
    public void Each_table_rotation_shows_one_face_square_on_and_upright(int index, float x, float y, float z, int face)
    {
        Span<CubeFace> faces = stackalloc CubeFace[6];
        var count = CubeGeometry.VisibleFaces(new Vector3(x, y, z), 100, faces);
        Assert.True(count == 1, $"result {index}: {count} faces visible");
        var shown = faces[0];
        Assert.Equal(face, shown.Face);
        Assert.Equal(1f, shown.Facing, 3);
        // Upright: the picture's top-left corner is at the top-left of the square.
        AssertNear(new Vector2(-50, 50), shown.TopLeft);
        AssertNear(new Vector2(50, 50), shown.TopRight);
        AssertNear(new Vector2(50, -50), shown.BottomRight);
    }

    [Fact]
    public void A_turned_cube_shows_the_faces_toward_the_viewer_and_never_more_than_three()
    {
        Span<CubeFace> faces = stackalloc CubeFace[6];
        // Turned about y by 30 degrees: the front and one side face the viewer.
        var count = CubeGeometry.VisibleFaces(new Vector3(0, 30, 0), 100, faces);
        Assert.Equal(2, count);
        Assert.Contains(5, faces[..count].ToArray().Select(f => f.Face));

        for (var a = 0; a < 360; a += 17)
        {
            var n = CubeGeometry.VisibleFaces(new Vector3(a, a * 2, a * 3), 100, faces);
            Assert.InRange(n, 1, 3);
            foreach (var f in faces[..n])
            {
                Assert.True(f.Normal.Z < 0, "a face turned away from the viewer was drawn");
            }
        }
    }

    [Fact]
    public void Showing_rotations_use_the_engine_euler_convention()
    {
        // The same quaternion as a node's local rotation, so a die node and its drawing agree.
        var q = EulerMath.ToQuaternion(CubeGeometry.ShowingRotation[2]);
        var normal = Vector3.Transform(CubeGeometry.FaceNormal(2), q);
        AssertNear(new Vector3(0, 0, -1), normal);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
