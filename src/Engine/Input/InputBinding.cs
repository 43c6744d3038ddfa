namespace Tarvel.Engine;

/// <summary>
/// One binding of an action, copied by value: a control path, or a composite with its parts following it.
/// Two bindings are equal when their action, part name, effective path and interactions are equal, ignoring case.
/// </summary>
public struct InputBinding : IEquatable<InputBinding>
{
    /// <summary>The part name ("modifier", "up") for a part of a composite; the composite's name for a composite; else empty.</summary>
    public string name { readonly get => field ?? ""; set; }

    /// <summary>The authored path ("&lt;Keyboard&gt;/space"); for a composite, its kind ("ButtonWithOneModifier").</summary>
    public string path { readonly get => field ?? ""; set; }

    /// <summary>The path that replaces <see cref="path"/> at run time; null when there is none.</summary>
    public string? overridePath { get; set; }

    /// <summary>The path in use: the override when there is one, else the authored path.</summary>
    public readonly string effectivePath => overridePath ?? path;

    /// <summary>The binding's interactions text ("Hold(duration=0.5)"); empty when none.</summary>
    public string interactions { readonly get => field ?? ""; set; }

    /// <summary>The name of the action the binding belongs to.</summary>
    public string action { readonly get => field ?? ""; set; }

    /// <summary>This binding is a composite; its parts follow it in the action's list.</summary>
    public bool isComposite { get; set; }

    /// <summary>This binding is one part of the composite before it.</summary>
    public bool isPartOfComposite { get; set; }

    public readonly bool hasOverrides => overridePath is not null;

    public readonly bool Equals(InputBinding other) =>
        Same(action, other.action) && Same(name, other.name) && Same(effectivePath, other.effectivePath) &&
        Same(interactions, other.interactions);

    public override readonly bool Equals(object? obj) => obj is InputBinding b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(
        StringComparer.OrdinalIgnoreCase.GetHashCode(action), StringComparer.OrdinalIgnoreCase.GetHashCode(name),
        StringComparer.OrdinalIgnoreCase.GetHashCode(effectivePath), StringComparer.OrdinalIgnoreCase.GetHashCode(interactions));

    public static bool operator ==(InputBinding a, InputBinding b) => a.Equals(b);

    public static bool operator !=(InputBinding a, InputBinding b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.IsNullOrEmpty(action) ? effectivePath : $"{action}:{effectivePath}";

    static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
