namespace Tarvel.Engine;

/// <summary>Stores a non-public field with the component or record (scene files, data assets, copies).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
