using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Base of everything drawn in 3D: materials, shadow mode, sorting, property block, world bounds.</summary>
public abstract class Renderer : ToggleComponent
{
    Material?[] mats = [];
    MaterialPropertyBlock? block;
    Slot[] slots = [];

    struct Slot
    {
        public Material? material;
        public int materialVersion, blockVersion;
        public DrawState? state;
        public Color tint, emission;
        public float lit;
    }

    /// <summary>The shared materials, one per sub-mesh (extra ones draw the last sub-mesh again).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])mats.Clone();
        set => mats = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>The first shared material.</summary>
    public Material? sharedMaterial
    {
        get => mats.Length > 0 ? mats[0] : null;
        set
        {
            if (mats.Length == 0) mats = [value];
            else mats[0] = value;
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first use).</summary>
    public Material? material
    {
        get
        {
            var m = sharedMaterial;
            if (m is null) return null;
            if (owned.Length == 0 || !ReferenceEquals(owned[0], m))
            {
                m = new Material(m) { name = m.name + " (Instance)" };
                sharedMaterial = m;
                if (owned.Length == 0) owned = new Material?[1];
                owned[0] = m;
            }
            return m;
        }
        internal set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of its materials (made on first use).</summary>
    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < mats.Length; i++)
                if (mats[i] is { } m && !(i < owned.Length && ReferenceEquals(owned[i], m)))
                {
                    mats[i] = new Material(m) { name = m.name + " (Instance)" };
                    if (owned.Length < mats.Length) Array.Resize(ref owned, mats.Length);
                    owned[i] = mats[i];
                }
            return (Material?[])mats.Clone();
        }
        internal set => sharedMaterials = value;
    }

    Material?[] owned = [];

    internal Material?[] MaterialSlots => mats;

    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool receiveShadows { get; set; } = true;

    /// <summary>Order among transparent draws of one queue (higher draws later).</summary>
    public int sortingOrder { get; set; }

    public int sortingLayerID { get; set; }

    /// <summary>Keeps the renderer out of every pass while set, apart from its enabled switch.</summary>
    public bool forceRenderingOff { get; set; }

    /// <summary>True when a camera drew this renderer in the last frame.</summary>
    public bool isVisible => visibleFrame >= Time.frameCount - 1 && visibleFrame > 0;

    internal int visibleFrame;

    /// <summary>World-space bounds of what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Copies the values of <paramref name="properties"/> into this renderer's block (null clears it).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.isEmpty) { block = null; return; }
        block ??= new MaterialPropertyBlock();
        block.CopyFrom(properties);
    }

    /// <summary>Copies this renderer's block values into <paramref name="dest"/> (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (block is null) dest.Clear();
        else dest.CopyFrom(block);
    }

    public bool HasPropertyBlock() => block is not null && !block.isEmpty;

    /// <summary>The level-of-detail group this renderer belongs to, and its level there.</summary>
    internal LODGroup? lodGroup;
    internal int lodLevel;

    bool LodShows => lodGroup is null || !lodGroup.isActiveAndEnabled || lodGroup.selected == lodLevel;

    /// <summary>Whether this renderer can appear in a colour pass of a camera with that mask.</summary>
    internal bool DrawsInColor(int cullingMask) =>
        !forceRenderingOff && shadowCastingMode != ShadowCastingMode.ShadowsOnly && !destroyPending
        && (cullingMask & (1 << sceneObject.layer)) != 0 && LodShows;

    /// <summary>Adds this renderer's draws to a camera's list (the caller checked mask and switches).</summary>
    internal virtual void Collect(RenderList list) { }

    /// <summary>Whether this renderer can appear in the shadow pass of a light with that mask.</summary>
    internal bool CastsShadows(int lightMask) =>
        !forceRenderingOff && shadowCastingMode != ShadowCastingMode.Off && !destroyPending
        && (lightMask & (1 << sceneObject.layer)) != 0 && LodShows;

    /// <summary>Draw state and per-instance values of material slot <paramref name="i"/>, cached while nothing changes.</summary>
    internal void Resolve(int i, Material m, out DrawState state, out Color tint, out Color emission, out float lit)
    {
        if (block is null)
        {
            m.Resolve(null, out state, out tint, out emission, out lit);
            return;
        }
        if (slots.Length <= i) Array.Resize(ref slots, Math.Max(i + 1, mats.Length));
        ref var s = ref slots[i];
        if (s.state is null || !ReferenceEquals(s.material, m) || s.materialVersion != m.Version || s.blockVersion != block.Version)
        {
            m.Resolve(block, out var st, out s.tint, out s.emission, out s.lit);
            s.state = st;
            s.material = m;
            s.materialVersion = m.Version;
            s.blockVersion = block.Version;
        }
        state = s.state;
        tint = s.tint;
        emission = s.emission;
        lit = s.lit;
    }

    /// <summary>Adds one draw per material slot of a mesh under a world matrix.</summary>
    internal void CollectMesh(RenderList list, Mesh mesh, in Matrix4x4 world, in Bounds worldBounds)
    {
        int subs = mesh.subMeshCount;
        if (list.ShadowPass)
        {
            // One depth draw per sub-mesh that has a live material, whatever the material.
            int n = Math.Min(mats.Length, subs);
            for (int i = 0; i < n; i++)
            {
                if (!mats[i].IsAlive() || mesh.GetIndexCount(i) == 0) continue;
                Resolve(i, mats[i]!, out var st, out _, out _, out _);
                if (st.Transparent || mats[i]!.renderQueue >= 2500) continue;
                list.Add(this, mesh, i, mats[i]!, DrawState.ShadowCaster, Color.white, Color.black, 1f, world, worldBounds.center,
                    worldBounds.extents, 0);
            }
            return;
        }
        for (int i = 0; i < mats.Length; i++)
        {
            var m = mats[i];
            if (!m.IsAlive()) continue;
            int sub = Math.Min(i, subs - 1);
            if (mesh.GetIndexCount(sub) == 0) continue;
            Resolve(i, m!, out var state, out var tint, out var emission, out float lit);
            list.Add(this, mesh, sub, m!, state, tint, emission, lit, world, worldBounds.center, worldBounds.extents, sortingOrder);
        }
        visibleFrame = Time.frameCount;
    }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        var s = (Renderer)source;
        mats = (Material?[])s.mats.Clone();
        shadowCastingMode = s.shadowCastingMode;
        receiveShadows = s.receiveShadows;
        sortingOrder = s.sortingOrder;
        sortingLayerID = s.sortingLayerID;
        forceRenderingOff = s.forceRenderingOff;
        if (s.block is not null) SetPropertyBlock(s.block);
    }
}
