using System.Numerics;
using Raylib_cs;

namespace Stillshot.Desktop;

/// <summary>
/// One GPU buffer holding a sealed set of instances, uploaded once per seal: the sun's pass and the view then draw
/// their ranges from it. raylib's instanced call makes, fills and frees a buffer of its own on every call.
/// </summary>
sealed unsafe class InstanceBuffer : IDisposable
{
    const int Stride = 64;
    const int GlFloat = 0x1406;
    uint vbo;
    int capacity;
    InstanceBatches? held;
    int heldSeal = -1;

    /// <summary>Makes <paramref name="batches"/> the set drawn from; uploads only when it was sealed since the last use.</summary>
    public void Use(InstanceBatches batches)
    {
        if (ReferenceEquals(held, batches) && heldSeal == batches.Seals) return;
        int n = batches.Total;
        if (n > capacity || vbo == 0)
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            capacity = Math.Max(Math.Max(n, batches.Capacity), 1);
            vbo = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        }
        if (n > 0) fixed (Matrix4x4* p = batches.Sorted) Rlgl.UpdateVertexBuffer(vbo, p, n * Stride, 0);
        held = batches;
        heldSeal = batches.Seals;
    }

    /// <summary>
    /// Draws the held instances from <paramref name="first"/> on with one mesh, inside the current 3D mode, in a shader
    /// whose model-matrix location is its per-instance matrix.
    /// </summary>
    public void Draw(in Mesh mesh, in Shader shader, int first, int count)
    {
        // A shader that failed to build is raylib's default one, which has no instance matrix: pointing its
        // missing location at the buffer would rebind the mesh's own attributes for good.
        int model = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (count <= 0 || vbo == 0 || model < 0) return;
        Rlgl.EnableShader(shader.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(vbo);
        uint loc = (uint)model;
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(loc + i);
            Rlgl.SetVertexAttribute(loc + i, 4, GlFloat, false, Stride, first * Stride + (int)i * 16);
            Rlgl.SetVertexAttributeDivisor(loc + i, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
    }
}
