namespace Tarvel.Engine;

/// <summary>Adds the parts of a composite binding made by <see cref="InputAction.AddCompositeBinding"/>.</summary>
public readonly struct InputCompositeBuilder
{
    readonly InputAction action;
    readonly int compositeIndex;

    internal InputCompositeBuilder(InputAction action, int compositeIndex)
    {
        this.action = action;
        this.compositeIndex = compositeIndex;
    }

    /// <summary>The index of the composite binding in the action's list.</summary>
    public int bindingIndex => compositeIndex;

    /// <summary>Adds part <paramref name="part"/> ("modifier", "button", "up" ...) bound to <paramref name="path"/>.</summary>
    public InputCompositeBuilder With(string part, string path)
    {
        action.InsertPart(compositeIndex, part, path);
        return this;
    }
}
