namespace Tarvel.Engine;

/// <summary>
/// Hooks the field serializer calls on every stored object that has them (components, data assets, nested records):
/// <see cref="OnBeforeSerialize"/> before it reads the object's stored fields, <see cref="OnAfterDeserialize"/>
/// after it has written them.
/// </summary>
public interface ISerializationCallbackReceiver
{
    /// <summary>Called after the serializer has written the object's stored fields.</summary>
    void OnAfterDeserialize();

    /// <summary>Called before the serializer reads the object's stored fields.</summary>
    void OnBeforeSerialize();
}
