namespace NimbrelFPSRuntime.CoreModules;

/// <summary>The name of an animator parameter with its name hash; two parameters are equal when their hashes are.</summary>
[Serializable]
public struct AnimatorParameter : IEquatable<AnimatorParameter>, Tarvel.Engine.ISerializationCallbackReceiver
{
    public static readonly AnimatorParameter none = new("");

    [Tarvel.Engine.SerializeField]
    string name;

    /// <summary>0 until computed.</summary>
    [Tarvel.Engine.SerializeField]
    int nameHash;

    public AnimatorParameter(string name)
    {
        this.name = name;
        nameHash = NameHash.Of(name);
    }

    public readonly string GetName() => name ?? "";

    public void SetName(string value)
    {
        name = value;
        nameHash = NameHash.Of(name);
    }

    /// <summary>The name hash, computed and kept when it was never computed.</summary>
    public int GetNameHash()
    {
        if (nameHash == 0) nameHash = NameHash.Of(name);
        return nameHash;
    }

    public void RegerenateHash() => nameHash = NameHash.Of(name);

    public override readonly bool Equals(object? obj) => obj is AnimatorParameter other && other.nameHash == nameHash;

    public readonly bool Equals(AnimatorParameter other) => other.nameHash == nameHash;

    public readonly bool Equals(string? other) => nameHash == NameHash.Of(other);

    public override readonly int GetHashCode() => HashCode.Combine(name, nameHash);

    public static bool operator ==(AnimatorParameter left, AnimatorParameter right) => left.Equals((object)right);

    public static bool operator !=(AnimatorParameter left, AnimatorParameter right) => !left.Equals((object)right);

    public static implicit operator AnimatorParameter(string name) => new(name);

    public static implicit operator int(AnimatorParameter parameter) => parameter.GetNameHash();

    /// <summary>Stored data written by hand names the parameter without its hash: a loaded name brings its own hash.</summary>
    void Tarvel.Engine.ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        if (!string.IsNullOrEmpty(name)) nameHash = NameHash.Of(name);
    }

    void Tarvel.Engine.ISerializationCallbackReceiver.OnBeforeSerialize() { }

    public override readonly string ToString() => GetName();
}
