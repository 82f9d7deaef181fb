using System.Numerics;

namespace StarlightDice.Engine.Rendering;

/// <summary>
/// A die drawn as a cube with six face pictures, turned by its node's world rotation (the dice machine shows a
/// face by rotating the cube). Faces in the order +x, -x, +y, -y, +z, -z of the cube's own axes; the viewer
/// looks along +z, so the -z face is the one in front at no rotation.
/// </summary>
public sealed class DieCube : Renderer
{
    public const int FaceCount = 6;

    private Picture?[] _faces = new Picture?[FaceCount];
    private SpriteRenderer?[] _faceSprites = new SpriteRenderer?[FaceCount];

    /// <summary>Edge length in world units before the node's scale.</summary>
    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn on every face beneath the face's own picture (the die's body).</summary>
    public Picture? Body { get; set; }

    /// <summary>Face pictures used where no face sprite shows one.</summary>
    public Picture?[] Faces => _faces;

    /// <summary>
    /// Sprites whose pictures become the faces (the dice's face icons): a face sprite is drawn by the cube, not on
    /// its own, and a disabled one or one without a picture leaves the face to <see cref="Faces"/>.
    /// </summary>
    public void SetFaceSprite(int face, SpriteRenderer? sprite)
    {
        if (_faceSprites[face] is { } old)
        {
            old.DrawnByCube = false;
        }

        _faceSprites[face] = sprite;
        if (sprite is not null)
        {
            sprite.DrawnByCube = true;
        }
    }

    public SpriteRenderer? GetFaceSprite(int face) => _faceSprites[face];

    /// <summary>The picture the face shows now.</summary>
    public Picture? FacePicture(int face)
    {
        var sprite = _faceSprites[face];
        if (sprite is not null && Component.IsAlive(sprite) && sprite.IsActiveAndEnabled && sprite.Picture is { } p)
        {
            return p;
        }

        return _faces[face];
    }

    /// <summary>Which face (index into +x, -x, +y, -y, +z, -z) points at the viewer for a rotation in Euler degrees.</summary>
    public static int FrontFace(Vector3 eulerDegrees) => FrontFace(EulerMath.ToQuaternion(eulerDegrees));

    public static int FrontFace(Quaternion rotation)
    {
        var best = 0;
        var bestZ = float.MaxValue;
        for (var i = 0; i < FaceCount; i++)
        {
            var z = Vector3.Transform(Normal(i), rotation).Z;
            if (z < bestZ)
            {
                bestZ = z;
                best = i;
            }
        }

        return best;
    }

    public static Vector3 Normal(int face) => face switch
    {
        0 => Vector3.UnitX,
        1 => -Vector3.UnitX,
        2 => Vector3.UnitY,
        3 => -Vector3.UnitY,
        4 => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    protected internal override void Draw(DrawList list, Camera camera, in CameraView view)
    {
        ref var cmd = ref list.Add();
        cmd.Kind = DrawKind.Cube;
        var centre = view.ToScreen(Node.Position);
        cmd.P0 = centre;
        cmd.CubeSize = Size * MathF.Abs(Node.LossyScale.X) * view.PixelsPerUnit;
        cmd.CubeRotation = Node.EulerAngles;
        cmd.Color = Color;
        cmd.Picture = Body;
        cmd.CubeFaces = FrameFaces();
    }

    // One array per cube, refilled each frame: the draw list only holds it until the next frame.
    private Picture?[]? _frameFaces;

    private Picture?[] FrameFaces()
    {
        _frameFaces ??= new Picture?[FaceCount];
        for (var i = 0; i < FaceCount; i++)
        {
            _frameFaces[i] = FacePicture(i);
        }

        return _frameFaces;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _faces = (Picture?[])_faces.Clone();
        var sprites = _faceSprites;
        _faceSprites = new SpriteRenderer?[FaceCount];
        for (var i = 0; i < FaceCount; i++)
        {
            _faceSprites[i] = map.Map(sprites[i]);
        }

        _frameFaces = null;
    }
}
