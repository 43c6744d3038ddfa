namespace Tarvel.Engine;

/// <summary>Writes named values into a component's "fields" object (see <see cref="ISceneFields"/>).</summary>
internal sealed class SceneFieldWriter
{
    readonly JsonText w;
    readonly FieldMapper mapper;

    internal SceneFieldWriter(JsonText w, FieldMapper mapper)
    {
        this.w = w;
        this.mapper = mapper;
    }

    /// <summary>Writes <paramref name="value"/> under <paramref name="name"/>; a value that cannot be stored is logged and left out.</summary>
    public void Write<T>(string name, T value)
    {
        var mark = w.Mark();
        try
        {
            w.Key(name);
            mapper.WriteValue(w, value, typeof(T), 1);
        }
        catch (ArgumentException e)
        {
            w.Rewind(mark);
            Log.Warning($"{mapper.context}: {name} not stored: {e.Message}");
        }
    }

    /// <summary>Writes a value of a type known only at run time.</summary>
    public void WriteBoxed(string name, object? value, Type type)
    {
        var mark = w.Mark();
        try
        {
            w.Key(name);
            mapper.WriteValue(w, value, type, 1);
        }
        catch (ArgumentException e)
        {
            w.Rewind(mark);
            Log.Warning($"{mapper.context}: {name} not stored: {e.Message}");
        }
    }
}
