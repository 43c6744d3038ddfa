namespace Tarvel.Engine;

/// <summary>A named group of actions, switched on and off together.</summary>
public sealed class InputActionMap
{
    readonly List<InputAction> list = new();

    public InputActionMap(string? name = null)
    {
        this.name = name ?? "";
        actions = list.AsReadOnly();
    }

    public string name { get; }

    /// <summary>The asset that holds the map, or null.</summary>
    public InputActionAsset? asset { get; internal set; }

    public IReadOnlyList<InputAction> actions { get; }

    /// <summary>True while any of its actions is enabled.</summary>
    public bool enabled
    {
        get
        {
            foreach (var a in list) if (a.enabled) return true;
            return false;
        }
    }

    /// <summary>Adds a new, disabled action.</summary>
    public InputAction AddAction(string name, InputActionType type = InputActionType.Value, string? binding = null,
        string? interactions = null, string? expectedControlType = null)
    {
        var action = new InputAction(name, type, binding, interactions, expectedControlType) { actionMap = this };
        list.Add(action);
        return action;
    }

    /// <summary>The first action called <paramref name="actionName"/> (any case; "Map/Action" of this map also works), or null.</summary>
    public InputAction? FindAction(string? actionName, bool throwIfNotFound = false)
    {
        var found = Find(actionName);
        if (found is null && throwIfNotFound) throw new ArgumentException($"No action '{actionName}' in map '{name}'.", nameof(actionName));
        return found;
    }

    InputAction? Find(string? actionName)
    {
        if (string.IsNullOrEmpty(actionName)) return null;
        foreach (var a in list) if (a.name.Equals(actionName, StringComparison.OrdinalIgnoreCase)) return a;
        if (actionName.Length > name.Length + 1 && actionName[name.Length] == '/' &&
            actionName.StartsWith(name, StringComparison.OrdinalIgnoreCase))
            return Find(actionName[(name.Length + 1)..]);
        return null;
    }

    public void Enable()
    {
        foreach (var a in list) a.Enable();
    }

    /// <summary>Disables every action; presses in progress are cancelled.</summary>
    public void Disable()
    {
        foreach (var a in list) a.Disable();
    }

    public override string ToString() => name;
}
