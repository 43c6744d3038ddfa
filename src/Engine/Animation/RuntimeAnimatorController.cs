namespace Tarvel.Engine;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters and layers of states and transitions. Built in code
/// (<see cref="AddParameter"/>, <see cref="AddLayer"/>) or loaded from a <c>.controller.json</c> file. One controller
/// can drive many animators; each keeps its own state, parameter values and behaviour copies.
/// </summary>
public sealed class RuntimeAnimatorController : EngineObject
{
    readonly List<AnimatorControllerLayer> layerList = new();
    readonly List<AnimatorControllerParameter> parameterList = new();

    /// <summary>Raised on every structural change, so animators know to rebind.</summary>
    internal int version;

    public RuntimeAnimatorController() { }

    public RuntimeAnimatorController(string name) => this.name = name ?? "";

    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;

    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;

    /// <summary>Adds a layer; the first one is the base layer, always at full weight.</summary>
    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer(this, name ?? "");
        layerList.Add(l);
        version++;
        return l;
    }

    /// <summary>Adds a parameter, or returns the one that already has that name.</summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        foreach (var p in parameterList)
            if (p.name == name) return p;
        var np = new AnimatorControllerParameter(name, type);
        parameterList.Add(np);
        version++;
        return np;
    }

    /// <summary>The distinct clips of every state (missing ones left out), in layer and state order.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var l in layerList)
                foreach (var s in l.states)
                    if (s.clip.IsAlive() && !list.Contains(s.clip)) list.Add(s.clip);
            return list.ToArray();
        }
    }

    internal void Touch() => version++;
}
