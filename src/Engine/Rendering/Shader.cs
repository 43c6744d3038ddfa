namespace Tarvel.Engine;

/// <summary>A named shader; names map onto the engine's own programs (lit, unlit, transparent, additive, instanced).</summary>
public sealed class Shader : EngineObject
{
    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);

    Shader(string name) => this.name = name;

    /// <summary>The shader of that name; every name resolves (unknown names draw with the lit program).</summary>
    public static Shader Find(string name)
    {
        lock (byName)
        {
            if (!byName.TryGetValue(name, out var s) || !s.IsAlive()) byName[name] = s = new Shader(name);
            return s;
        }
    }
}
