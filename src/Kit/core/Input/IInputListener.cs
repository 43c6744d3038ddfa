namespace NimbrelFPSRuntime.CoreModules.InputSystem;

/// <summary>A component that subscribes to input actions in its enable hook and unsubscribes in its disable hook.</summary>
public interface IInputListener
{
    void RegisterInputActions();

    void RemoveInputActions();
}
