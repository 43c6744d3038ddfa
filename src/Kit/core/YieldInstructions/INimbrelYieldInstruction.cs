namespace NimbrelFPSRuntime.CoreModules;

/// <summary>A pausable, terminable wait with start, pause, termination and completion notifications.</summary>
public interface INimbrelYieldInstruction
{
    bool IsExecuting();

    bool IsPaused();

    void Pause();

    void Resume();

    void Terminate();

    event Action<NimbrelYieldInstruction> OnStartedCallback;

    event Action<NimbrelYieldInstruction> OnPausedCallback;

    event Action<NimbrelYieldInstruction> OnTerminatedCallback;

    event Action<NimbrelYieldInstruction> OnDoneCallback;
}
