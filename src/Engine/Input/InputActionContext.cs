using System.Numerics;

namespace Tarvel.Engine;

/// <summary>What a started, performed or canceled notification carries.</summary>
public readonly struct InputActionContext
{
    readonly Vector2 value;
    readonly bool vector;

    internal InputActionContext(InputAction action, InputActionPhase phase, InputControl? control,
        IInputInteraction? interaction, Vector2 value, bool vector, double time, double startTime)
    {
        this.action = action;
        this.phase = phase;
        this.control = control;
        this.interaction = interaction;
        this.value = value;
        this.vector = vector;
        this.time = time;
        this.startTime = startTime;
    }

    public InputAction action { get; }

    public InputActionPhase phase { get; }

    /// <summary>The control that drove the action, or null (released, or disabled).</summary>
    public InputControl? control { get; }

    /// <summary>The action's interaction (a <see cref="HoldInteraction"/>, say), or null when it has none.</summary>
    public IInputInteraction? interaction { get; }

    /// <summary>Unscaled time of the notification.</summary>
    public double time { get; }

    /// <summary>Unscaled time the current press or actuation began.</summary>
    public double startTime { get; }

    /// <summary>Seconds since <see cref="startTime"/>.</summary>
    public double duration => time - startTime;

    public bool started => phase == InputActionPhase.Started;

    public bool performed => phase == InputActionPhase.Performed;

    public bool canceled => phase == InputActionPhase.Canceled;

    /// <summary>The value at the notification; see <see cref="InputAction.ReadValue{T}"/> for the types.</summary>
    public T ReadValue<T>() where T : struct => InputAction.Convert<T>(value, vector);

    /// <summary>The value is at or past the press point.</summary>
    public bool ReadValueAsButton() => (vector ? value.Length() : MathF.Abs(value.X)) >= (interaction?.pressPoint ?? 0.5f);
}
