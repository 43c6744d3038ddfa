namespace Tarvel.Engine;

/// <summary>
/// Code attached to an animator state or sub-state machine. Each animator that uses the controller gets its own copy
/// (a new instance with copies of the stored fields of the one added to the controller), reachable through <see cref="Animator.GetBehaviour{T}"/>.
/// Behaviours on a state machine hear the state callbacks of every state inside it.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The state started playing (a transition into it began).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Every animator update while the state plays, after its time advanced.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The state stopped playing (a transition out of it ended).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>After the root motion of the update was computed.</summary>
    public virtual void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>In the IK pass of the state's layer, before the animator's own IK callbacks.</summary>
    public virtual void OnStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The layer moved into a state inside this behaviour's sub-state machine.</summary>
    public virtual void OnStateMachineEnter(Animator animator, int stateMachinePathHash) { }

    /// <summary>The layer moved to a state outside this behaviour's sub-state machine.</summary>
    public virtual void OnStateMachineExit(Animator animator, int stateMachinePathHash) { }

    /// <summary>A fresh instance with copies of the stored fields (like a loaded copy); a shallow copy when the type cannot be made.</summary>
    internal StateMachineBehaviour CloneForAnimator()
    {
        StateMachineBehaviour copy;
        try { copy = (StateMachineBehaviour)Activator.CreateInstance(GetType(), nonPublic: true)!; }
        catch (MissingMethodException) { return (StateMachineBehaviour)MemberwiseClone(); }
        ObjectCloner.CopyFields(this, copy, new Dictionary<EngineObject, EngineObject>(0));
        return copy;
    }
}
