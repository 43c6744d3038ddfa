using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>References kept as the same objects across a write and read in one process (copies made through stored data).</summary>
internal sealed class IdentityRefs : ObjectRefs
{
    readonly List<EngineObject> table = new();

    public override void Write(JsonText w, EngineObject obj, Type declared)
    {
        w.BeginObject();
        w.Key("$same");
        w.Int(table.Count);
        w.EndObject();
        table.Add(obj);
    }

    public override EngineObject? Read(JsonElement e, Type declared, string what)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$same", out var i) && i.TryGetInt32(out int index) && index >= 0 && index < table.Count)
            return declared.IsInstanceOfType(table[index]) ? table[index] : null;
        return base.Read(e, declared, what);
    }
}
