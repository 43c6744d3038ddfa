namespace NimbrelFPSRuntime.CoreModules;

/// <summary>A lookup-table asset that can tell how many entries it has.</summary>
public interface IScriptableMapping
{
    int GetMappingLength();
}
