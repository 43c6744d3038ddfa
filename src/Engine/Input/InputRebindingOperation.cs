namespace Tarvel.Engine;

/// <summary>
/// Waits for the player to press a key or mouse button and binds it to one binding of an action (as an
/// override). Made by <see cref="InputAction.PerformInteractiveRebinding"/>; configure it, then <see cref="Start"/>.
/// The press that completes it does not also trigger the action.
/// </summary>
public sealed class InputRebindingOperation : IDisposable
{
    readonly List<string> excluded = new();
    string? cancelPath;
    Action<InputRebindingOperation>? onComplete, onCancel;

    internal InputRebindingOperation(InputAction action, int bindingIndex)
    {
        this.action = action;
        this.bindingIndex = bindingIndex;
    }

    public InputAction action { get; }

    public int bindingIndex { get; }

    /// <summary>The control the player pressed, once completed.</summary>
    public InputControl? selectedControl { get; private set; }

    /// <summary>Waiting for a press.</summary>
    public bool started { get; private set; }

    public bool completed { get; private set; }

    public bool canceled { get; private set; }

    public bool isDisposed { get; private set; }

    /// <summary>A press of this control cancels the rebinding instead of binding it.</summary>
    public InputRebindingOperation WithCancelingThrough(string? controlPath)
    {
        cancelPath = controlPath;
        return this;
    }

    /// <summary>Ignores controls under this path: a device ("&lt;Mouse&gt;") or one control ("&lt;Keyboard&gt;/escape").</summary>
    public InputRebindingOperation WithControlsExcluding(string controlPath)
    {
        if (!string.IsNullOrEmpty(controlPath)) excluded.Add(controlPath);
        return this;
    }

    public InputRebindingOperation OnComplete(Action<InputRebindingOperation> callback)
    {
        onComplete = callback;
        return this;
    }

    public InputRebindingOperation OnCancel(Action<InputRebindingOperation> callback)
    {
        onCancel = callback;
        return this;
    }

    /// <summary>
    /// Starts listening from the next frame. A binding index that names no bindable binding (out of range, or a
    /// composite itself) cancels at once.
    /// </summary>
    public InputRebindingOperation Start()
    {
        if (isDisposed || started) return this;
        started = true;
        completed = canceled = false;
        selectedControl = null;
        var list = action.bindings;
        if ((uint)bindingIndex >= (uint)list.Count || list[bindingIndex].isComposite)
        {
            Cancel();
            return this;
        }
        InputActionSystem.AddRebind(this);
        return this;
    }

    /// <summary>Stops waiting and raises the cancel callback; the binding is unchanged.</summary>
    public void Cancel()
    {
        if (!started) return;
        started = false;
        canceled = true;
        InputActionSystem.RemoveRebind(this);
        Raise(onCancel, "cancel");
    }

    /// <summary>Stops waiting without callbacks and lets go of the callbacks.</summary>
    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        started = false;
        InputActionSystem.RemoveRebind(this);
        onComplete = onCancel = null;
    }

    /// <summary>Looks at this frame's presses.</summary>
    internal void Poll()
    {
        if (!started) return;
        if (cancelPath is not null && InputControls.Resolve(cancelPath) is { } cancel && InputControls.PressedThisFrame(cancel))
        {
            Cancel();
            return;
        }
        foreach (var control in InputControls.pickable)
        {
            if (!InputControls.PressedThisFrame(control) || IsExcluded(control)) continue;
            started = false;
            completed = true;
            selectedControl = control;
            InputActionSystem.RemoveRebind(this);
            action.ApplyBindingOverride(bindingIndex, control.path);
            action.AfterRebind();
            Raise(onComplete, "complete");
            return;
        }
    }

    /// <summary>Stops without callbacks (a new host).</summary>
    internal void Abandon() => started = false;

    bool IsExcluded(InputControl control)
    {
        foreach (var path in excluded)
            if (InputControls.PathStartsWith(control.path, path) || InputControls.Resolve(path) == control) return true;
        return false;
    }

    void Raise(Action<InputRebindingOperation>? callback, string what)
    {
        if (callback is null) return;
        try { callback(this); }
        catch (Exception e) { Log.Exception(e, $"rebinding of '{action}' {what}"); }
    }
}
