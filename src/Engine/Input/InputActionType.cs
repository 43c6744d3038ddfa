namespace Tarvel.Engine;

/// <summary>How an action turns its controls' values into phases.</summary>
public enum InputActionType
{
    /// <summary>Started and performed when a control moves off zero, performed again on every change, cancelled back at zero.</summary>
    Value,

    /// <summary>Started and performed when pressed past the press point, cancelled when released.</summary>
    Button,

    /// <summary>Performed on every change of value; no started or cancelled phase (cancelled only when disabled).</summary>
    PassThrough,
}
