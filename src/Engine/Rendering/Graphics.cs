using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Draws submitted by code for this frame, without scene objects; cameras pick them up when they render.</summary>
public static class Graphics
{
    /// <summary>Most matrices one explicit instanced draw takes.</summary>
    public const int MaxInstancesPerCall = 1023;

    internal static IRenderDevice? device;

    static readonly List<Explicit> draws = new();
    static Matrix4x4[] arena = new Matrix4x4[1024];
    static int arenaUsed;
    static bool warnedCount;

    internal struct Explicit
    {
        public Mesh mesh;
        public int subMesh;
        public Material material;
        public DrawState state;
        public Color tint, emission;
        public float lit;
        public int start, count, layer;
        public Camera? camera;
        public ShadowCastingMode shadows;
    }

    /// <summary>This frame's explicit draws.</summary>
    internal static List<Explicit> Draws => draws;

    internal static ReadOnlySpan<Matrix4x4> Matrices(in Explicit d) => new(arena, d.start, d.count);

    /// <summary>
    /// Draws <paramref name="count"/> copies of a sub-mesh (all of <paramref name="matrices"/> when negative) in one
    /// instanced call this frame, for one camera or every camera when <paramref name="camera"/> is null.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices, int count = -1,
        MaterialPropertyBlock? properties = null, ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true,
        int layer = 0, Camera? camera = null)
    {
        if (matrices is null) return;
        int n = count < 0 ? matrices.Length : Math.Min(count, matrices.Length);
        DrawMeshInstanced(mesh, submeshIndex, material, matrices.AsSpan(0, n), properties, castShadows, receiveShadows, layer, camera);
    }

    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, ReadOnlySpan<Matrix4x4> matrices,
        MaterialPropertyBlock? properties = null, ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true,
        int layer = 0, Camera? camera = null)
    {
        if (!mesh.IsAlive() || !material.IsAlive() || matrices.Length == 0) return;
        if ((uint)submeshIndex >= (uint)mesh.subMeshCount) return;
        if (matrices.Length > MaxInstancesPerCall)
        {
            if (!warnedCount) Log.Warning($"DrawMeshInstanced takes at most {MaxInstancesPerCall} matrices per call; the rest are not drawn");
            warnedCount = true;
            matrices = matrices[..MaxInstancesPerCall];
        }
        if (arenaUsed + matrices.Length > arena.Length)
            Array.Resize(ref arena, Math.Max(arena.Length * 2, arenaUsed + matrices.Length));
        matrices.CopyTo(arena.AsSpan(arenaUsed));
        material.Resolve(properties, out var state, out var tint, out var emission, out float lit);
        draws.Add(new Explicit
        {
            mesh = mesh,
            subMesh = submeshIndex,
            material = material,
            state = state,
            tint = tint,
            emission = emission,
            lit = lit,
            start = arenaUsed,
            count = matrices.Length,
            layer = layer,
            camera = camera,
            shadows = castShadows,
        });
        arenaUsed += matrices.Length;
    }

    /// <summary>Draws one sub-mesh under a matrix this frame.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null, int submeshIndex = 0,
        MaterialPropertyBlock? properties = null, ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true) =>
        DrawMeshInstanced(mesh, submeshIndex, material, new ReadOnlySpan<Matrix4x4>(in matrix), properties, castShadows, receiveShadows, layer, camera);

    /// <summary>Forgets the frame's explicit draws (after every camera drew).</summary>
    internal static void EndFrame()
    {
        draws.Clear();
        arenaUsed = 0;
    }

    internal static void Reset()
    {
        EndFrame();
        warnedCount = false;
    }
}
