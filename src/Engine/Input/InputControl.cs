namespace Tarvel.Engine;

/// <summary>
/// One control of an input device, named by its control path ("&lt;Keyboard&gt;/space", "&lt;Mouse&gt;/delta").
/// Controls are fixed engine objects: compare them by reference.
/// </summary>
public sealed class InputControl
{
    internal InputControl(int index, string device, string name, string displayName)
    {
        this.index = index;
        this.device = device;
        this.name = name;
        this.displayName = displayName;
        path = $"<{device}>/{name}";
    }

    internal readonly int index;

    /// <summary>The device's layout name: "Keyboard" or "Mouse".</summary>
    public string device { get; }

    /// <summary>The control's name within its device ("space", "leftShift", "delta/x").</summary>
    public string name { get; }

    /// <summary>The canonical path of the control.</summary>
    public string path { get; }

    /// <summary>A name to show to players ("Space", "Left Shift", "Left Button").</summary>
    public string displayName { get; }

    public override string ToString() => path;
}
