using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.Serialization.Collections;

/// <summary>Boxes one value (typically an array) where the serializer needs a single stored object.</summary>
[Serializable]
public class SerializationStorage<T> : SerializationStorageBase, ISerializationStorage<T>
{
    [SerializeField]
    T storageData = default!;

    public virtual T GetStorageData() => storageData;

    public void SetStorageData(T value) => storageData = value;
}
