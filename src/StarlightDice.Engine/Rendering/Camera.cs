using System.Numerics;
using StarlightDice.Engine.Picking;
using StarlightDice.Engine.Platform;

namespace StarlightDice.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fills its viewport with <see cref="Camera.BackgroundColor"/> first.</summary>
    SolidColor,

    /// <summary>Draws over what earlier cameras drew.</summary>
    Depth,

    Nothing,
}

/// <summary>
/// An orthographic camera at its node's position, looking along its node's +z (a smaller z is nearer).
/// Screen points are pixels and viewport points 0–1, both from the bottom-left; the z of a screen or viewport
/// point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    internal const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> EnabledCameras = [];
    private static int _sequence;

    static Camera() => StaticReset.Register(static () =>
    {
        EnabledCameras.Clear();
        _sequence = 0;
    });

    internal int Sequence;

    private DrawOrder? _drawOrder;

    /// <summary>Its renderers in drawing order, kept from frame to frame.</summary>
    internal DrawOrder DrawOrder => _drawOrder ??= new DrawOrder();

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Layers this camera shows (a mask over node layers).</summary>
    public int CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Part of the screen the camera draws into, 0–1 from the bottom-left.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>
    /// The off-screen picture the camera draws into instead of the screen (none = the screen). The camera's
    /// <see cref="Rect"/> still places it, as a part of that picture. The target's owner releases it.
    /// </summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>
    /// A material run over the camera's picture before it reaches its destination, pass by pass, each pass reading
    /// the one before it. The camera keeps two screen-sized pictures for it while it is set, released when the
    /// material is taken away, the screen changes size, or the camera goes.
    /// </summary>
    public Material? ScreenMaterial { get; set; }

    // The pictures a screen material reads and writes, alternately.
    private RenderTarget? _bufferA;
    private RenderTarget? _bufferB;

    /// <summary>
    /// The longest side of a screen material's buffers. A window larger than that (beyond what a GPU can hold in one
    /// texture) gets buffers scaled down to fit, drawn stretched over the screen, rather than none.
    /// </summary>
    public const int MaxEffectBufferSize = 4096;

    /// <summary>Screen-sized buffers for the screen material, made or remade as the screen's size asks.</summary>
    internal (RenderTarget A, RenderTarget B) EffectBuffers()
    {
        var w = Screen.Width;
        var h = Screen.Height;
        var longest = Math.Max(w, h);
        if (longest > MaxEffectBufferSize)
        {
            w = Math.Max(1, (int)((long)w * MaxEffectBufferSize / longest));
            h = Math.Max(1, (int)((long)h * MaxEffectBufferSize / longest));
        }

        if (_bufferA is null || _bufferA.Width != w || _bufferA.Height != h || _bufferA.IsReleased || _bufferB!.IsReleased)
        {
            ReleaseBuffers();
            _bufferA = new RenderTarget(w, h, $"{Node.Name} screen A");
            _bufferB = new RenderTarget(w, h, $"{Node.Name} screen B");
        }

        return (_bufferA, _bufferB!);
    }

    internal void ReleaseBuffers()
    {
        _bufferA?.Release();
        _bufferB?.Release();
        _bufferA = null;
        _bufferB = null;
    }

    internal bool HasBuffers => _bufferA is not null;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in EnabledCameras)
            {
                if (camera.Node.Tag == MainCameraTag)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>Every enabled camera on an active node, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => EnabledCameras;

    /// <summary>The camera's area in screen pixels.</summary>
    public Rect PixelRect => new(Rect.X * Screen.Width, Rect.Y * Screen.Height,
        Math.Max(1f, Rect.Width * Screen.Width), Math.Max(1f, Rect.Height * Screen.Height));

    public float PixelWidth => PixelRect.Width;

    public float PixelHeight => PixelRect.Height;

    public float Aspect => PixelWidth / PixelHeight;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * OrthographicSize);

    /// <summary>The direction the camera looks in.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Node.Rotation);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Node.Position, Quaternion.Inverse(Node.Rotation));
        var halfHeight = OrthographicSize;
        var halfWidth = halfHeight * Aspect;
        return new Vector3((local.X / halfWidth * 0.5f) + 0.5f, (local.Y / halfHeight * 0.5f) + 0.5f, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var halfHeight = OrthographicSize;
        var halfWidth = halfHeight * Aspect;
        var local = new Vector3(((viewport.X * 2f) - 1f) * halfWidth, ((viewport.Y * 2f) - 1f) * halfHeight, viewport.Z);
        return Node.Position + Vector3.Transform(local, Node.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + (viewport.X * r.Width), r.Y + (viewport.Y * r.Height), viewport.Z);
    }

    /// <summary>A ray from the near plane through a screen point, along the camera's view direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
        => new(ScreenToWorldPoint(new Vector3(screen, NearClipPlane)), Forward);

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Whether the camera shows a node's layer.</summary>
    public bool Shows(int layer) => LayerMask.Contains(CullingMask, layer);

    /// <summary>World to screen pixels (x, y) and distance in front (z), as one matrix (row vectors).</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var r = PixelRect;
            var halfHeight = OrthographicSize;
            var halfWidth = halfHeight * (r.Width / r.Height);
            var view = Matrix4x4.CreateTranslation(-Node.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Node.Rotation));
            var toScreen = Matrix4x4.CreateScale(r.Width / (2f * halfWidth), r.Height / (2f * halfHeight), 1f)
                * Matrix4x4.CreateTranslation(r.X + (r.Width / 2f), r.Y + (r.Height / 2f), 0f);
            return view * toScreen;
        }
    }

    protected override void Awake() => Sequence = ++_sequence;

    protected override void OnEnable() => EnabledCameras.Add(this);

    protected override void OnDisable()
    {
        EnabledCameras.Remove(this);
        ReleaseBuffers();
        _drawOrder?.Clear();
    }

    protected override void OnDestroy()
    {
        EnabledCameras.Remove(this);
        ReleaseBuffers();
        _drawOrder?.Clear();
    }

    // A clone makes its own buffers and keeps its own order.
    protected internal override void OnCloned(CloneMap map)
    {
        _bufferA = null;
        _bufferB = null;
        _drawOrder = null;
    }
}
