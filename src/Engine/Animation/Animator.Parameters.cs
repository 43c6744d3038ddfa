/*
 * Stores the animator's parameter values and converts between their types on access.
 * BindParameters builds parallel arrays from the controller, with one dictionary mapping name
 * hashes to the shared index. The public accessors by name hash the name and call the id
 * overloads, which go through Index and so bind the controller first if needed. Transition
 * conditions and speed multipliers read the same arrays directly.
 */
namespace Tarvel.Engine;

public sealed partial class Animator
{
    readonly Dictionary<int, int> paramIndex = new();
    AnimatorControllerParameter[] paramDefs = [];
    AnimatorControllerParameterType[] paramTypes = [];
    /// <summary>
    /// Only Float parameters live here. Int, Bool and Trigger values live in ints, with the last
    /// two stored as 0 or 1; both arrays have a slot for every parameter.
    /// </summary>
    float[] floats = [];
    int[] ints = [];

    void BindParameters(RuntimeAnimatorController c, bool keepValues)
    {
        // The dictionary is cleared and refilled below, so it has to be copied; the arrays are
        // replaced, so keeping the old references is enough.
        var oldIndex = keepValues ? new Dictionary<int, int>(paramIndex) : null;
        var oldFloats = floats;
        var oldInts = ints;
        var oldTypes = paramTypes;
        var defs = c.parameters;
        paramIndex.Clear();
        paramDefs = new AnimatorControllerParameter[defs.Count];
        paramTypes = new AnimatorControllerParameterType[defs.Count];
        floats = new float[defs.Count];
        ints = new int[defs.Count];
        for (int i = 0; i < defs.Count; i++)
        {
            var d = defs[i];
            paramDefs[i] = d;
            paramTypes[i] = d.type;
            // If two parameters share a hash, the first keeps it and the later one can be reached
            // only by index.
            paramIndex.TryAdd(d.nameHash, i);
            Default(i);
            // An old value survives only if a parameter with the same hash and type existed
            // before; others keep the default just set.
            if (oldIndex is not null && oldIndex.TryGetValue(d.nameHash, out int o) && oldTypes[o] == d.type)
            {
                floats[i] = oldFloats[o];
                ints[i] = oldInts[o];
            }
        }
    }

    void Default(int i)
    {
        var d = paramDefs[i];
        floats[i] = d.defaultFloat;
        // A trigger has no default of its own and starts unset.
        ints[i] = d.type switch
        {
            AnimatorControllerParameterType.Int => d.defaultInt,
            AnimatorControllerParameterType.Bool => d.defaultBool ? 1 : 0,
            _ => 0,
        };
    }

    void ResetParameters()
    {
        for (int i = 0; i < paramDefs.Length; i++) Default(i);
    }

    void UnbindParameters()
    {
        paramIndex.Clear();
        paramDefs = [];
        paramTypes = [];
        floats = [];
        ints = [];
    }

    /// <summary>Copies of the controller's parameters (names, hashes, types and defaults).</summary>
    public AnimatorControllerParameter[] parameters => EnsureBound() ? (AnimatorControllerParameter[])paramDefs.Clone() : [];

    public int parameterCount => EnsureBound() ? paramDefs.Length : 0;

    /// <summary>The parameter at <paramref name="index"/>, or null.</summary>
    public AnimatorControllerParameter? GetParameter(int index) =>
        EnsureBound() && (uint)index < (uint)paramDefs.Length ? paramDefs[index] : null;

    /// <summary>
    /// Returns the array index or -1. The type is used only in the warning: a mismatch is not
    /// refused, because each caller converts according to paramTypes. Reads of unknown parameters
    /// stay silent and give 0 or false; writes warn.
    /// </summary>
    int Index(int hash, AnimatorControllerParameterType type, bool forWrite)
    {
        if (!EnsureBound()) return -1;
        if (paramIndex.TryGetValue(hash, out int i)) return i;
        if (forWrite) Warn(hash ^ (int)type, $"parameter hash {hash} ({type}) does not exist");
        return -1;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id)
    {
        int i = Index(id, AnimatorControllerParameterType.Float, false);
        return i < 0 ? 0f : paramTypes[i] == AnimatorControllerParameterType.Float ? floats[i] : ints[i];
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        int i = Index(id, AnimatorControllerParameterType.Float, true);
        if (i < 0) return;
        if (paramTypes[i] == AnimatorControllerParameterType.Float) floats[i] = value;
        else SetIntAt(i, (int)MathF.Round(value));
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id)
    {
        int i = Index(id, AnimatorControllerParameterType.Int, false);
        return i < 0 ? 0 : paramTypes[i] == AnimatorControllerParameterType.Float ? (int)MathF.Round(floats[i]) : ints[i];
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value)
    {
        int i = Index(id, AnimatorControllerParameterType.Int, true);
        if (i < 0) return;
        if (paramTypes[i] == AnimatorControllerParameterType.Float) floats[i] = value;
        else SetIntAt(i, value);
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id)
    {
        int i = Index(id, AnimatorControllerParameterType.Bool, false);
        return i >= 0 && (paramTypes[i] == AnimatorControllerParameterType.Float ? floats[i] != 0f : ints[i] != 0);
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        int i = Index(id, AnimatorControllerParameterType.Bool, true);
        if (i < 0) return;
        if (paramTypes[i] == AnimatorControllerParameterType.Float) floats[i] = value ? 1f : 0f;
        else SetIntAt(i, value ? 1 : 0);
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger(int)"/>.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>
    /// Shares the Bool path, so it also sets a Bool to true, an Int to 1 and a Float to 1.
    /// </summary>
    public void SetTrigger(int id) => SetBool(id, true);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => SetBool(id, false);

    /// <summary>
    /// Keeps Bool and Trigger at exactly 0 or 1, so SetInteger with 5 on a Bool reads back as 1.
    /// </summary>
    void SetIntAt(int i, int value) =>
        ints[i] = paramTypes[i] is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger ? (value != 0 ? 1 : 0) : value;

    /// <summary>A clip curve drives a float parameter (absent or non-float parameters are left alone).</summary>
    internal void SetCurveFloat(int hash, float value)
    {
        // Looks up directly, without binding or warning; with nothing bound the dictionary is
        // empty and the value is dropped.
        if (paramIndex.TryGetValue(hash, out int i) && paramTypes[i] == AnimatorControllerParameterType.Float) floats[i] = value;
    }
}
