namespace NimbrelFPSRuntime.CoreModules;

/// <summary>A routine handle that can tell whether its run is still held.</summary>
public interface ICoroutineObjectBase
{
    bool IsProcessing();
}
