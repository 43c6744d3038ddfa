namespace Tarvel.Engine.UI;

/// <summary>Base of the UI toolkit's components: a behaviour on an object with a rectangle transform.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's rectangle (added in place of a plain transform when the component wakes).</summary>
    public RectTransform rectTransform => transform as RectTransform ?? EnsureRect();

    /// <summary>Enabled and active in the hierarchy.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    internal RectTransform EnsureRect()
    {
        if (transform is RectTransform rt) return rt;
        return (RectTransform)sceneObject.AddComponentInstance(new RectTransform());
    }

    internal override void EngineAwake()
    {
        EnsureRect();
        base.EngineAwake();
    }
}
