using System.Numerics;
using System.Runtime.InteropServices;
using Kiln.Engine.Rendering;
using Raylib_cs;

namespace Kiln.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    // Sixteen-bit indices address 65,536 vertices: 16,384 quads per draw.
    private const int QuadsPerArray = 16384;
    private const int GlFloat = 5126;
    private const int GlUnsignedByte = 5121;

    private static readonly int VertexSize = Marshal.SizeOf<Vertex>();

    private uint _vao;
    private uint _vbo;
    private uint _ebo;

    /// <summary>Makes the vertex array used for every draw call: one dynamic vertex buffer of
    /// <see cref="QuadsPerArray"/> quads and a fixed index buffer that cuts each quad into two triangles. Leaves
    /// <see cref="_vao"/> at 0 (the immediate-mode path) when the driver has no vertex arrays.</summary>
    private unsafe void CreateVertexArrays()
    {
        uint vao = Rlgl.LoadVertexArray();
        if (vao == 0) return;
        Rlgl.EnableVertexArray(vao);
        _vbo = Rlgl.LoadVertexBuffer(null, QuadsPerArray * 4 * VertexSize, true);
        // Position, texture coordinate and colour, at the attribute locations of the default shader.
        int* locs = Rlgl.GetShaderLocsDefault();
        uint position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        uint uv = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint color = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 2, GlFloat, false, VertexSize, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(uv, 2, GlFloat, false, VertexSize, 8);
        Rlgl.EnableVertexAttribute(uv);
        Rlgl.SetVertexAttribute(color, 4, GlUnsignedByte, true, VertexSize, 16);
        Rlgl.EnableVertexAttribute(color);
        // Corners come top-left, bottom-left, bottom-right, top-right: (0, 1, 2) and (0, 2, 3) keep the winding the
        // batcher's back-face culling keeps.
        var indices = new ushort[QuadsPerArray * 6];
        for (int q = 0; q < QuadsPerArray; q++)
        {
            ushort v = (ushort)(q * 4);
            int i = q * 6;
            indices[i] = v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices)
            _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        if (_vbo == 0 || _ebo == 0)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            Rlgl.UnloadVertexArray(vao);
            _vbo = _ebo = 0;
            return;
        }
        _vao = vao;
    }

    private void DestroyVertexArrays()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = _ebo = 0;
    }

    /// <summary>Uploads the quads and draws them with the default shader, in chunks of <see cref="QuadsPerArray"/>.</summary>
    private unsafe void DrawQuadsAsArrays(uint textureId, ReadOnlySpan<Vertex> vertices)
    {
        // Whatever the batcher holds was asked for earlier and must be drawn first.
        Rlgl.DrawRenderBatchActive();

        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        // The native library's product of model-view and projection, in this struct's element order.
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        Rlgl.EnableVertexArray(_vao);

        fixed (Vertex* all = vertices)
        {
            for (int start = 0; start < vertices.Length; start += QuadsPerArray * 4)
            {
                int count = Math.Min(QuadsPerArray * 4, vertices.Length - start);
                Rlgl.UpdateVertexBuffer(_vbo, all + start, count * VertexSize, 0);
                Rlgl.DrawVertexArrayElements(0, count / 4 * 6, null);
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
