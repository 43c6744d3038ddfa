/*
 * Hands its base dictionary the two serialized fields through overrides that return and replace
 * the array references themselves; either array may be null, and nothing here checks that their
 * lengths match.
 */
using NimbrelFPSRuntime.CoreModules.Serialization.Collections;

using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>Custom values by name, stored as two parallel arrays.</summary>
[Serializable]
public class CustomDatas : SerializableDictionary<string, CustomValue>
{
    [SerializeField]
    string[]? keys;

    [SerializeField]
    CustomValue[]? values;

    public override string[]? GetKeys() => keys;

    public override CustomValue[]? GetValues() => values;

    public override void SetKeys(string[]? keys) => this.keys = keys;

    public override void SetValues(CustomValue[]? values) => this.values = values;
}
