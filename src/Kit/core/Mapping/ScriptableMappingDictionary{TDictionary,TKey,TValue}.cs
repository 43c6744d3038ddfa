using System.Diagnostics.CodeAnalysis;
using NimbrelFPSRuntime.CoreModules.Serialization.Collections;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>A lookup table held in a stored dictionary.</summary>
public class ScriptableMappingDictionary<TDictionary, TKey, TValue> : ScriptableMapping
    where TDictionary : SerializableDictionary<TKey, TValue>
    where TKey : notnull
{
    [SerializeField]
    TDictionary? mapping;

    TDictionary Mapping => mapping ?? throw new InvalidOperationException($"{GetType().Name} has no mapping");

    /// <summary>Adds the pair; false, with nothing changed, when the key is already present.</summary>
    public bool Add(TKey key, TValue value)
    {
        var m = Mapping;
        if (m.ContainsKey(key)) return false;
        m.Add(key, value);
        return true;
    }

    public bool Remove(TKey key) => Mapping.Remove(key);

    public void ClearMapping() => Mapping.Clear();

    public bool ContainsKey(TKey key) => Mapping.ContainsKey(key);

    /// <summary>The value of a present key; a missing key fails.</summary>
    public TValue GetValue(TKey key) => Mapping[key];

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => Mapping.TryGetValue(key, out value);

    /// <summary>Adds the pair or replaces the value of a present key.</summary>
    public void SetValue(TKey key, TValue value) => Mapping[key] = value;

    public TDictionary? GetMapping() => mapping;

    public void SetMapping(TDictionary? value) => mapping = value;

    /// <summary>The number of pairs; 0 without a dictionary.</summary>
    public override int GetMappingLength() => mapping?.Count ?? 0;
}
