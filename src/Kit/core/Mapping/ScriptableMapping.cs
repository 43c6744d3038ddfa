using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>Base of the kit's data assets whose whole content is one lookup table.</summary>
public abstract class ScriptableMapping : DataAsset, IScriptableMapping
{
    public abstract int GetMappingLength();
}
