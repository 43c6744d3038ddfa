using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>
/// An animator state to cross-fade into: name, layer and fixed transition time, with the name hash.
/// Two states are equal when their hashes are; layer and time are ignored.
/// </summary>
[Serializable]
public struct AnimatorState : IEquatable<AnimatorState>, ISerializationCallbackReceiver
{
    public static readonly AnimatorState none = new("", 0, 0f);

    [SerializeField]
    string name;

    [SerializeField]
    int layer;

    /// <summary>Length in seconds of a fixed-time cross-fade into this state.</summary>
    [SerializeField]
    float fixedTime;

    [SerializeField]
    int nameHash;

    public AnimatorState(string name, int layer, float fixedTime)
    {
        this.name = name;
        this.layer = layer;
        this.fixedTime = fixedTime;
        nameHash = Animator.StringToHash(name);
    }

    public readonly string GetName() => name ?? "";

    public void SetName(string value)
    {
        name = value;
        nameHash = Animator.StringToHash(name);
    }

    public readonly int GetLayer() => layer;

    public void SetLayer(int value) => layer = value;

    public readonly float GetFixedTime() => fixedTime;

    public void SetFixedTime(float value) => fixedTime = value;

    public readonly int GetNameHash() => nameHash;

    /// <summary>Stores a hash as given; the name is left as it is.</summary>
    public void SetNameHash(int value) => nameHash = value;

    public override readonly bool Equals(object? obj) => obj is AnimatorState other && other.nameHash == nameHash;

    public readonly bool Equals(AnimatorState other) => other.nameHash == nameHash;

    public readonly bool Equals(string? other) => nameHash == Animator.StringToHash(other);

    public override readonly int GetHashCode() => HashCode.Combine(name, nameHash);

    public static bool operator ==(AnimatorState left, AnimatorState right) => left.Equals((object)right);

    public static bool operator !=(AnimatorState left, AnimatorState right) => !left.Equals((object)right);

    /// <summary>That name on layer 0 with a fixed time of 0.1 s.</summary>
    public static implicit operator AnimatorState(string name) => new(name, 0, 0.1f);

    public static implicit operator int(AnimatorState state) => state.nameHash;

    public static implicit operator string(AnimatorState state) => state.GetName();

    /// <summary>Stored data written by hand names the state without its hash: a loaded name brings its own hash.</summary>
    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        if (!string.IsNullOrEmpty(name)) nameHash = Animator.StringToHash(name);
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize() { }

    public override readonly string ToString() => GetName();
}
