/*
 * Describes one controller parameter by name and type; the hash is taken once in the constructor,
 * from the name after null has become empty, and neither can change later, so they stay in step.
 */
namespace Tarvel.Engine;

/// <summary>A parameter of an animator controller: name, hash, type and default value.</summary>
public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name ?? "";
        nameHash = Animator.StringToHash(this.name);
        this.type = type;
    }

    public string name { get; }

    public int nameHash { get; }

    public AnimatorControllerParameterType type { get; }

    public float defaultFloat { get; set; }

    public int defaultInt { get; set; }

    public bool defaultBool { get; set; }

    public override string ToString() => $"{name} ({type})";
}
