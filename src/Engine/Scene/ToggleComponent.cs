namespace Tarvel.Engine;

/// <summary>A component with an enabled switch (behaviours, renderers, colliders, cameras, lights, graphics).</summary>
public abstract class ToggleComponent : Component
{
    bool on = true;

    public bool enabled
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            if (IsAttached) Refresh();
        }
    }

    internal override bool EnabledSelf => on;
}
