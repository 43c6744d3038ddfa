using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>The name of an animator parameter with its name hash; two parameters are equal when their hashes are.</summary>
[Serializable]
public struct AnimatorParameter : IEquatable<AnimatorParameter>, ISerializationCallbackReceiver
{
    public static readonly AnimatorParameter none = new("");

    [SerializeField]
    string name;

    /// <summary>0 until computed.</summary>
    [SerializeField]
    int nameHash;

    public AnimatorParameter(string name)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
    }

    public readonly string GetName() => name ?? "";

    public void SetName(string value)
    {
        name = value;
        nameHash = Animator.StringToHash(name);
    }

    /// <summary>The name hash, computed and kept when it was never computed.</summary>
    public int GetNameHash()
    {
        if (nameHash == 0) nameHash = Animator.StringToHash(name);
        return nameHash;
    }

    public void RegerenateHash() => nameHash = Animator.StringToHash(name);

    public override readonly bool Equals(object? obj) => obj is AnimatorParameter other && other.nameHash == nameHash;

    public readonly bool Equals(AnimatorParameter other) => other.nameHash == nameHash;

    public readonly bool Equals(string? other) => nameHash == Animator.StringToHash(other);

    public override readonly int GetHashCode() => HashCode.Combine(name, nameHash);

    public static bool operator ==(AnimatorParameter left, AnimatorParameter right) => left.Equals((object)right);

    public static bool operator !=(AnimatorParameter left, AnimatorParameter right) => !left.Equals((object)right);

    public static implicit operator AnimatorParameter(string name) => new(name);

    public static implicit operator int(AnimatorParameter parameter) => parameter.GetNameHash();

    /// <summary>Stored data written by hand names the parameter without its hash: a loaded name brings its own hash.</summary>
    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        if (!string.IsNullOrEmpty(name)) nameHash = Animator.StringToHash(name);
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize() { }

    public override readonly string ToString() => GetName();
}
