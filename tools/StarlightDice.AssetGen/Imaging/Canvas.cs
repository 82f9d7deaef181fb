namespace StarlightDice.AssetGen.Imaging;

/// <summary>Colour as a function of the pixel centre.</summary>
public delegate Rgba Paint(float x, float y);

/// <summary>A float RGBA picture (premultiplied) drawn with anti-aliased signed-distance shapes.</summary>
public sealed class Canvas
{
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public static Paint Solid(Rgba c) => (_, _) => c;

    public static Paint Vertical(float y0, Rgba top, float y1, Rgba bottom) =>
        (_, y) => Rgba.Lerp(top, bottom, Math.Clamp((y - y0) / (y1 - y0), 0f, 1f));

    public static Paint Linear(float x0, float y0, float x1, float y1, Rgba from, Rgba to)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        return (x, y) => Rgba.Lerp(from, to, Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0f, 1f));
    }

    public static Paint Radial(float cx, float cy, float r, Rgba inner, Rgba outer) =>
        (x, y) => Rgba.Lerp(inner, outer, Math.Clamp(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r, 0f, 1f));

    /// <summary>Fills a shape with a one-pixel anti-aliased edge.</summary>
    public void Fill(Sdf shape, Paint paint, float opacity = 1f) =>
        Cover(shape, paint, d => Math.Clamp(0.5f - d, 0f, 1f) * opacity);

    public void Fill(Sdf shape, Rgba color, float opacity = 1f) => Fill(shape, Solid(color), opacity);

    /// <summary>A shape with an outline of <paramref name="width"/> pixels around it.</summary>
    public void FillOutlined(Sdf shape, Paint fill, Rgba outline, float width)
    {
        Fill(Shapes.Round(shape, width), outline);
        Fill(shape, fill);
    }

    public void FillOutlined(Sdf shape, Rgba fill, Rgba outline, float width) => FillOutlined(shape, Solid(fill), outline, width);

    /// <summary>A soft halo: full inside, fading to nothing <paramref name="radius"/> pixels outside.</summary>
    public void Glow(Sdf shape, Rgba color, float radius, float opacity = 1f) =>
        Cover(shape, Solid(color), d =>
        {
            if (d <= 0) return opacity;
            float t = 1f - d / radius;
            return t <= 0 ? 0 : t * t * opacity;
        });

    /// <summary>A blurred shape (for drop shadows): coverage ramps smoothly over <paramref name="blur"/> pixels.</summary>
    public void Soft(Sdf shape, Rgba color, float blur, float opacity = 1f) =>
        Cover(shape, Solid(color), d =>
        {
            float t = Math.Clamp(0.5f - d / blur, 0f, 1f);
            return t * t * (3 - 2 * t) * opacity;
        });

    public void Clear(Paint paint)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var c = paint(x + 0.5f, y + 0.5f);
            int i = (y * Width + x) * 4;
            _px[i] = c.R * c.A;
            _px[i + 1] = c.G * c.A;
            _px[i + 2] = c.B * c.A;
            _px[i + 3] = c.A;
        }
    }

    /// <summary>Plots one soft dot (cheap for thousands of stars).</summary>
    public void Dot(float cx, float cy, float radius, Rgba color)
    {
        int x0 = Math.Max(0, (int)(cx - radius - 1)), x1 = Math.Min(Width - 1, (int)(cx + radius + 1));
        int y0 = Math.Max(0, (int)(cy - radius - 1)), y1 = Math.Min(Height - 1, (int)(cy + radius + 1));
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            float cov = Math.Clamp(radius + 0.5f - d, 0f, 1f);
            if (cov > 0) Blend(x, y, color, cov);
        }
    }

    /// <summary>Draws another canvas on this one at an integer offset.</summary>
    public void Draw(Canvas src, int ox, int oy)
    {
        for (int y = 0; y < src.Height; y++)
        {
            int ty = y + oy;
            if (ty < 0 || ty >= Height) continue;
            for (int x = 0; x < src.Width; x++)
            {
                int tx = x + ox;
                if (tx < 0 || tx >= Width) continue;
                int s = (y * src.Width + x) * 4, t = (ty * Width + tx) * 4;
                float a = src._px[s + 3];
                for (int k = 0; k < 4; k++)
                    _px[t + k] = src._px[s + k] + _px[t + k] * (1 - a);
            }
        }
    }

    private void Cover(Sdf shape, Paint paint, Func<float, float> coverage)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float cov = coverage(shape(px, py));
            if (cov <= 0f) continue;
            Blend(x, y, paint(px, py), cov);
        }
    }

    private void Blend(int x, int y, Rgba c, float coverage)
    {
        float a = c.A * coverage;
        int i = (y * Width + x) * 4;
        float keep = 1 - a;
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    /// <summary>Keeps only what lies inside <paramref name="mask"/> (with an anti-aliased edge).</summary>
    public void Mask(Sdf mask)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float cov = Math.Clamp(0.5f - mask(x + 0.5f, y + 0.5f), 0f, 1f);
            if (cov >= 1f) continue;
            int i = (y * Width + x) * 4;
            for (int k = 0; k < 4; k++) _px[i + k] *= cov;
        }
    }

    /// <summary>Mixes every pixel toward <paramref name="color"/> by <paramref name="t"/>, keeping its coverage (a hit flash).</summary>
    public void MixToward(Rgba color, float t)
    {
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            _px[i] += (color.R * a - _px[i]) * t;
            _px[i + 1] += (color.G * a - _px[i + 1]) * t;
            _px[i + 2] += (color.B * a - _px[i + 2]) * t;
        }
    }

    /// <summary>Straight 8-bit RGBA, ready for the encoder.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = Math.Clamp(_px[i + 3], 0f, 1f);
            byte a8 = (byte)MathF.Round(a * 255f);
            if (a8 == 0) continue; // fully transparent pixels stay 0,0,0,0 so they compress well
            for (int k = 0; k < 3; k++)
                bytes[i + k] = (byte)MathF.Round(Math.Clamp(_px[i + k] / a, 0f, 1f) * 255f);
            bytes[i + 3] = a8;
        }
        return bytes;
    }

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, ToRgba8());

    /// <summary>A smaller copy, each pixel the average of a <paramref name="step"/> × <paramref name="step"/> block.</summary>
    public Canvas Downsample(int step)
    {
        var small = new Canvas(Width / step, Height / step);
        for (int y = 0; y < small.Height; y++)
        for (int x = 0; x < small.Width; x++)
        for (int k = 0; k < 4; k++)
        {
            float sum = 0;
            for (int dy = 0; dy < step; dy++)
            for (int dx = 0; dx < step; dx++)
                sum += _px[((y * step + dy) * Width + x * step + dx) * 4 + k];
            small._px[(y * small.Width + x) * 4 + k] = sum / (step * step);
        }
        return small;
    }
}
