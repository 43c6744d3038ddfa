using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// The resolved, shareable part of a draw: program, blend and depth state, textures and program parameters.
/// Draws whose states are equal (same <see cref="Id"/>) and share a mesh go into one instanced call; the tint,
/// emission and light share travel per instance.
/// </summary>
internal sealed class DrawState
{
    static readonly Dictionary<Key, DrawState> interned = new();
    static int nextId;

    DrawState(Key k, Texture? main, Texture? second, int id)
    {
        Program = k.Program;
        Blend = k.Blend;
        ZWrite = k.ZWrite;
        CullBack = k.CullBack;
        DepthOffset = k.DepthOffset;
        VertexColor = k.VertexColor;
        MainTexture = main;
        SecondTexture = second;
        P0 = k.P0; P1 = k.P1; P2 = k.P2; P3 = k.P3;
        MainSt = k.MainSt;
        Id = id;
    }

    public ShaderProgram Program { get; }

    public BlendKind Blend { get; }

    public bool ZWrite { get; }

    public bool CullBack { get; }

    /// <summary>Depth bias in units toward the camera (decals).</summary>
    public float DepthOffset { get; }

    public bool VertexColor { get; }

    public Texture? MainTexture { get; }

    public Texture? SecondTexture { get; }

    public Vector4 P0 { get; }

    public Vector4 P1 { get; }

    public Vector4 P2 { get; }

    public Vector4 P3 { get; }

    /// <summary>Main texture tiling (x, y) and offset (z, w).</summary>
    public Vector4 MainSt { get; }

    /// <summary>Equal for equal states within one world.</summary>
    public int Id { get; }

    public bool Transparent => Blend != BlendKind.Opaque;

    internal readonly record struct Key(
        ShaderProgram Program, BlendKind Blend, bool ZWrite, bool CullBack, float DepthOffset, bool VertexColor,
        int MainTex, int SecondTex, Vector4 P0, Vector4 P1, Vector4 P2, Vector4 P3, Vector4 MainSt);

    /// <summary>The shared state for these values.</summary>
    public static DrawState Intern(in Key k, Texture? main, Texture? second)
    {
        if (interned.TryGetValue(k, out var s) && (main is null || s.MainTexture.IsAlive()) && (second is null || s.SecondTexture.IsAlive()))
            return s;
        s = new DrawState(k, main, second, ++nextId);
        // Values animated every frame would otherwise grow the table without end; states already handed out stay valid.
        if (interned.Count >= 4096) interned.Clear();
        interned[k] = s;
        return s;
    }

    public static int Count => interned.Count;

    /// <summary>The one state of depth-only shadow casters (everything batches by mesh).</summary>
    public static DrawState ShadowCaster { get; } = new(default, null, null, 0);

    internal static void Reset() => interned.Clear();
}
