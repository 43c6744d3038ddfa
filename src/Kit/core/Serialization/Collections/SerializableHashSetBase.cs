using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.Serialization.Collections;

/// <summary>Hook receiver of the serializable hashset wrappers: converts between the live collection and its stored form.</summary>
[Serializable]
public abstract class SerializableHashSetBase : ISerializationCallbackReceiver
{
    /// <summary>Rebuilds the live collection from the stored form, then drops the stored form.</summary>
    public abstract void OnAfterDeserialize();

    /// <summary>Writes the live collection into the stored form.</summary>
    public abstract void OnBeforeSerialize();
}
