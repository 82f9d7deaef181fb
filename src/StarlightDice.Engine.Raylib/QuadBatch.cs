using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// Textured quads written straight into a vertex array of our own (one array write per quad, no native call) and
/// drawn at a flush with raylib's default shader, one draw per run of quads that share a texture. The vertices are
/// what raylib's own batch would hold for the same quads (positions, texture coordinates and colours, the corners in
/// its order, two triangles a quad split the same way), so the pixels are the same; only the calls per quad go.
/// Whoever changes GL state (clip, blend, target, shader) or draws through raylib flushes this first; a flush puts
/// raylib's own pending batch out before these quads, so the order holds both ways.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>Quads held before a flush (16-bit indices: at most 16384).</summary>
    public const int Capacity = 4096;

    // GL component types of the vertex attributes.
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // Raylib's own batch puts its quads between -1 and 0; nothing tests depth in 2D, so any depth in that range draws alike.
    private const float Depth = -0.5f;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X;
        public float Y;
        public float Z;
        public float U;
        public float V;
        public RlColor Color;
    }

    private readonly Vertex[] _vertices = GC.AllocateArray<Vertex>(Capacity * 4, pinned: true);
    private readonly uint[] _runTexture = new uint[Capacity];
    private readonly int[] _runStart = new int[Capacity];
    private int _runs;
    private int _quads;
    private uint _vao;
    private uint _vbo;
    private uint _ebo;

    /// <summary>Makes the vertex array on the GPU; false when the GL has no vertex arrays (the caller then draws quad by quad).</summary>
    public bool Open()
    {
        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0)
        {
            return false;
        }

        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* v = _vertices)
        {
            _vbo = Rlgl.LoadVertexBuffer(v, _vertices.Length * sizeof(Vertex), true);
        }

        var locs = Rlgl.GetShaderLocsDefault();
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 12);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 20);

        // The two triangles of every quad, as raylib splits its quads: 0 1 2 and 0 2 3 (top-left, bottom-left, bottom-right, top-right).
        var indices = new ushort[Capacity * 6];
        for (var q = 0; q < Capacity; q++)
        {
            var k = (ushort)(q * 4);
            indices[(q * 6) + 0] = k;
            indices[(q * 6) + 1] = (ushort)(k + 1);
            indices[(q * 6) + 2] = (ushort)(k + 2);
            indices[(q * 6) + 3] = k;
            indices[(q * 6) + 4] = (ushort)(k + 2);
            indices[(q * 6) + 5] = (ushort)(k + 3);
        }

        fixed (ushort* i = indices)
        {
            _ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        return true;
    }

    /// <summary>Quads waiting for the next flush.</summary>
    public int Count => _quads;

    /// <summary>
    /// One quad by its window corners, with the texture coordinates (u0, v0) at the top-left and (u1, v1) at the
    /// bottom-right, as raylib's quads take them.
    /// </summary>
    public void Add(uint texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector4 uv, RlColor color)
    {
        if (_quads == Capacity)
        {
            Flush();
        }

        if (_runs == 0 || _runTexture[_runs - 1] != texture)
        {
            _runTexture[_runs] = texture;
            _runStart[_runs] = _quads;
            _runs++;
        }

        ref var v = ref _vertices[_quads * 4];
        v = new Vertex { X = topLeft.X, Y = topLeft.Y, Z = Depth, U = uv.X, V = uv.Y, Color = color };
        Unsafe(ref v, 1) = new Vertex { X = bottomLeft.X, Y = bottomLeft.Y, Z = Depth, U = uv.X, V = uv.W, Color = color };
        Unsafe(ref v, 2) = new Vertex { X = bottomRight.X, Y = bottomRight.Y, Z = Depth, U = uv.Z, V = uv.W, Color = color };
        Unsafe(ref v, 3) = new Vertex { X = topRight.X, Y = topRight.Y, Z = Depth, U = uv.Z, V = uv.Y, Color = color };
        _quads++;
    }

    /// <summary>Draws the waiting quads (after raylib's own waiting batch) with the GL state as it is now.</summary>
    public void Flush()
    {
        if (_quads == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        fixed (Vertex* v = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, v, _quads * 4 * sizeof(Vertex), 0);
        }

        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        // As raylib's batch: its modelview times its projection (the matrix stack's own scale is in the vertices).
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], RaylibMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.ActiveTextureSlot(0);
        for (var r = 0; r < _runs; r++)
        {
            var end = r + 1 < _runs ? _runStart[r + 1] : _quads;
            Rlgl.EnableTexture(_runTexture[r]);
            Rlgl.DrawVertexArrayElements(_runStart[r] * 6, (end - _runStart[r]) * 6, null);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _quads = 0;
        _runs = 0;
    }

    public void Dispose()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
            Rlgl.UnloadVertexArray(_vao);
            _vao = 0;
        }
    }

    private static ref Vertex Unsafe(ref Vertex first, int offset) => ref System.Runtime.CompilerServices.Unsafe.Add(ref first, offset);

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0)
        {
            return;
        }

        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, sizeof(Vertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Raylib's matrix product, term for term in its order, so the uniform holds the same floats as its batch's.</summary>
    private static Matrix4x4 RaylibMultiply(Matrix4x4 left, Matrix4x4 right)
    {
        // Raylib's m0…m15 (column-major) are System.Numerics' M11, M21, M31, M41, M12, … in that order.
        Span<float> l = stackalloc float[16];
        Span<float> r = stackalloc float[16];
        Span<float> m = stackalloc float[16];
        ToRaylib(left, l);
        ToRaylib(right, r);
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                m[(4 * i) + j] = (l[4 * i] * r[j]) + (l[(4 * i) + 1] * r[4 + j]) + (l[(4 * i) + 2] * r[8 + j]) + (l[(4 * i) + 3] * r[12 + j]);
            }
        }

        return new Matrix4x4(m[0], m[4], m[8], m[12], m[1], m[5], m[9], m[13], m[2], m[6], m[10], m[14], m[3], m[7], m[11], m[15]);
    }

    private static void ToRaylib(Matrix4x4 a, Span<float> m)
    {
        (m[0], m[1], m[2], m[3]) = (a.M11, a.M21, a.M31, a.M41);
        (m[4], m[5], m[6], m[7]) = (a.M12, a.M22, a.M32, a.M42);
        (m[8], m[9], m[10], m[11]) = (a.M13, a.M23, a.M33, a.M43);
        (m[12], m[13], m[14], m[15]) = (a.M14, a.M24, a.M34, a.M44);
    }
}
