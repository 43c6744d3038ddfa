using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// A named shader. Names map onto the engine's own programs (lit, unlit, effects and a few of their own) through
/// property aliases; a name without a mapping draws lit. Also holds the global shader values pushed to every draw.
/// </summary>
public sealed class Shader : EngineObject
{
    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly List<string> idNames = new();

    Shader(string name)
    {
        this.name = name;
        Definition = ShaderLibrary.Get(name);
    }

    internal ShaderDefinition Definition { get; }

    /// <summary>Render queue a new material of this shader starts with.</summary>
    public int renderQueue => Definition.Queue;

    /// <summary>Whether the device can draw this shader (every mapped shader can).</summary>
    public bool isSupported => true;

    /// <summary>The shader of that name; every name resolves (unknown names draw with the lit program).</summary>
    public static Shader Find(string name)
    {
        name ??= "";
        lock (byName)
        {
            if (!byName.TryGetValue(name, out var s) || !s.IsAlive()) byName[name] = s = new Shader(name);
            return s;
        }
    }

    /// <summary>Whether the shader declares the property (materials also answer for values set on them).</summary>
    public bool HasProperty(string property) => Definition.Declares(property);

    /// <summary>A stable number for a property name.</summary>
    public static int PropertyToID(string property)
    {
        lock (ids)
        {
            if (ids.TryGetValue(property, out int id)) return id;
            id = idNames.Count;
            ids[property] = id;
            idNames.Add(property);
            return id;
        }
    }

    /// <summary>The property name of an id from <see cref="PropertyToID"/>, or "" for an unknown id.</summary>
    internal static string PropertyName(int id)
    {
        lock (ids) return (uint)id < (uint)idNames.Count ? idNames[id] : "";
    }

    // Global values ------------------------------------------------------------------------

    /// <summary>Raised whenever a global value changes.</summary>
    internal static int GlobalVersion { get; private set; }

    static readonly Dictionary<string, Vector4> globalVectors = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> globalFloats = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Texture?> globalTextures = new(StringComparer.Ordinal);

    /// <summary>A vector every shader sees under that name.</summary>
    public static void SetGlobalVector(string property, Vector4 value) { globalVectors[property] = value; GlobalVersion++; }

    public static void SetGlobalColor(string property, Color value) => SetGlobalVector(property, value.ToVector4());

    public static void SetGlobalFloat(string property, float value) { globalFloats[property] = value; GlobalVersion++; }

    public static void SetGlobalTexture(string property, Texture? value) { globalTextures[property] = value; GlobalVersion++; }

    public static Vector4 GetGlobalVector(string property) => globalVectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public static Color GetGlobalColor(string property)
    {
        var v = GetGlobalVector(property);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public static float GetGlobalFloat(string property) => globalFloats.TryGetValue(property, out var f) ? f : 0f;

    public static Texture? GetGlobalTexture(string property) =>
        globalTextures.TryGetValue(property, out var t) && t.IsAlive() ? t : null;

    internal static void ResetGlobals()
    {
        globalVectors.Clear();
        globalFloats.Clear();
        globalTextures.Clear();
        GlobalVersion++;
    }
}
