namespace Tarvel.Engine;

/// <summary>
/// A set of named action maps, usually read from a data file with <see cref="FromJson"/>.
/// </summary>
/// <remarks>
/// The file is one JSON object; members not listed are ignored:
/// <code>
/// {
///   "name": "Controls",
///   "maps": [
///     { "name": "Player",
///       "actions": [
///         { "name": "Jump", "type": "Button", "bindings": [ "&lt;Keyboard&gt;/space", "&lt;Gamepad&gt;/buttonSouth" ] },
///         { "name": "Interact", "type": "Button", "interactions": "Hold(duration=0.8)", "bindings": [ "&lt;Keyboard&gt;/e" ] },
///         { "name": "Camera Horizontal", "type": "Value", "expectedControlType": "Axis", "bindings": [ "&lt;Mouse&gt;/delta/x" ] },
///         { "name": "Movement Vertical", "type": "Value", "bindings": [
///             { "composite": "1DAxis", "parts": [ { "name": "negative", "path": "&lt;Keyboard&gt;/s" },
///                                                 { "name": "positive", "path": "&lt;Keyboard&gt;/w" } ] } ] },
///         { "name": "Fast Save", "type": "Button", "bindings": [
///             { "path": "&lt;Keyboard&gt;/f5", "interactions": "" } ] } ] } ] }
/// </code>
/// "type" is "Button", "Value" (the default) or "PassThrough". A binding is a path, an object with "path" (and
/// optional "interactions"), or a composite with "composite" ("ButtonWithOneModifier", "1DAxis", "2DVector") and
/// its "parts". Paths are matched without regard to case; gamepad paths bind nothing while no gamepad exists.
/// </remarks>
public sealed class InputActionAsset : EngineObject
{
    readonly List<InputActionMap> maps = new();

    public InputActionAsset()
    {
        actionMaps = maps.AsReadOnly();
    }

    public IReadOnlyList<InputActionMap> actionMaps { get; }

    /// <summary>True while any action of any map is enabled.</summary>
    public bool enabled
    {
        get
        {
            foreach (var m in maps) if (m.enabled) return true;
            return false;
        }
    }

    /// <summary>Reads an asset from the JSON text described on this class; malformed text raises <see cref="ArgumentException"/>.</summary>
    public static InputActionAsset FromJson(string json) => InputActionJson.ReadAsset(json);

    public InputActionMap AddActionMap(string name)
    {
        var map = new InputActionMap(name) { asset = this };
        maps.Add(map);
        return map;
    }

    /// <summary>The first map called <paramref name="mapName"/> (any case), or null.</summary>
    public InputActionMap? FindActionMap(string? mapName, bool throwIfNotFound = false)
    {
        if (!string.IsNullOrEmpty(mapName))
            foreach (var m in maps)
                if (m.name.Equals(mapName, StringComparison.OrdinalIgnoreCase)) return m;
        if (throwIfNotFound) throw new ArgumentException($"No action map '{mapName}' in '{name}'.", nameof(mapName));
        return null;
    }

    /// <summary>
    /// The action at "Map/Action", or the first action of any map with that plain name (any case), or null.
    /// </summary>
    public InputAction? FindAction(string? actionNameOrPath, bool throwIfNotFound = false)
    {
        InputAction? found = null;
        if (!string.IsNullOrEmpty(actionNameOrPath))
        {
            int slash = actionNameOrPath.IndexOf('/');
            if (slash > 0) found = FindActionMap(actionNameOrPath[..slash])?.FindAction(actionNameOrPath[(slash + 1)..]);
            if (found is null)
                foreach (var m in maps)
                    if ((found = m.FindAction(actionNameOrPath)) is not null) break;
        }
        if (found is null && throwIfNotFound)
            throw new ArgumentException($"No action '{actionNameOrPath}' in '{name}'.", nameof(actionNameOrPath));
        return found;
    }

    /// <summary>Enables every map.</summary>
    public void Enable()
    {
        foreach (var m in maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in maps) m.Disable();
    }

    /// <summary>
    /// The binding overrides in force, as JSON text:
    /// {"bindings":[{"action":"Player/Jump","index":0,"path":"&lt;Keyboard&gt;/j"}]}.
    /// </summary>
    public string SaveBindingOverridesAsJson() => InputActionJson.WriteOverrides(this);

    /// <summary>
    /// Applies overrides saved by <see cref="SaveBindingOverridesAsJson"/>; with <paramref name="removeExisting"/>,
    /// other overrides are removed first. Entries naming no action or binding are skipped; malformed text raises
    /// <see cref="ArgumentException"/> and changes nothing.
    /// </summary>
    public void LoadBindingOverridesFromJson(string json, bool removeExisting = true) =>
        InputActionJson.ReadOverrides(this, json, removeExisting);

    public void RemoveAllBindingOverrides()
    {
        foreach (var m in maps)
            foreach (var a in m.actions) a.RemoveAllBindingOverrides();
    }

    internal override void DestroyNow()
    {
        Disable();
        base.DestroyNow();
    }
}
