/*
 * Poses a mesh on the CPU, for drawing or for baking. Collect culls by bounds, then either submits
 * the shared mesh rigidly or has SkinNow refresh a private world-space mesh that is reused while
 * the frame and mesh version stay the same. Skin serves both SkinNow and BakeMesh: it builds one
 * matrix per bone, blends each vertex through the influences chosen by Two, and writes to the mesh
 * it is given. Drawing reuses the output buffers between frames, while baking allocates its own.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Draws a mesh bent by bones (any scene transforms) on the CPU: each vertex follows its two heaviest influences
/// through the bind poses. Without bones or weights the mesh draws rigidly under the object.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Transform?[] boneArray = [];
    Bounds? local;
    Mesh? skinned;
    int skinnedFrame = -1, skinnedVersion = -1;
    Matrix4x4[] palette = [];
    Vector3[] outV = [], outN = [];

    public Mesh? sharedMesh { get; set; }

    /// <summary>The bones, one per bind pose (a copy is stored).</summary>
    public Transform?[] bones
    {
        // Editing the returned array moves nothing until it is assigned back.
        get => (Transform?[])boneArray.Clone();
        set => boneArray = value is null ? [] : (Transform?[])value.Clone();
    }

    /// <summary>The transform the local bounds are relative to (the object's own when null).</summary>
    public Transform? rootBone { get; set; }

    /// <summary>Fixed bounds relative to <see cref="rootBone"/>; the mesh's bounds until set.</summary>
    public Bounds localBounds
    {
        get => local ?? sharedMesh?.bounds ?? default;
        set => local = value;
    }

    public bool updateWhenOffscreen { get; set; }

    public SkinQuality quality { get; set; } = SkinQuality.Auto;

    Transform BoundsSpace => rootBone.IsAlive() ? rootBone! : transform;

    /// <summary>
    /// The current pose is not examined, so localBounds must be roomy enough for the animation, or
    /// Collect culls a mesh whose limbs are still in view.
    /// </summary>
    public override Bounds bounds => localBounds.Transformed(BoundsSpace.localToWorldMatrix);

    bool Skins(Mesh m) => boneArray.Length > 0 && m.boneWeights.Length == m.vertexCount && m.vertexCount > 0;

    internal override void Collect(RenderList list)
    {
        var mesh = sharedMesh;
        if (!mesh.IsAlive() || mesh!.vertexCount == 0) return;
        var wb = bounds;
        // Culling comes before skinning, so a hidden renderer costs no vertex work.
        if (!list.Visible(wb)) return;
        if (!Skins(mesh))
        {
            var world = transform.localToWorldMatrix;
            CollectMesh(list, mesh, world, mesh.bounds.Transformed(world));
            return;
        }
        SkinNow(mesh);
        // The vertices are already in world space, hence the identity matrix; the object's own
        // would move them twice.
        CollectMesh(list, skinned!, Matrix4x4.Identity, wb);
    }

    /// <summary>Skins the mesh into world space once per frame.</summary>
    void SkinNow(Mesh mesh)
    {
        if (skinned is not null && skinnedFrame == Time.frameCount && skinnedVersion == mesh.Version) return;
        if (skinned is null)
        {
            skinned = new Mesh { name = mesh.name + " (skinned)" };
            skinned.MarkDynamic();
        }
        Skin(mesh, Matrix4x4.Identity, skinned);
        // Recorded only after Skin, which compares the old skinnedVersion with the mesh's to
        // decide whether UVs and triangles need copying.
        skinnedFrame = Time.frameCount;
        skinnedVersion = mesh.Version;
    }

    /// <summary>Writes the current pose into <paramref name="into"/>, in the renderer's local space.</summary>
    public void BakeMesh(Mesh into)
    {
        var mesh = sharedMesh;
        if (!mesh.IsAlive() || into is null) return;
        Matrix4x4.Invert(transform.localToWorldMatrix, out var toLocal);
        if (!Skins(mesh!))
        {
            into.Clear();
            into.vertices = (Vector3[])mesh!.vertices.Clone();
            into.normals = (Vector3[])mesh.normals.Clone();
            CopyRest(mesh, into);
            return;
        }
        Skin(mesh!, toLocal, into, copyArrays: true);
    }

    void Skin(Mesh mesh, Matrix4x4 after, Mesh into, bool copyArrays = false)
    {
        var binds = mesh.bindposes;
        int bonesN = boneArray.Length;
        if (palette.Length < bonesN) palette = new Matrix4x4[bonesN];
        var fallback = transform.localToWorldMatrix;
        for (int i = 0; i < bonesN; i++)
        {
            var b = boneArray[i];
            var bind = i < binds.Length ? binds[i] : Matrix4x4.Identity;
            // Row-vector order: bind pose first, then the bone's world matrix, then the caller's
            // final space. A missing bone takes the renderer's own matrix without a bind pose, so
            // its vertices stay rigid with the object.
            palette[i] = (b.IsAlive() ? bind * b!.localToWorldMatrix : fallback) * after;
        }
        var v = mesh.vertices;
        var n = mesh.normals;
        var w = mesh.boneWeights;
        int count = v.Length;
        Vector3[] ov = copyArrays ? new Vector3[count] : Grow(ref outV, count);
        Vector3[] on = copyArrays ? new Vector3[count] : Grow(ref outN, count);
        var fb = fallback * after;
        for (int i = 0; i < count; i++)
        {
            Two(w[i], out int b0, out float w0, out int b1, out float w1);
            // The cast turns a negative index into a huge one, so one comparison rejects both
            // ends. It tests bonesN because the palette never shrinks and may hold stale matrices
            // beyond that.
            var m0 = (uint)b0 < (uint)bonesN ? palette[b0] : fb;
            Vector3 p = Vector3.Transform(v[i], m0) * w0;
            Vector3 nn = i < n.Length ? Vector3.TransformNormal(n[i], m0) * w0 : Vector3.UnitY;
            if (w1 > 0f)
            {
                var m1 = (uint)b1 < (uint)bonesN ? palette[b1] : fb;
                p += Vector3.Transform(v[i], m1) * w1;
                if (i < n.Length) nn += Vector3.TransformNormal(n[i], m1) * w1;
            }
            ov[i] = p;
            // Opposed normals can cancel out, and normalising a zero vector would give NaN.
            on[i] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
        }
        if (copyArrays) into.Clear();
        into.vertices = ov;
        into.normals = on;
        if (copyArrays || skinnedVersion != mesh.Version) CopyRest(mesh, into);
        into.bounds = copyArrays ? into.bounds : bounds;
        if (copyArrays) into.RecalculateBounds();
    }

    static Vector3[] Grow(ref Vector3[] a, int n)
    {
        // An exact length is needed, not just enough room, because the whole array becomes the
        // mesh's vertices or normals.
        if (a.Length != n) a = new Vector3[n];
        return a;
    }

    static void CopyRest(Mesh from, Mesh into)
    {
        into.uv = from.uv;
        into.uv2 = from.uv2;
        into.colors32 = from.colors32;
        into.subMeshCount = from.subMeshCount;
        for (int s = 0; s < from.subMeshCount; s++) into.SetTriangles(from.GetTriangles(s), s, false);
    }

    // The two heaviest influences, normalised to sum to one.
    static void Two(in BoneWeight bw, out int b0, out float w0, out int b1, out float w1)
    {
        b0 = bw.boneIndex0; w0 = bw.weight0; b1 = bw.boneIndex1; w1 = bw.weight1;
        Consider(bw.boneIndex2, bw.weight2, ref b0, ref w0, ref b1, ref w1);
        Consider(bw.boneIndex3, bw.weight3, ref b0, ref w0, ref b1, ref w1);
        // Puts the heavier influence first, so a vertex with a single influence ends with w1 at
        // zero and skips the second transform.
        if (w1 > w0) { (b0, b1) = (b1, b0); (w0, w1) = (w1, w0); }
        float sum = w0 + w1;
        // A vertex with practically no weight follows b0 fully, which avoids dividing by zero.
        if (sum <= 1e-6f) { w0 = 1f; w1 = 0f; return; }
        w0 /= sum;
        w1 /= sum;
    }

    /// <summary>
    /// Replaces the lighter of the two kept influences when w is heavier. With weights 0.1, 0.2,
    /// 0.4, 0.3, the 0.4 displaces 0.1 and the 0.3 displaces 0.2; Two then scales 0.4 and 0.3 to
    /// about 0.57 and 0.43.
    /// </summary>
    static void Consider(int b, float w, ref int b0, ref float w0, ref int b1, ref float w1)
    {
        if (w <= 0f) return;
        if (w > w0 && w0 <= w1) { b0 = b; w0 = w; }
        else if (w > w1) { b1 = b; w1 = w; }
    }

    internal override void EngineDestroy()
    {
        // Only the private skinned mesh is owned here; sharedMesh may serve other renderers and is
        // left alone.
        if (skinned is not null) DestroyImmediate(skinned);
        base.EngineDestroy();
    }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (SkinnedMeshRenderer)source;
        sharedMesh = s.sharedMesh;
        boneArray = new Transform?[s.boneArray.Length];
        for (int i = 0; i < boneArray.Length; i++)
        {
            var b = s.boneArray[i];
            // Bones copied along with the object are redirected to their clones through the map;
            // those outside it stay shared with the source.
            boneArray[i] = b is not null && map.TryGetValue(b, out var m) && m is Transform mt ? mt : b;
        }
        rootBone = s.rootBone is not null && map.TryGetValue(s.rootBone, out var rb) && rb is Transform rt ? rt : s.rootBone;
        local = s.local;
        updateWhenOffscreen = s.updateWhenOffscreen;
        quality = s.quality;
    }
}
