/*
 * Stores shader values by property name and resolves them, through the shader's definition, into a
 * shared DrawState plus a tint, emission and light share for each draw. The property setters raise
 * Version, which tells Resolve when its cached result is out of date. Draws with a non-empty
 * property block skip that cache and are resolved afresh, with the block's values taking
 * precedence over the material's. Resolution ends in DrawState.Intern, so different materials with
 * equal resolved values can get the same state and batch together.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>A shader with colours, textures, floats, vectors and keywords by property name.</summary>
public sealed class Material : EngineObject
{
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    Shader shaderRef;
    /// <summary>
    /// Null means the shader's queue applies.
    /// </summary>
    int? queue;

    // Resolved draw values for draws without a property block.
    int resolvedVersion = -1;
    /// <summary>
    /// Usable only while resolvedVersion equals Version and the textures inside are alive. The
    /// version starts at -1, which Version never equals at first, so the first Resolve does the
    /// work.
    /// </summary>
    DrawState? resolvedState;
    Color resolvedTint, resolvedEmission;
    float resolvedLit;

    public Material(Shader shader)
    {
        shaderRef = shader ?? Shader.Find("Standard");
        name = shaderRef.name;
    }

    /// <summary>A copy of another material's shader, queue, properties and keywords.</summary>
    public Material(Material source) : this(source.shader)
    {
        // Replaces the shader's name, which the chained constructor has just set.
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>Raised whenever anything about the material changes.</summary>
    internal int Version { get; private set; }

    public Shader shader
    {
        get => shaderRef;
        // Stored values survive a shader change; the new definition decides which of them are
        // read.
        set { shaderRef = value ?? Shader.Find("Standard"); Version++; }
    }

    /// <summary>Draw order bucket (the shader's unless set): below 2500 opaque, from 2500 on transparent.</summary>
    public int renderQueue
    {
        get => queue ?? shaderRef.renderQueue;
        // A negative value drops the material's own queue and returns to the shader's.
        set { queue = value < 0 ? null : value; Version++; }
    }

    /// <summary>Recorded; the renderer batches whether or not it is set.</summary>
    public bool enableInstancing { get; set; } = true;

    /// <summary>The main colour ("_Color").</summary>
    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>Tiling of the main texture ("_MainTex_ST" x and y).</summary>
    public Vector2 mainTextureScale
    {
        get { var st = MainSt(); return new Vector2(st.X, st.Y); }
        // Keeps the offset half: tiling (2, 2) over a stored (1, 1, 0.5, 0) gives (2, 2, 0.5, 0).
        set { var st = MainSt(); SetVector("_MainTex_ST", new Vector4(value.X, value.Y, st.Z, st.W)); }
    }

    /// <summary>Offset of the main texture ("_MainTex_ST" z and w).</summary>
    public Vector2 mainTextureOffset
    {
        get { var st = MainSt(); return new Vector2(st.Z, st.W); }
        set { var st = MainSt(); SetVector("_MainTex_ST", new Vector4(st.X, st.Y, value.X, value.Y)); }
    }

    Vector4 MainSt() => vectors.TryGetValue("_MainTex_ST", out var v) ? v : new Vector4(1, 1, 0, 0);

    /// <summary>
    /// Colours and vectors live in separate tables, so one name can hold both; GetColor then
    /// prefers the colour and GetVector the vector. Version rises even when the value is unchanged.
    /// </summary>
    public void SetColor(string property, Color value) { colors[property] = value; Version++; }

    public void SetColor(int id, Color value) => SetColor(Shader.PropertyName(id), value);

    /// <summary>The colour (white when unset; a vector of that name reads as a colour).</summary>
    public Color GetColor(string property)
    {
        if (colors.TryGetValue(property, out var c)) return c;
        if (vectors.TryGetValue(property, out var v)) return new Color(v.X, v.Y, v.Z, v.W);
        return Color.white;
    }

    public Color GetColor(int id) => GetColor(Shader.PropertyName(id));

    public void SetFloat(string property, float value) { floats[property] = value; Version++; }

    public void SetFloat(int id, float value) => SetFloat(Shader.PropertyName(id), value);

    /// <summary>
    /// An unset property reads as 0, just like one set to 0; TryFloat tells them apart.
    /// </summary>
    public float GetFloat(string property) => floats.TryGetValue(property, out var f) ? f : 0f;

    public float GetFloat(int id) => GetFloat(Shader.PropertyName(id));

    public void SetInt(string property, int value) => SetFloat(property, value);

    /// <summary>
    /// The cast truncates toward zero, so a stored 2.9 reads as 2.
    /// </summary>
    public int GetInt(string property) => (int)GetFloat(property);

    public void SetVector(string property, Vector4 value) { vectors[property] = value; Version++; }

    public void SetVector(int id, Vector4 value) => SetVector(Shader.PropertyName(id), value);

    /// <summary>The vector (zero when unset; a colour of that name reads as a vector).</summary>
    public Vector4 GetVector(string property)
    {
        if (vectors.TryGetValue(property, out var v)) return v;
        if (colors.TryGetValue(property, out var c)) return c.ToVector4();
        return Vector4.Zero;
    }

    public Vector4 GetVector(int id) => GetVector(Shader.PropertyName(id));

    /// <summary>
    /// A null value still leaves its key behind, so HasProperty reports the name while GetTexture
    /// returns null.
    /// </summary>
    public void SetTexture(string property, Texture? value) { textures[property] = value; Version++; }

    public void SetTexture(int id, Texture? value) => SetTexture(Shader.PropertyName(id), value);

    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var t) && t.IsAlive() ? t : null;

    public Texture? GetTexture(int id) => GetTexture(Shader.PropertyName(id));

    /// <summary>Whether the shader declares the property or a value of that name was set on this material.</summary>
    public bool HasProperty(string property) =>
        shaderRef.HasProperty(property) || colors.ContainsKey(property) || floats.ContainsKey(property)
        || vectors.ContainsKey(property) || textures.ContainsKey(property);

    public bool HasProperty(int id) => HasProperty(Shader.PropertyName(id));

    /// <summary>
    /// Version rises only if the set really changed, so repeated calls keep the cached state.
    /// </summary>
    public void EnableKeyword(string keyword) { if (keywords.Add(keyword)) Version++; }

    public void DisableKeyword(string keyword) { if (keywords.Remove(keyword)) Version++; }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The enabled keywords.</summary>
    public string[] shaderKeywords
    {
        get => keywords.ToArray();
        set
        {
            keywords.Clear();
            if (value is not null) foreach (var k in value) keywords.Add(k);
            Version++;
        }
    }

    /// <summary>Copies shader-independent values: queue, colours, floats, vectors, textures and keywords.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        // Overwrites the queue even with null, but merges the rest: values and keywords found only
        // on this material stay.
        queue = source.queue;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var k in source.keywords) keywords.Add(k);
        Version++;
    }

    // Resolution into draw state -----------------------------------------------------------

    /// <summary>The draw state and per-instance values of this material under an optional property block.</summary>
    internal void Resolve(MaterialPropertyBlock? block, out DrawState state, out Color tint, out Color emission, out float lit)
    {
        if (block is null || block.isEmpty)
        {
            // Destroying a texture doesn't raise Version, so liveness is checked separately.
            if (resolvedVersion != Version || resolvedState is null || !TexturesAlive(resolvedState))
            {
                ResolveNow(null, out resolvedState, out resolvedTint, out resolvedEmission, out resolvedLit);
                resolvedVersion = Version;
            }
            state = resolvedState;
            tint = resolvedTint;
            emission = resolvedEmission;
            lit = resolvedLit;
            return;
        }
        // Not cached, because a block's contents can change without touching this material's
        // Version.
        ResolveNow(block, out state, out tint, out emission, out lit);
    }

    static bool TexturesAlive(DrawState s) =>
        (s.MainTexture is null || s.MainTexture.IsAlive()) && (s.SecondTexture is null || s.SecondTexture.IsAlive());

    void ResolveNow(MaterialPropertyBlock? b, out DrawState state, out Color tint, out Color emission, out float lit)
    {
        var def = shaderRef.Definition;
        tint = Color.white;
        // The first listed property that has a value wins; the jump skips the reset to white
        // below.
        foreach (var p in def.ColorProperties)
            if (TryColor(b, p, out tint)) goto tintDone;
        // A failed TryColor overwrites tint with default, so white has to be set again.
        tint = Color.white;
    tintDone:
        emission = Color.black;
        foreach (var p in def.EmissionProperties)
            if (TryColor(b, p, out emission)) break;
        if (def.EmissionScaleProperty is { } es && TryFloat(b, es, out float scale)) emission *= scale;
        // Set last, so neither the source colour's alpha nor the scale reaches the result.
        emission.a = 1f;
        lit = 1f;
        if (def.LitProperty is { } lp && TryFloat(b, lp, out float l)) lit = l;

        var blend = def.Blend;
        // Exactly 1 selects additive and any other set value alpha; an unset property keeps the
        // definition's blend.
        if (def.BlendFactorProperty is { } bf && TryFloat(b, bf, out float dst))
            blend = dst == 1f ? BlendKind.Additive : BlendKind.Alpha;
        // Only lifts opaque to alpha, so an additive blend chosen above stays.
        if (def.TransparentSwitch is { } ts && TryFloat(b, ts, out float on) && on > 0.5f && blend == BlendKind.Opaque)
            blend = BlendKind.Alpha;
        bool zWrite = def.ZWrite;
        if (TryFloat(b, "_ZWrite", out float zw)) zWrite = zw > 0.5f;
        bool cull = def.CullBack;
        // "_Cull" is read only when "_CullMode" is unset. A value of 2 culls back faces; others
        // turn that off.
        if (TryFloat(b, "_CullMode", out float cm) || TryFloat(b, "_Cull", out cm)) cull = (int)cm == 2;

        Texture? main = null;
        foreach (var p in def.TextureProperties)
        {
            // A missing or destroyed texture gives null, so the search moves on to the next name.
            main = TryTexture(b, p);
            if (main is not null) break;
        }
        Texture? second = def.SecondTexture is { } st ? TryTexture(b, st) : null;

        Span<Vector4> P = stackalloc Vector4[4];
        // Packs the shader's parameters into four vectors. Unset ones become zero here, unlike
        // GetColor, which falls back to white.
        foreach (var slot in def.Params)
        {
            Vector4 v;
            int n;
            switch (slot.Kind)
            {
                case ParamKind.Float:
                    v = new Vector4(TryFloat(b, slot.Property, out float f) ? f : 0f, 0, 0, 0);
                    n = 1;
                    break;
                case ParamKind.Color:
                    v = TryColor(b, slot.Property, out var c) ? c.ToVector4() : Vector4.Zero;
                    n = 4;
                    break;
                default:
                    v = TryVector(b, slot.Property, out var vv) ? vv : Vector4.Zero;
                    n = 4;
                    break;
            }
            // Stops at the vector's end: a colour placed at component 2 writes its x and y into Z
            // and W, and the rest is dropped.
            for (int i = 0; i < n && slot.Component + i < 4; i++)
                SetComponent(ref P[slot.Slot], slot.Component + i, Component(v, i));
        }
        Vector4 mainSt = TryVector(b, "_MainTex_ST", out var stv) ? stv : new Vector4(1, 1, 0, 0);

        // Textures enter the key by instance id, with 0 for none, while the objects go to Intern
        // separately. Tint, emission and lit stay out, so draws differing only in those can share
        // a state.
        var key = new DrawState.Key(def.Program, blend, zWrite, cull, def.DepthOffset, def.VertexColor,
            main?.InstanceId ?? 0, second?.InstanceId ?? 0, P[0], P[1], P[2], P[3], mainSt);
        state = DrawState.Intern(key, main, second);
    }

    static float Component(Vector4 v, int i) => i switch { 0 => v.X, 1 => v.Y, 2 => v.Z, _ => v.W };

    static void SetComponent(ref Vector4 v, int i, float x)
    {
        switch (i)
        {
            case 0: v.X = x; break;
            case 1: v.Y = x; break;
            case 2: v.Z = x; break;
            default: v.W = x; break;
        }
    }

    /// <summary>
    /// Looks in the block's vectors, then this material's colours, then its vectors. The result
    /// tells an unset property from a set one, leaving the default to the caller.
    /// </summary>
    bool TryColor(MaterialPropertyBlock? b, string p, out Color c)
    {
        if (b is not null && b.vectors.TryGetValue(p, out var bv)) { c = new Color(bv.X, bv.Y, bv.Z, bv.W); return true; }
        if (colors.TryGetValue(p, out c)) return true;
        if (vectors.TryGetValue(p, out var v)) { c = new Color(v.X, v.Y, v.Z, v.W); return true; }
        c = default;
        return false;
    }

    /// <summary>
    /// Same order as TryColor, except that the material's vectors come before its colours.
    /// </summary>
    bool TryVector(MaterialPropertyBlock? b, string p, out Vector4 v)
    {
        if (b is not null && b.vectors.TryGetValue(p, out v)) return true;
        if (vectors.TryGetValue(p, out v)) return true;
        if (colors.TryGetValue(p, out var c)) { v = c.ToVector4(); return true; }
        v = default;
        return false;
    }

    bool TryFloat(MaterialPropertyBlock? b, string p, out float f)
    {
        if (b is not null && b.floats.TryGetValue(p, out f)) return true;
        return floats.TryGetValue(p, out f);
    }

    Texture? TryTexture(MaterialPropertyBlock? b, string p)
    {
        // A destroyed texture in the block falls through to the material's own.
        if (b is not null && b.textures.TryGetValue(p, out var bt) && bt.IsAlive()) return bt;
        return textures.TryGetValue(p, out var t) && t.IsAlive() ? t : null;
    }
}
