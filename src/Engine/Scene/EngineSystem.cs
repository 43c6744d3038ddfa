namespace Tarvel.Engine;

/// <summary>
/// A module's hooks into the frame. Modules register one instance from a module initialiser;
/// <see cref="World"/> calls the hooks in the fixed frame order, systems sorted by <see cref="Order"/>.
/// </summary>
internal abstract class EngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>A new host starts: drop every static state of the module.</summary>
    public virtual void Reset() { }

    /// <summary>Step 1: the backend has written input; fix this frame's snapshot.</summary>
    public virtual void BeginFrame() { }

    /// <summary>Inside each fixed step, after <c>FixedUpdate</c>: the physics step and its callbacks.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>Step 6: animators evaluate.</summary>
    public virtual void Animate() { }

    /// <summary>Step 9: cameras by depth, then canvases by sorting order.</summary>
    public virtual void Render() { }

    /// <summary>
    /// Step 10: the GUI pass. A system that owns the immediate-mode GUI calls <paramref name="invokeOnGui"/>
    /// once per GUI event and returns true; when no system does, the engine calls it once.
    /// </summary>
    public virtual bool Gui(Action invokeOnGui) => false;

    /// <summary>After the frame's destroys and scene load.</summary>
    public virtual void EndFrame() { }

    /// <summary>The application quits.</summary>
    public virtual void Shutdown() { }
}
