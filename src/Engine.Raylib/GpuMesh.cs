/*
 * Copies a mesh's arrays into GL buffers and keeps them in step with the mesh's version number.
 * RaylibDevice keeps one object in a mesh's deviceData and calls Sync before drawing, so an
 * unchanged mesh costs only a comparison. Sync packs vertices and indices into scratch arrays,
 * sends them, and fills SubStart and SubCount, which the draw call then reads. The vertex array
 * also enables the per-instance attributes 8 to 13, whose pointers RaylibDevice.DrawMesh sets for
 * each batch.
 */
using System.Numerics;

namespace Tarvel.Engine.Raylib;

/// <summary>A mesh on the device: one interleaved vertex buffer, one 32-bit index buffer, sub-mesh ranges, a vertex array.</summary>
internal sealed unsafe class GpuMesh
{
    // position 3, uv 2, normal 3, colour 4 bytes, uv2 2: 11 words.
    public const int Stride = 44;

    public uint Vao, Vbo, Ebo;
    public int Version = int.MinValue;
    public int VertexCapacity, IndexCapacity;
    public int[] SubStart = [], SubCount = [];
    float[] scratch = [];
    uint[] indexScratch = [];

    /// <summary>Uploads the mesh when it changed since the last upload.</summary>
    public void Sync(Mesh mesh)
    {
        // The Vao test forces the first upload whatever version the mesh starts with.
        if (Version == mesh.Version && Vao != 0) return;
        if (Vao == 0)
        {
            uint a, b, e;
            Gl.GenVertexArrays(1, &a);
            Gl.GenBuffers(1, &b);
            Gl.GenBuffers(1, &e);
            Vao = a; Vbo = b; Ebo = e;
            Gl.BindVertexArray(Vao);
            Gl.BindBuffer(Gl.ARRAY_BUFFER, Vbo);
            Gl.BindBuffer(Gl.ELEMENT_ARRAY_BUFFER, Ebo);
            Gl.VertexAttribPointer(0, 3, Gl.FLOAT, 0, Stride, (void*)0);
            Gl.VertexAttribPointer(1, 2, Gl.FLOAT, 0, Stride, (void*)12);
            Gl.VertexAttribPointer(2, 3, Gl.FLOAT, 0, Stride, (void*)20);
            // Four bytes in one word, normalised so that 255 reaches the shader as 1.0.
            Gl.VertexAttribPointer(3, 4, Gl.UNSIGNED_BYTE, 1, Stride, (void*)32);
            Gl.VertexAttribPointer(5, 2, Gl.FLOAT, 0, Stride, (void*)36);
            Gl.EnableVertexAttribArray(0);
            Gl.EnableVertexAttribArray(1);
            Gl.EnableVertexAttribArray(2);
            Gl.EnableVertexAttribArray(3);
            Gl.EnableVertexAttribArray(5);
            for (uint i = 8; i <= 13; i++)
            {
                Gl.EnableVertexAttribArray(i);
                // Divisor 1 moves these attributes on once per instance instead of once per
                // vertex.
                Gl.VertexAttribDivisor(i, 1);
            }
        }
        else
        {
            // Binding the vertex array brings its index buffer back too; the array buffer binding
            // is not part of it and has to be set separately.
            Gl.BindVertexArray(Vao);
            Gl.BindBuffer(Gl.ARRAY_BUFFER, Vbo);
        }

        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var uv2 = mesh.uv2;
        var c = mesh.colors32;
        int count = v.Length;
        int words = count * 11;
        if (scratch.Length < words) scratch = new float[Math.Max(words, scratch.Length * 2)];
        fixed (float* f = scratch)
        {
            // The same memory seen as integers, so the packed colour keeps its exact bits in a
            // float slot.
            uint* u = (uint*)f;
            for (int i = 0; i < count; i++)
            {
                float* o = f + i * 11;
                Vector3 p = v[i];
                o[0] = p.X; o[1] = p.Y; o[2] = p.Z;
                // An array shorter than the vertices yields defaults: zero uv, normal up, white
                // colour.
                Vector2 t = i < uv.Length ? uv[i] : default;
                o[3] = t.X; o[4] = t.Y;
                Vector3 nn = i < n.Length ? n[i] : Vector3.UnitY;
                o[5] = nn.X; o[6] = nn.Y; o[7] = nn.Z;
                Color32 cc = i < c.Length ? c[i] : new Color32(255, 255, 255, 255);
                // Red goes in the lowest byte, which comes first in little-endian memory: opaque
                // red is 0xFF0000FF.
                u[i * 11 + 8] = (uint)(cc.r | (cc.g << 8) | (cc.b << 16) | (cc.a << 24));
                Vector2 t2 = i < uv2.Length ? uv2[i] : default;
                o[9] = t2.X; o[10] = t2.Y;
            }
            uint usage = mesh.isDynamic ? Gl.DYNAMIC_DRAW : Gl.STATIC_DRAW;
            // A dynamic mesh that fits the storage it has is overwritten in place; otherwise new
            // storage is made.
            if (count > VertexCapacity || !mesh.isDynamic)
            {
                Gl.BufferData(Gl.ARRAY_BUFFER, (nint)Math.Max(1, count) * Stride, f, usage);
                VertexCapacity = count;
            }
            else Gl.BufferSubData(Gl.ARRAY_BUFFER, 0, (nint)count * Stride, f);
        }

        int subs = mesh.subMeshCount;
        if (SubStart.Length != subs) { SubStart = new int[subs]; SubCount = new int[subs]; }
        int total = 0;
        for (int s = 0; s < subs; s++) total += mesh.GetIndexCount(s);
        // Dropped triangles only lower the count, so total is enough room as long as GetIndexCount
        // covers what GetTriangles returns.
        if (indexScratch.Length < total) indexScratch = new uint[Math.Max(total, indexScratch.Length * 2)];
        int at = 0;
        for (int s = 0; s < subs; s++)
        {
            var tris = mesh.GetTriangles(s);
            // Counted in indices, not bytes, and after dropping: if sub-mesh 0 keeps 6 indices,
            // sub-mesh 1 starts at 6.
            SubStart[s] = at;
            int kept = 0;
            // Leftover indices short of a triangle are ignored: 8 indices give 2 triangles.
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], d = tris[i + 2];
                // Indices outside the vertices would read past the buffer: such triangles are dropped.
                if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)d >= (uint)count) continue;
                indexScratch[at++] = (uint)a; indexScratch[at++] = (uint)b; indexScratch[at++] = (uint)d;
                kept += 3;
            }
            SubCount[s] = kept;
        }
        fixed (uint* ip = indexScratch)
        {
            if (at > IndexCapacity || !mesh.isDynamic)
            {
                Gl.BufferData(Gl.ELEMENT_ARRAY_BUFFER, (nint)Math.Max(1, at) * 4, ip, mesh.isDynamic ? Gl.DYNAMIC_DRAW : Gl.STATIC_DRAW);
                IndexCapacity = at;
            }
            else Gl.BufferSubData(Gl.ELEMENT_ARRAY_BUFFER, 0, (nint)at * 4, ip);
        }
        // Static meshes give their scratch memory back; dynamic ones keep it for the next upload.
        if (!mesh.isDynamic) { scratch = []; indexScratch = []; }
        // Stamped last, so an exception above leaves the mesh due for another try.
        Version = mesh.Version;
    }

    public void Free()
    {
        uint a = Vao, b = Vbo, e = Ebo;
        if (a != 0) Gl.DeleteVertexArrays(1, &a);
        if (b != 0) Gl.DeleteBuffers(1, &b);
        if (e != 0) Gl.DeleteBuffers(1, &e);
        Vao = Vbo = Ebo = 0;
    }
}
