namespace NimbrelFPSRuntime.CoreModules.Serialization.Collections;

/// <summary>Something that holds one stored value.</summary>
public interface ISerializationStorage<T>
{
    T GetStorageData();
}
