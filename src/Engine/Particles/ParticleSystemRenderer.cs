namespace Tarvel.Engine;

/// <summary>
/// Draws a particle system's particles as camera-facing quads (plain or stretched along their velocity) with its
/// material, sorted with the other transparent draws by its bounds; casts and receives no shadows.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    static readonly List<ParticleSystemRenderer> enabledRenderers = new();
    ParticleSystem? system;
    ParticleBatch? own;
    Camera? builtFor;
    int builtFrame = -1;

    public ParticleSystemRenderer()
    {
        shadowCastingMode = ShadowCastingMode.Off;
        receiveShadows = false;
    }

    public ParticleSystemRenderMode renderMode { get; set; } = ParticleSystemRenderMode.Billboard;

    /// <summary>Stretched particles: extra length per metre per second of speed.</summary>
    public float velocityScale { get; set; }

    /// <summary>Stretched particles: length as a multiple of the particle's size.</summary>
    public float lengthScale { get; set; } = 2f;

    internal ParticleSystem? System => system is { IsDestroyed: false } ? system : system = GetComponent<ParticleSystem>();

    public override Bounds bounds => System?.WorldBounds() ?? new Bounds(transform.position, default);

    /// <summary>Fills <paramref name="mesh"/> with this renderer's quads as <paramref name="camera"/> sees them, in world space.</summary>
    public void BakeMesh(Mesh mesh, Camera camera)
    {
        var batch = new ParticleBatch();
        batch.Begin();
        batch.Append(this, camera);
        batch.Apply();
        mesh.vertices = batch.mesh.vertices;
        mesh.normals = batch.mesh.normals;
        mesh.uv = batch.mesh.uv;
        mesh.colors32 = batch.mesh.colors32;
        mesh.triangles = batch.mesh.triangles;
        mesh.bounds = batch.mesh.bounds;
    }

    /// <summary>Enabled particle renderers on active objects (unsorted).</summary>
    internal static IReadOnlyList<ParticleSystemRenderer> All => enabledRenderers;

    /// <summary>Whether <paramref name="camera"/> has anything of this renderer to draw.</summary>
    internal bool ShouldDraw(Camera camera) =>
        isActiveAndEnabled && sharedMaterial is { IsDestroyed: false } && System is { Count: > 0 } &&
        (camera.cullingMask & (1 << sceneObject.layer)) != 0;

    /// <summary>This renderer's own quad mesh for <paramref name="camera"/>, rebuilt once per camera and frame; draw it with an identity matrix.</summary>
    internal Mesh CameraMesh(Camera camera)
    {
        own ??= new ParticleBatch();
        if (builtFor != camera || builtFrame != Time.frameCount)
        {
            own.Begin();
            own.Append(this, camera);
            own.Apply();
            builtFor = camera;
            builtFrame = Time.frameCount;
        }
        return own.mesh;
    }

    internal override void EngineEnable() => enabledRenderers.Add(this);

    internal override void EngineDisable() => enabledRenderers.Remove(this);

    internal override void EngineDestroy()
    {
        if (own is not null) DestroyImmediate(own.mesh);
    }

    internal static void ResetAll() => enabledRenderers.Clear();

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (ParticleSystemRenderer)source;
        renderMode = s.renderMode;
        velocityScale = s.velocityScale;
        lengthScale = s.lengthScale;
    }
}
