/*
 * Stores property values in three dictionaries keyed by name and counts changes in Version, so a
 * reader can compare that number with one it kept instead of comparing contents. The setters write
 * and raise Version only when the stored value differs; the overloads taking an id turn it into a
 * name and forward. Getters answer a missing name with zero or null, and the Has methods tell such
 * a default from a stored value.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Per-renderer overrides of material values (colours, floats, vectors, textures) by property name.</summary>
public sealed class MaterialPropertyBlock
{
    /// <summary>
    /// Colours are stored here too, as vectors, so a colour and a vector set under one name
    /// overwrite each other and HasColor equals HasVector.
    /// </summary>
    internal readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    /// <summary>Raised whenever a value changes.</summary>
    internal int Version { get; private set; }

    public bool isEmpty => vectors.Count == 0 && floats.Count == 0 && textures.Count == 0;

    public void Clear()
    {
        // Clearing an empty block is no change, so Version stays and readers do not refresh for
        // nothing.
        if (isEmpty) return;
        vectors.Clear(); floats.Clear(); textures.Clear();
        Version++;
    }

    public void SetColor(string property, Color value) => SetVector(property, value.ToVector4());

    public void SetColor(int id, Color value) => SetColor(Shader.PropertyName(id), value);

    public void SetVector(string property, Vector4 value)
    {
        if (vectors.TryGetValue(property, out var old) && old == value) return;
        vectors[property] = value;
        Version++;
    }

    public void SetVector(int id, Vector4 value) => SetVector(Shader.PropertyName(id), value);

    public void SetFloat(string property, float value)
    {
        // Equals treats NaN as equal to NaN, unlike the == operator, so storing NaN repeatedly
        // raises Version just once.
        if (floats.TryGetValue(property, out var old) && old.Equals(value)) return;
        floats[property] = value;
        Version++;
    }

    public void SetFloat(int id, float value) => SetFloat(Shader.PropertyName(id), value);

    public void SetTexture(string property, Texture? value)
    {
        // The lookup must succeed first: setting null on a new name is therefore a change, and it
        // leaves an entry for which HasTexture is true.
        if (textures.TryGetValue(property, out var old) && ReferenceEquals(old, value)) return;
        textures[property] = value;
        Version++;
    }

    public void SetTexture(int id, Texture? value) => SetTexture(Shader.PropertyName(id), value);

    public Color GetColor(string property)
    {
        var v = GetVector(property);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;

    public float GetFloat(string property) => floats.TryGetValue(property, out var f) ? f : 0f;

    /// <summary>
    /// A texture destroyed after it was set reads as null, though its entry stays and HasTexture
    /// still reports it.
    /// </summary>
    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var t) && t.IsAlive() ? t : null;

    public bool HasColor(string property) => vectors.ContainsKey(property);

    public bool HasVector(string property) => vectors.ContainsKey(property);

    public bool HasFloat(string property) => floats.ContainsKey(property);

    public bool HasTexture(string property) => textures.ContainsKey(property);

    /// <summary>Copies every value of another block into this one (cleared first).</summary>
    internal void CopyFrom(MaterialPropertyBlock other)
    {
        vectors.Clear(); floats.Clear(); textures.Clear();
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
        // Raised once per copy, even when the values match the former ones; the other block's own
        // Version is not taken over.
        Version++;
    }
}
