using System.Numerics;
using StarlightDice.Engine.Platform;

namespace StarlightDice.Engine.Rendering;

/// <summary>A camera's placement for one frame's drawing.</summary>
public readonly struct CameraView
{
    public CameraView(Camera camera)
    {
        WorldToScreen = camera.WorldToScreenMatrix;
        PixelRect = camera.PixelRect;
        PixelsPerUnit = camera.PixelsPerUnit;
    }

    /// <summary>World to screen pixels (x, y) and distance in front (z), row vectors.</summary>
    public Matrix4x4 WorldToScreen { get; }

    public Rect PixelRect { get; }

    public float PixelsPerUnit { get; }

    public Vector2 ToScreen(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToScreen);
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>
/// The draw phase: cameras from the lowest depth up, each drawing the renderers on its layers and the sources
/// that target it in sorting order; then the screen overlays. Fills <see cref="DrawList"/>, which the backend
/// renders and the headless host keeps. Reuses its buffers, so a steady frame allocates nothing.
/// </summary>
public static class RenderSystem
{
    private static readonly DrawList List = new();
    private static Camera[] _cameras = new Camera[8];
    private static DrawItem[] _items = new DrawItem[64];
    private static DrawItem[] _merged = new DrawItem[512];
    private static int _mergedCount;

    static RenderSystem() => StaticReset.Register(static () =>
    {
        List.Clear();
        List.Background = Color.Black;
        Array.Clear(_cameras);
        Array.Clear(_items);
        Array.Clear(_merged);
        _mergedCount = 0;
    });

    /// <summary>The last frame's drawing.</summary>
    public static DrawList DrawList => List;

    /// <summary>Builds the draw list from the scene as it is now.</summary>
    public static void Draw()
    {
        var list = List;
        list.Clear();
        list.Background = Color.Black;

        var cameraCount = SortedCameras();
        for (var c = 0; c < cameraCount; c++)
        {
            var camera = _cameras[c];
            var first = list.Count;
            var sections = list.Sections.Length;
            DrawCamera(list, camera);
            // A camera that cleared the whole screen wiped the list, its own part starting at 0.
            list.AddSection(camera, list.Sections.Length < sections || list.Count < first ? 0 : first);
        }

        var overlays = 0;
        AddSources(ref overlays, null);
        var overlayItems = _items.AsSpan(0, overlays);
        overlayItems.Sort();
        foreach (ref readonly var item in overlayItems)
        {
            item.Source!.Draw(list, null);
        }

        overlayItems.Clear();
        Array.Clear(_cameras, 0, cameraCount);
    }

    /// <summary>
    /// One camera: straight onto its destination (the screen or its target), or, with a screen material, into
    /// the first of its buffers, then pass by pass from buffer to buffer, the last pass onto the destination.
    /// </summary>
    private static void DrawCamera(DrawList list, Camera camera)
    {
        var view = new CameraView(camera);
        var destination = camera.TargetTexture is { IsReleased: false } t ? t : null;
        if (camera.TargetTexture is { IsReleased: true })
        {
            // Its picture is gone: the camera has nowhere to draw.
            return;
        }

        var material = camera.ScreenMaterial is { IsUsable: true } m ? m : null;
        if (material is null && camera.HasBuffers)
        {
            camera.ReleaseBuffers();
        }

        var r = view.PixelRect;
        var solid = camera.ClearFlags == CameraClearFlags.SolidColor;
        RenderTarget? bufferA = null;
        RenderTarget? bufferB = null;
        if (material is not null)
        {
            (bufferA, bufferB) = camera.EffectBuffers();
            // The camera's own picture starts clear (or its colour), so the last pass blends over what is below.
            list.AddTarget(bufferA, clear: true, solid ? camera.BackgroundColor : Color.Clear);
        }
        else if (destination is not null)
        {
            list.AddTarget(destination, clear: solid && FullScreen(r), camera.BackgroundColor);
            if (solid && !FullScreen(r))
            {
                AddClearQuad(list, r, camera.BackgroundColor);
            }
        }
        else if (solid)
        {
            var fullScreen = FullScreen(r);
            if (fullScreen && !list.HasOffscreen)
            {
                // Clearing the whole screen wipes what earlier cameras drew.
                list.Clear();
                list.Background = camera.BackgroundColor;
            }
            else if (fullScreen)
            {
                // Earlier off-screen pictures stay: later commands may draw them.
                list.AddTarget(null, clear: true, camera.BackgroundColor);
            }
            else
            {
                AddClearQuad(list, r, camera.BackgroundColor);
            }
        }

        DrawItems(list, camera, view);

        if (material is not null)
        {
            var source = bufferA!;
            for (var pass = 0; pass < material.PassCount; pass++)
            {
                var last = pass == material.PassCount - 1;
                var into = last ? destination : ReferenceEquals(source, bufferA) ? bufferB! : bufferA;
                list.AddTarget(into, clear: !last, Color.Clear);
                ref var q = ref list.Add();
                q.Kind = DrawKind.Quad;
                q.Picture = source.Picture;
                SetRect(ref q, r);
                // The part of the screen-sized buffer under the camera's rectangle (v down).
                q.Uv = new Vector4(r.XMin / Screen.Width, 1 - (r.YMax / Screen.Height), r.XMax / Screen.Width, 1 - (r.YMin / Screen.Height));
                q.Material = material;
                q.Pass = pass;
                if (!last)
                {
                    source = into!;
                }
            }

            if (destination is not null)
            {
                list.AddTarget(null, clear: false, Color.Clear);
            }
        }
        else if (destination is not null)
        {
            list.AddTarget(null, clear: false, Color.Clear);
        }
    }

    private static bool FullScreen(Rect r) => r.X <= 0 && r.Y <= 0 && r.XMax >= Screen.Width && r.YMax >= Screen.Height;

    private static void AddClearQuad(DrawList list, Rect r, Color color)
    {
        ref var clear = ref list.Add();
        clear.Kind = DrawKind.Quad;
        SetRect(ref clear, r);
        clear.Color = color;
    }

    private static void DrawItems(DrawList list, Camera camera, in CameraView view)
    {
        var items = Order(camera);
        foreach (ref readonly var item in items)
        {
            if (item.Renderer is { } renderer)
            {
                renderer.Draw(list, camera, view);
            }
            else
            {
                item.Source!.Draw(list, camera);
            }
        }

        // The camera's own order stays for the next frame; the merged copy lets go of what it held.
        Array.Clear(_merged, 0, _mergedCount);
        _mergedCount = 0;
    }

    /// <summary>
    /// The renderers and sources one camera draws, in drawing order (until the next call): the camera's renderers
    /// as kept in order from the last frame, merged with its sources (a few canvases) sorted afresh.
    /// </summary>
    internal static Span<DrawItem> Order(Camera camera)
    {
        var renderers = camera.DrawOrder.Update(camera);
        var sources = 0;
        AddSources(ref sources, camera);
        if (sources == 0)
        {
            return renderers;
        }

        var scratch = _items.AsSpan(0, sources);
        scratch.Sort();
        var total = renderers.Length + sources;
        if (_merged.Length < total)
        {
            _merged = new DrawItem[Math.Max(total, _merged.Length * 2)];
        }

        // Both runs are in the one total order, so merging them gives what sorting them together would.
        int r = 0, s = 0, n = 0;
        while (r < renderers.Length && s < sources)
        {
            _merged[n++] = DrawItem.Compare(scratch[s], renderers[r]) < 0 ? scratch[s++] : renderers[r++];
        }

        while (r < renderers.Length)
        {
            _merged[n++] = renderers[r++];
        }

        while (s < sources)
        {
            _merged[n++] = scratch[s++];
        }

        scratch.Clear();
        _mergedCount = n;
        return _merged.AsSpan(0, n);
    }

    /// <summary>Sets a quad's corners to a screen rectangle.</summary>
    public static void SetRect(ref DrawCommand command, Rect r)
    {
        command.P0 = new Vector2(r.XMin, r.YMin);
        command.P1 = new Vector2(r.XMax, r.YMin);
        command.P2 = new Vector2(r.XMax, r.YMax);
        command.P3 = new Vector2(r.XMin, r.YMax);
    }

    private static void AddSources(ref int count, Camera? camera)
    {
        var sources = DrawSources.All;
        for (var i = 0; i < sources.Count; i++)
        {
            var (source, sequence) = sources[i];
            if (!ReferenceEquals(source.TargetCamera, camera) || !source.IsVisible)
            {
                continue;
            }

            Push(ref count, new DrawItem(source.SortingLayer, source.SortingOrder, camera is null ? 0 : source.SortDepth, sequence, null, source));
        }
    }

    private static void Push(ref int count, in DrawItem item)
    {
        if (count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[count++] = item;
    }

    private static int SortedCameras()
    {
        var all = Camera.AllCameras;
        if (_cameras.Length < all.Count)
        {
            _cameras = new Camera[all.Count * 2];
        }

        var n = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var camera = all[i];
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }

            // Insertion sort: a handful of cameras, stable by creation.
            var j = n++;
            while (j > 0 && Before(camera, _cameras[j - 1]))
            {
                _cameras[j] = _cameras[j - 1];
                j--;
            }

            _cameras[j] = camera;
        }

        return n;
    }

    private static bool Before(Camera a, Camera b) => a.Depth < b.Depth || (a.Depth == b.Depth && a.Sequence < b.Sequence);
}
