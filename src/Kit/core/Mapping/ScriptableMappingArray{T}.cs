using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>A lookup table indexed by position.</summary>
public class ScriptableMappingArray<T> : ScriptableMapping
{
    [SerializeField]
    T[]? mappingValues;

    public T[]? GetMappingValues() => mappingValues;

    public void SetMappingValues(T[]? values) => mappingValues = values;

    /// <summary>The element at <paramref name="index"/>, or the default value at or beyond the end.</summary>
    public T? GetMappingValue(int index)
    {
        var values = mappingValues ?? throw new InvalidOperationException($"{GetType().Name} has no values");
        return index < values.Length ? values[index] : default;
    }

    /// <summary>Writes the element at <paramref name="index"/>; does nothing at or beyond the end.</summary>
    public void SetMappingValue(int index, T value)
    {
        var values = mappingValues ?? throw new InvalidOperationException($"{GetType().Name} has no values");
        if (index < values.Length) values[index] = value;
    }

    /// <summary>The array's length; 0 without an array.</summary>
    public override int GetMappingLength() => mappingValues?.Length ?? 0;
}
