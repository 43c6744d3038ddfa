namespace Tarvel.Engine;

/// <summary>
/// The humanoid bone map of a model: the name of the transform that plays each <see cref="HumanBodyBones"/> role.
/// An animator finds its bones by these names among its descendants.
/// </summary>
public sealed class Avatar : EngineObject
{
    readonly string?[] names = new string?[(int)HumanBodyBones.LastBone];

    public Avatar() { }

    public Avatar(string name) => this.name = name ?? "";

    /// <summary>True when at least one bone is mapped.</summary>
    public bool isHuman
    {
        get
        {
            foreach (var n in names)
                if (!string.IsNullOrEmpty(n)) return true;
            return false;
        }
    }

    public bool isValid => !IsDestroyed;

    /// <summary>Maps <paramref name="bone"/> to the transform named <paramref name="boneName"/> (null or empty: unmapped).</summary>
    public void SetBoneName(HumanBodyBones bone, string? boneName)
    {
        if ((uint)bone < (uint)names.Length) names[(int)bone] = string.IsNullOrEmpty(boneName) ? null : boneName;
    }

    /// <summary>The transform name mapped to <paramref name="bone"/>, or null.</summary>
    public string? GetBoneName(HumanBodyBones bone) => (uint)bone < (uint)names.Length ? names[(int)bone] : null;
}
