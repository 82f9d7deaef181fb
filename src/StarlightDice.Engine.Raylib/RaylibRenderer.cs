using System.Numerics;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = StarlightDice.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Material = StarlightDice.Engine.Rendering.Material;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// Draws a frame's draw list into the letterboxed area of the window. Target commands switch drawing into
/// off-screen pictures (render textures, their commands scaled from screen pixels to the picture's size) and
/// back; quads with a material draw through its shader pass.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    // GL blend factors and equation, for pictures drawn into off-screen pictures.
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private static readonly RlColor CubeBody = new(255, 244, 222, 255);
    private readonly RaylibTextures _textures;
    private readonly RaylibFonts _fonts;
    private readonly CubeFace[] _faces = new CubeFace[CubeGeometry.FaceCount];
    private Vector4 _activeClip;
    private Letterbox _box;
    private Letterbox _screenBox;
    private RenderTarget? _into;
    private bool _offscreen;
    private bool _skip;
    private DrawBlend _blend;
    private Vector2 _scale = Vector2.One;

    // Quads go into our own vertex array, drawn at each change of state; null until the first frame opens it, or
    // when the GL has no vertex arrays (then each quad goes through raylib's immediate calls).
    private QuadBatch? _batch;
    private bool _batchTried;

    public RaylibRenderer(RaylibTextures textures, RaylibFonts fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _textureOf = TextureOf;
    }

    // Made once: a method group handed over per quad would allocate a delegate each time.
    private readonly Func<Picture, Texture2D?> _textureOf;

    /// <summary>The setting that, when false, leaves the quad batch out.</summary>
    public const string QuadBatchSetting = "window.quadBatch";

    /// <summary>Shader programs of the materials drawn.</summary>
    public RaylibMaterials Materials { get; } = new();

    /// <summary>Render textures of off-screen pictures and captured screens.</summary>
    public RaylibRenderTargets Targets { get; } = new();

    /// <summary>GPU textures alive: picture files, captures and off-screen pictures.</summary>
    public int LiveTextureCount => _textures.LoadedCount + Targets.LiveCaptures + Targets.LiveTargets;

    public void Dispose()
    {
        _batch?.Dispose();
        _batch = null;
        Materials.Dispose();
        Targets.Dispose();
    }

    /// <summary>Commands drawn in the last frame.</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>Renders the list; the caller is between BeginDrawing and EndDrawing.</summary>
    public void Render(DrawList list, Letterbox box)
    {
        _box = box;
        _screenBox = box;
        _into = null;
        _offscreen = false;
        _skip = false;
        _blend = DrawBlend.Alpha;
        _scale = Vector2.One;
        if (!_batchTried)
        {
            _batchTried = true;
            // "window.quadBatch" = false draws every quad through raylib's own calls, as the batch's pixel tests compare.
            if (Settings.GetBool(QuadBatchSetting, true))
            {
                var batch = new QuadBatch();
                _batch = batch.Open() ? batch : null;
            }
        }

        Targets.Sweep();
        // One fill when the game area is the whole window; black bars and the area's colour otherwise.
        var whole = box.X == 0 && box.Y == 0 && box.Width >= RL.GetScreenWidth() && box.Height >= RL.GetScreenHeight();
        RL.ClearBackground(whole ? ToRl(list.Background) with { A = 255 } : RlColor.Black);
        if (!whole)
        {
            RL.DrawRectangle(box.X, box.Y, box.Width, box.Height, ToRl(list.Background));
        }

        // A letter new to the atlases is added while drawing: pages only gain glyphs, so queued text stays valid.
        var items = list.Items;

        Rlgl.DisableBackfaceCulling();
        _activeClip = default;
        SetClip(new Vector4(0, 0, box.Width, box.Height));
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind == DrawKind.Target)
            {
                SwitchTarget(c);
                continue;
            }

            if (_skip)
            {
                continue;
            }

            SetClip(c.HasClip ? Intersect(c.Clip, new Vector4(0, 0, box.Width, box.Height)) : new Vector4(0, 0, box.Width, box.Height));
            if (_activeClip.Z <= 0 || _activeClip.W <= 0)
            {
                continue;
            }

            // Blend changes only where the kind of quad changes, so a run of particles stays one batch.
            UseBlend(c.Kind == DrawKind.Quad ? c.Blend : DrawBlend.Alpha);
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(c);
                    break;
                case DrawKind.Text:
                    if (!string.IsNullOrEmpty(c.Text) && c.Color.A > 0)
                    {
                        // P3 is the top-left of the run's line box.
                        var origin = _box.ScreenToWindow(c.P3);
                        var tint = ToRl(c.Color);
                        _fonts.Draw(c.Font, c.Text, origin, c.FontSize, tint, _batch, _offscreen ? _scale : Vector2.One);
                        if (c.Bold)
                        {
                            // Our faces are bold already; <b> thickens them a little more by a second pass.
                            _fonts.Draw(c.Font, c.Text, origin + new Vector2(MathF.Max(1, c.FontSize / 28f), 0), c.FontSize, tint, _batch, _offscreen ? _scale : Vector2.One);
                        }
                    }

                    break;
                case DrawKind.Cube:
                    DrawCube(c);
                    break;
            }
        }

        _batch?.Flush();
        RL.EndScissorMode();
        UseBlend(DrawBlend.Alpha);
        if (_offscreen)
        {
            LeaveTarget();
        }

        Rlgl.EnableBackfaceCulling();
        LastCommandCount = items.Length;
    }

    /// <summary>Draws from here on into a target (or back onto the screen), clearing it if asked.</summary>
    private void SwitchTarget(in DrawCommand c)
    {
        _batch?.Flush();
        RL.EndScissorMode();
        UseBlend(DrawBlend.Alpha);
        _activeClip = default;
        if (_offscreen)
        {
            LeaveTarget();
        }

        _skip = false;
        _into = c.Target;
        if (c.Target is { } target)
        {
            if (Targets.Get(target) is not { } texture)
            {
                _skip = true;
                return;
            }

            RL.BeginTextureMode(texture);
            _offscreen = true;
            if (c.ClearTarget)
            {
                RL.ClearBackground(ToRl(c.Color));
            }

            // Commands are in screen pixels: scale them to the picture, which has no letterbox margins.
            _box = new Letterbox(0, 0, _screenBox.Width, _screenBox.Height);
            _scale = new Vector2(target.Width / (float)Math.Max(1, _screenBox.Width), target.Height / (float)Math.Max(1, _screenBox.Height));
            Rlgl.PushMatrix();
            Rlgl.Scalef(_scale.X, _scale.Y, 1);
            // Colour blends as usual; coverage adds up, so the picture's alpha is how much was drawn there.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
        }
        else if (c.ClearTarget)
        {
            var whole = _screenBox.X == 0 && _screenBox.Y == 0 && _screenBox.Width >= RL.GetScreenWidth() && _screenBox.Height >= RL.GetScreenHeight();
            RL.DrawRectangle(_screenBox.X, _screenBox.Y, _screenBox.Width, _screenBox.Height, whole ? ToRl(c.Color) with { A = 255 } : ToRl(c.Color));
        }
    }

    private void LeaveTarget()
    {
        RL.EndBlendMode();
        Rlgl.PopMatrix();
        RL.EndTextureMode();
        _offscreen = false;
        _box = _screenBox;
        _scale = Vector2.One;
    }

    /// <summary>Switches between alpha blending and additive light on the surface drawn into now.</summary>
    private void UseBlend(DrawBlend blend)
    {
        if (blend == _blend)
        {
            return;
        }

        _batch?.Flush();
        _blend = blend;
        if (blend == DrawBlend.Alpha)
        {
            if (_offscreen)
            {
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            }

            RestoreBlend();
            return;
        }

        if (_offscreen)
        {
            // Light adds colour and covers nothing: the picture's alpha stays as it was.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
        }
        else
        {
            RL.BeginBlendMode(BlendMode.Additive);
        }
    }

    /// <summary>Blend mode of the surface drawn into now.</summary>
    private void RestoreBlend()
    {
        if (_blend == DrawBlend.Additive)
        {
            _blend = DrawBlend.Alpha;
            UseBlend(DrawBlend.Additive);
            return;
        }

        if (_offscreen)
        {
            RL.BeginBlendMode(BlendMode.CustomSeparate);
        }
        else
        {
            RL.EndBlendMode();
        }
    }

    private void SetClip(Vector4 clip)
    {
        if (clip == _activeClip)
        {
            return;
        }

        _activeClip = clip;
        if (clip.Z <= 0 || clip.W <= 0)
        {
            return;
        }

        _batch?.Flush();

        var (x, y, w, h) = _box.ScreenRectToWindow(clip);
        if (_offscreen)
        {
            // The scissor is in the picture's own pixels, unscaled by the matrix.
            RL.BeginScissorMode((int)MathF.Floor(x * _scale.X), (int)MathF.Floor(y * _scale.Y), (int)MathF.Ceiling(w * _scale.X), (int)MathF.Ceiling(h * _scale.Y));
            return;
        }

        RL.BeginScissorMode(x, y, w, h);
    }

    private static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        var left = MathF.Max(a.X, b.X);
        var bottom = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.X + a.Z, b.X + b.Z);
        var top = MathF.Min(a.Y + a.W, b.Y + b.W);
        return new Vector4(left, bottom, MathF.Max(0, right - left), MathF.Max(0, top - bottom));
    }

    private void DrawQuad(in DrawCommand c)
    {
        if (c.Color.A <= 0)
        {
            return;
        }

        uint textureId;
        Vector4 uv;
        Texture2D source = default;
        var premultiplied = false;
        if (c.Picture is { } picture)
        {
            if (picture.Target is not null)
            {
                // Finding an off-screen picture may make its render texture, which binds framebuffers.
                _batch?.Flush();
            }

            var texture = TextureOf(picture);
            if (texture is not { } t)
            {
                return;
            }

            textureId = t.Id;
            source = t;
            uv = PictureUv(picture, c.Uv, t);
            // An off-screen picture holds colour already weighted by its coverage.
            premultiplied = picture.Target is not null;
        }
        else
        {
            textureId = Rlgl.GetTextureIdDefault();
            uv = new Vector4(0, 0, 1, 1);
        }

        // A shader pass or another blend for one quad: it goes through raylib, after the quads before it.
        var own = c.Material is not null || premultiplied;
        if (own)
        {
            _batch?.Flush();
        }

        var shaded = c.Material is { } material && Materials.Begin(material, c.Pass, source, _textureOf);
        if (premultiplied)
        {
            RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        }

        var color = ToRl(c.Color);
        Quad(textureId, uv, c.P3, c.P2, c.P1, c.P0, color, immediate: own);
        if (premultiplied)
        {
            RestoreBlend();
        }

        if (shaded)
        {
            RaylibMaterials.End();
        }
    }

    private Texture2D? TextureOf(Picture picture)
    {
        if (picture.Target is { } target)
        {
            return Targets.Get(target) is { } rt ? rt.Texture : null;
        }

        return picture.IsReleased ? null : _textures.Get(picture);
    }

    /// <summary>Texture coordinates of part (u0, v0)–(u1, v1) of a picture's region; captured textures are stored upside down.</summary>
    private static Vector4 PictureUv(Picture picture, Vector4 part, Texture2D texture)
    {
        var width = (float)Math.Max(1, texture.Width);
        var height = (float)Math.Max(1, texture.Height);
        var r = picture.Region;
        if (r.Width <= 0 || r.Height <= 0)
        {
            r = new RectI(0, 0, texture.Width, texture.Height);
        }

        var u0 = (r.X + (part.X * r.Width)) / width;
        var u1 = (r.X + (part.Z * r.Width)) / width;
        var v0 = (r.Y + (part.Y * r.Height)) / height;
        var v1 = (r.Y + (part.W * r.Height)) / height;
        if (picture.Target is not null)
        {
            (v0, v1) = (1 - v0, 1 - v1);
        }

        return new Vector4(u0, v0, u1, v1);
    }

    /// <summary>
    /// One textured quad by its screen corners: top-left, top-right, bottom-right, bottom-left. Into the batch, or
    /// (<paramref name="immediate"/>, or with no batch) through raylib's own vertex calls.
    /// </summary>
    private void Quad(uint textureId, Vector4 uv, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, RlColor color, bool immediate = false)
    {
        var tl = _box.ScreenToWindow(topLeft);
        var tr = _box.ScreenToWindow(topRight);
        var br = _box.ScreenToWindow(bottomRight);
        var bl = _box.ScreenToWindow(bottomLeft);
        if (_batch is { } batch && !immediate)
        {
            if (_offscreen)
            {
                // What raylib's matrix stack does to each vertex while the picture's scale is pushed.
                (tl, tr, br, bl) = (tl * _scale, tr * _scale, br * _scale, bl * _scale);
            }

            batch.Add(textureId, tl, bl, br, tr, uv, color);
            return;
        }

        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawCube(in DrawCommand c)
    {
        if (c.CubeSize <= 0 || c.Color.A <= 0)
        {
            return;
        }

        var centre = c.P0;
        var count = CubeGeometry.VisibleFaces(c.CubeRotation, c.CubeSize, _faces);
        var white = Rlgl.GetTextureIdDefault();
        for (var i = 0; i < count; i++)
        {
            ref readonly var face = ref _faces[i];
            // Light from the upper left, in front: faces turned away from it darken a little.
            var light = Vector3.Normalize(new Vector3(-0.35f, 0.45f, -1f));
            var shade = Math.Clamp(0.55f + (0.45f * Vector3.Dot(face.Normal, light)), 0.55f, 1f);
            var tint = c.Color * new EngineColor(shade, shade, shade);
            if (c.Picture is { } bodyPicture && TextureOf(bodyPicture) is { } bodyTexture)
            {
                Quad(bodyTexture.Id, PictureUv(bodyPicture, new Vector4(0, 0, 1, 1), bodyTexture), centre + face.TopLeft, centre + face.TopRight, centre + face.BottomRight, centre + face.BottomLeft, ToRl(tint));
            }
            else
            {
                var body = ToRl(tint * new EngineColor(CubeBody.R / 255f, CubeBody.G / 255f, CubeBody.B / 255f));
                Quad(white, new Vector4(0, 0, 1, 1), centre + face.TopLeft, centre + face.TopRight, centre + face.BottomRight, centre + face.BottomLeft, body);
            }

            var picture = c.CubeFaces is { Length: > 0 } faces && face.Face < faces.Length ? faces[face.Face] : null;
            if (picture is not null && TextureOf(picture) is { } texture)
            {
                // The face picture sits a little inside the edge, so the cream body frames it.
                const float inset = 0.08f;
                var tl = Vector2.Lerp(face.TopLeft, face.BottomRight, inset);
                var br = Vector2.Lerp(face.BottomRight, face.TopLeft, inset);
                var tr = Vector2.Lerp(face.TopRight, face.BottomLeft, inset);
                var bl = Vector2.Lerp(face.BottomLeft, face.TopRight, inset);
                Quad(texture.Id, PictureUv(picture, new Vector4(0, 0, 1, 1), texture), centre + tl, centre + tr, centre + br, centre + bl, ToRl(tint));
            }
        }
    }

    public static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));
}
