namespace NimbrelFPSRuntime.CoreModules.Serialization.Collections;

/// <summary>Base of the one-value storage boxes.</summary>
[Serializable]
public abstract class SerializationStorageBase;
