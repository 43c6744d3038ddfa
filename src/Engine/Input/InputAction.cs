using System.Collections.ObjectModel;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tarvel.Engine;

/// <summary>
/// A named input action: bindings to device controls, a value read per frame, and started, performed and
/// canceled notifications. Actions are updated once per frame right after the input snapshot, before any
/// behaviour runs, so every reader of a frame sees the same phase and value. Main thread only.
/// </summary>
/// <remarks>
/// The value is the raw value of the control that drives the action (the most actuated binding): 0 or 1 for a
/// key, the frame's pointer movement in pixels for the mouse delta, wheel steps for the scroll.
/// Composites: "ButtonWithOneModifier" (parts "modifier", "button"), "1DAxis" (parts "negative", "positive"),
/// "2DVector" (parts "up", "down", "left", "right"; a normalised direction).
/// </remarks>
public sealed class InputAction
{
    enum CompositeKind : byte { None, OneModifier, Axis1D, Vector2D, Unknown }

    enum PartRole : byte { None, Modifier, Button, Negative, Positive, Up, Down, Left, Right }

    struct Resolved
    {
        public InputControl? control;
        public CompositeKind composite;
        public PartRole role;
    }

    readonly List<InputBinding> bindingList = new();
    readonly ReadOnlyCollection<InputBinding> bindingView;
    readonly List<Resolved> resolved = new();
    Action<InputActionContext>[] startedHandlers = [], performedHandlers = [], canceledHandlers = [];
    IInputInteraction? currentInteraction;
    bool interactionDirty = true;

    Vector2 value, lastValue;
    bool vector, lastVector, wasActuated, wasPressed, suppressUntilRelease;
    float magnitude;
    double startTime;
    int pressedFrame = -1, releasedFrame = -1, performedFrame = -1, version;

    /// <summary>A standalone action (not in a map); enable it yourself.</summary>
    public InputAction(string? name = null, InputActionType type = InputActionType.Value, string? binding = null,
        string? interactions = null, string? expectedControlType = null)
    {
        this.name = name ?? "";
        this.type = type;
        this.interactions = interactions ?? "";
        this.expectedControlType = expectedControlType ?? "";
        bindingView = bindingList.AsReadOnly();
        if (!string.IsNullOrEmpty(binding)) AddBinding(binding);
    }

    public string name { get; }

    public InputActionType type { get; }

    /// <summary>The kind of value the action expects ("Button", "Axis", "Vector2"); informational.</summary>
    public string expectedControlType { get; }

    /// <summary>The action's interactions text as authored ("Hold(duration=0.8)"); empty when none.</summary>
    public string interactions { get; }

    /// <summary>The map that holds the action; null for a standalone action.</summary>
    public InputActionMap? actionMap { get; internal set; }

    /// <summary>The bindings in order; a composite is followed by its parts.</summary>
    public IReadOnlyList<InputBinding> bindings => bindingView;

    public bool enabled { get; private set; }

    public InputActionPhase phase { get; private set; }

    /// <summary>The control driving the action this frame, or null while nothing actuates it.</summary>
    public InputControl? activeControl { get; private set; }

    /// <summary>
    /// The interaction in force: parsed from <see cref="interactions"/>, else from the first binding that names
    /// one (interactions apply to the whole action); null when none.
    /// </summary>
    public IInputInteraction? interaction
    {
        get
        {
            if (interactionDirty) RefreshInteraction();
            return currentInteraction;
        }
    }

    /// <summary>Performed this frame.</summary>
    public bool triggered => enabled && performedFrame == Time.frameCount;

    /// <summary>Actuated past the press point now.</summary>
    public bool IsPressed() => enabled && wasPressed;

    public bool WasPressedThisFrame() => enabled && pressedFrame == Time.frameCount;

    public bool WasReleasedThisFrame() => enabled && releasedFrame == Time.frameCount;

    public bool WasPerformedThisFrame() => triggered;

    public event Action<InputActionContext> started
    {
        add => Add(ref startedHandlers, value);
        remove => Remove(ref startedHandlers, value);
    }

    public event Action<InputActionContext> performed
    {
        add => Add(ref performedHandlers, value);
        remove => Remove(ref performedHandlers, value);
    }

    public event Action<InputActionContext> canceled
    {
        add => Add(ref canceledHandlers, value);
        remove => Remove(ref canceledHandlers, value);
    }

    /// <summary>
    /// The current value as <c>float</c>, <see cref="Vector2"/>, <c>bool</c> (pressed) or <c>double</c>.
    /// A two-dimensional value read as a float gives its length; a float read as a vector gives (value, 0).
    /// A disabled action reads zero.
    /// </summary>
    public T ReadValue<T>() where T : struct => enabled ? Convert<T>(value, vector) : Convert<T>(Vector2.Zero, false);

    public void Enable()
    {
        if (enabled) return;
        enabled = true;
        version++;
        phase = InputActionPhase.Waiting;
        suppressUntilRelease = false;
        Evaluate();
        bool actuated = Actuated(out bool pressed);
        // A value action reports a control already held at the next update; a button waits for a new press.
        wasActuated = type != InputActionType.Value || interaction is not null ? actuated : false;
        wasPressed = pressed;
        lastValue = value;
        lastVector = vector;
        InputActionSystem.Add(this);
    }

    /// <summary>Disables the action; a press in progress is cancelled first.</summary>
    public void Disable()
    {
        if (!enabled) return;
        if (phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            value = Vector2.Zero;
            activeControl = null;
            Fire(InputActionPhase.Canceled);
            if (!enabled) return; // a handler already disabled it
        }
        DisableSilently();
    }

    internal void DisableSilently()
    {
        enabled = false;
        version++;
        phase = InputActionPhase.Disabled;
        value = lastValue = Vector2.Zero;
        vector = lastVector = false;
        magnitude = 0f;
        activeControl = null;
        wasActuated = wasPressed = suppressUntilRelease = false;
        pressedFrame = releasedFrame = performedFrame = -1;
        InputActionSystem.Remove(this);
    }

    /// <summary>Adds a binding to a control path; returns the action for chaining.</summary>
    public InputAction AddBinding(string path, string? interactions = null)
    {
        AddBindingData(new InputBinding { path = path ?? "", interactions = interactions ?? "", action = name });
        return this;
    }

    /// <summary>Adds a composite ("ButtonWithOneModifier", "1DAxis", "2DVector"); add its parts with <see cref="InputCompositeBuilder.With"/>.</summary>
    public InputCompositeBuilder AddCompositeBinding(string composite, string? interactions = null)
    {
        AddBindingData(new InputBinding
        {
            path = composite ?? "",
            name = CompositeName(composite),
            interactions = interactions ?? "",
            action = name,
            isComposite = true,
        });
        return new InputCompositeBuilder(this, bindingList.Count - 1);
    }

    internal void AddBindingData(InputBinding binding)
    {
        binding.action = name;
        bindingList.Add(binding);
        resolved.Add(Resolve(binding));
        interactionDirty = true;
    }

    internal void InsertPart(int compositeIndex, string part, string path)
    {
        int at = compositeIndex + 1;
        while (at < bindingList.Count && bindingList[at].isPartOfComposite) at++;
        var binding = new InputBinding { path = path ?? "", name = part ?? "", action = name, isPartOfComposite = true };
        bindingList.Insert(at, binding);
        resolved.Insert(at, Resolve(binding));
    }

    /// <summary>
    /// Makes binding <paramref name="bindingIndex"/> use <paramref name="path"/> instead of its authored path
    /// (an empty path unbinds it; null removes the override). An index out of range changes nothing.
    /// </summary>
    public void ApplyBindingOverride(int bindingIndex, string? path)
    {
        if ((uint)bindingIndex >= (uint)bindingList.Count)
        {
            Log.Warning($"Input action '{this}' has no binding {bindingIndex}; override ignored.");
            return;
        }
        var b = bindingList[bindingIndex];
        b.overridePath = path;
        bindingList[bindingIndex] = b;
        resolved[bindingIndex] = Resolve(b);
    }

    public void RemoveBindingOverride(int bindingIndex) => ApplyBindingOverride(bindingIndex, null);

    public void RemoveAllBindingOverrides()
    {
        for (int i = 0; i < bindingList.Count; i++)
            if (bindingList[i].overridePath is not null) ApplyBindingOverride(i, null);
    }

    /// <summary>The index of the first binding equal to <paramref name="binding"/>, or -1.</summary>
    public int GetBindingIndex(InputBinding binding)
    {
        for (int i = 0; i < bindingList.Count; i++) if (bindingList[i].Equals(binding)) return i;
        return -1;
    }

    /// <summary>
    /// A name to show for binding <paramref name="bindingIndex"/> ("Space", "Left Shift+`", "W/S/A/D"); for -1,
    /// every binding, joined by " | ". Paths that name no control show their last part.
    /// </summary>
    public string GetBindingDisplayString(int bindingIndex = -1)
    {
        if (bindingIndex < 0)
        {
            var all = new List<string>();
            for (int i = 0; i < bindingList.Count; i++)
                if (!bindingList[i].isPartOfComposite) all.Add(GetBindingDisplayString(i));
            return string.Join(" | ", all);
        }
        if (bindingIndex >= bindingList.Count) return "";
        if (!bindingList[bindingIndex].isComposite) return DisplayOf(bindingIndex);
        var parts = new List<string>();
        for (int i = bindingIndex + 1; i < bindingList.Count && bindingList[i].isPartOfComposite; i++) parts.Add(DisplayOf(i));
        return string.Join(resolved[bindingIndex].composite == CompositeKind.OneModifier ? "+" : "/", parts);
    }

    string DisplayOf(int i)
    {
        if (resolved[i].control is { } c) return c.displayName;
        string p = bindingList[i].effectivePath;
        int slash = p.LastIndexOf('/');
        return slash >= 0 ? p[(slash + 1)..] : p;
    }

    /// <summary>Prepares an interactive rebinding of binding <paramref name="bindingIndex"/>; call Start on it.</summary>
    public InputRebindingOperation PerformInteractiveRebinding(int bindingIndex) => new(this, bindingIndex);

    public override string ToString() => actionMap is null ? name : $"{actionMap.name}/{name}";

    /// <summary>After a rebinding: ends a press of the old binding and ignores the new control until it is released.</summary>
    internal void AfterRebind()
    {
        if (!enabled) return;
        int v = version;
        Evaluate();
        bool actuated = Actuated(out bool pressed);
        if (phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            Fire(InputActionPhase.Canceled);
            if (v != version) return;
        }
        suppressUntilRelease = actuated;
        wasActuated = false;
        wasPressed = pressed;
        lastValue = value;
        lastVector = vector;
    }

    /// <summary>The frame's update: value, pressed flags, phases and notifications.</summary>
    internal void Update(double now)
    {
        int v = version;
        Evaluate();
        bool actuated = Actuated(out bool pressed);
        int frame = Time.frameCount;
        if (pressed && !wasPressed) pressedFrame = frame;
        if (!pressed && wasPressed) releasedFrame = frame;
        wasPressed = pressed;
        bool changed = value != lastValue || vector != lastVector;
        lastValue = value;
        lastVector = vector;
        if (suppressUntilRelease)
        {
            if (actuated) return;
            suppressUntilRelease = false;
        }
        bool rising = actuated && !wasActuated, falling = !actuated && wasActuated;
        wasActuated = actuated;

        switch (interaction)
        {
            case HoldInteraction hold:
                if (rising)
                {
                    startTime = now;
                    Fire(InputActionPhase.Started, now);
                    if (v != version) return;
                }
                if (actuated && phase == InputActionPhase.Started && now - startTime >= hold.effectiveDuration - 1e-4)
                    Fire(InputActionPhase.Performed, now);
                else if (falling && phase is InputActionPhase.Started or InputActionPhase.Performed)
                    Fire(InputActionPhase.Canceled, now);
                break;
            case PressInteraction press:
                if (rising)
                {
                    startTime = now;
                    Fire(InputActionPhase.Started, now);
                    if (v != version || press.behavior == PressBehavior.ReleaseOnly) return;
                    Fire(InputActionPhase.Performed, now);
                }
                else if (falling && phase is InputActionPhase.Started or InputActionPhase.Performed)
                {
                    if (press.behavior == PressBehavior.PressOnly) { Fire(InputActionPhase.Canceled, now); return; }
                    Fire(InputActionPhase.Performed, now);
                    if (v == version) phase = InputActionPhase.Waiting;
                }
                break;
            default:
                if (type == InputActionType.PassThrough)
                {
                    if (changed) Fire(InputActionPhase.Performed, now);
                }
                else if (rising)
                {
                    startTime = now;
                    Fire(InputActionPhase.Started, now);
                    if (v != version) return;
                    Fire(InputActionPhase.Performed, now);
                }
                else if (falling && phase is InputActionPhase.Started or InputActionPhase.Performed) Fire(InputActionPhase.Canceled, now);
                else if (actuated && changed && type == InputActionType.Value) Fire(InputActionPhase.Performed, now);
                break;
        }
    }

    bool Actuated(out bool pressed)
    {
        var i = interaction;
        pressed = magnitude >= (i?.pressPoint ?? 0.5f);
        return type == InputActionType.Value && i is null ? magnitude > 0f : pressed;
    }

    void Fire(InputActionPhase p) => Fire(p, Time.unscaledTime);

    void Fire(InputActionPhase p, double now)
    {
        phase = p;
        if (p == InputActionPhase.Performed) performedFrame = Time.frameCount;
        var handlers = p switch
        {
            InputActionPhase.Started => startedHandlers,
            InputActionPhase.Performed => performedHandlers,
            _ => canceledHandlers,
        };
        if (handlers.Length > 0)
        {
            int v = version;
            var context = new InputActionContext(this, p, activeControl, interaction, value, vector, now, startTime);
            foreach (var h in handlers)
            {
                try { h(context); }
                catch (Exception e) { Log.Exception(e, $"input action '{this}' {p}"); }
                if (v != version) return; // disabled by a handler
            }
        }
        if (p == InputActionPhase.Canceled && enabled) phase = InputActionPhase.Waiting;
    }

    /// <summary>Reads every binding; the most actuated one drives the action (the first on a tie).</summary>
    void Evaluate()
    {
        value = Vector2.Zero;
        vector = false;
        magnitude = 0f;
        activeControl = null;
        float best = -1f;
        int n = bindingList.Count;
        for (int i = 0; i < n;)
        {
            var r = resolved[i];
            Vector2 v;
            bool isVector;
            InputControl? control;
            if (bindingList[i].isComposite)
            {
                int end = i + 1;
                while (end < n && bindingList[end].isPartOfComposite) end++;
                isVector = EvaluateComposite(r.composite, i + 1, end, out v, out control);
                i = end;
            }
            else if (bindingList[i].isPartOfComposite || r.control is null) { i++; continue; }
            else
            {
                control = r.control;
                isVector = InputControls.Read(control, out v);
                i++;
            }
            float mag = isVector ? v.Length() : MathF.Abs(v.X);
            if (mag > best)
            {
                best = mag;
                value = v;
                vector = isVector;
                magnitude = mag;
                activeControl = mag > 0f ? control : null;
            }
        }
    }

    bool EvaluateComposite(CompositeKind kind, int from, int end, out Vector2 v, out InputControl? control)
    {
        Span<float> level = stackalloc float[9];
        Span<int> strongest = stackalloc int[9];
        level.Clear();
        strongest.Fill(-1);
        for (int i = from; i < end; i++)
        {
            var r = resolved[i];
            if (r.control is null || r.role == PartRole.None) continue;
            bool isVector = InputControls.Read(r.control, out var pv);
            float m = isVector ? pv.Length() : MathF.Abs(pv.X);
            int k = (int)r.role;
            if (strongest[k] < 0 || m > level[k]) { strongest[k] = i; level[k] = m; }
        }
        control = null;
        switch (kind)
        {
            case CompositeKind.OneModifier:
                float button = level[(int)PartRole.Button];
                bool modified = level[(int)PartRole.Modifier] >= 0.5f;
                v = new Vector2(modified ? button : 0f, 0f);
                if (modified && button > 0f) control = ControlAt(strongest[(int)PartRole.Button]);
                return false;
            case CompositeKind.Axis1D:
                float pos = level[(int)PartRole.Positive], neg = level[(int)PartRole.Negative];
                v = new Vector2(pos - neg, 0f);
                if (pos != neg) control = ControlAt(strongest[pos > neg ? (int)PartRole.Positive : (int)PartRole.Negative]);
                return false;
            case CompositeKind.Vector2D:
                var d = new Vector2(Digital(level[(int)PartRole.Right]) - Digital(level[(int)PartRole.Left]),
                    Digital(level[(int)PartRole.Up]) - Digital(level[(int)PartRole.Down]));
                v = d == Vector2.Zero ? d : Vector2.Normalize(d);
                if (d != Vector2.Zero)
                    foreach (var role in (ReadOnlySpan<PartRole>)[PartRole.Up, PartRole.Down, PartRole.Left, PartRole.Right])
                        if (Digital(level[(int)role]) > 0f) { control = ControlAt(strongest[(int)role]); break; }
                return true;
            default:
                v = Vector2.Zero;
                return false;
        }
    }

    static float Digital(float level) => level >= 0.5f ? 1f : 0f;

    InputControl? ControlAt(int index) => index >= 0 ? resolved[index].control : null;

    void RefreshInteraction()
    {
        interactionDirty = false;
        currentInteraction = InputInteractionText.Parse(interactions, this);
        if (currentInteraction is not null) return;
        foreach (var b in bindingList)
            if (b.interactions.Length > 0 && (currentInteraction = InputInteractionText.Parse(b.interactions, this)) is not null) return;
    }

    Resolved Resolve(InputBinding b)
    {
        var r = new Resolved();
        if (b.isComposite)
        {
            r.composite = CompositeOf(b.path);
            if (r.composite == CompositeKind.Unknown) Log.Warning($"Input action '{this}': unknown composite '{b.path}'.");
        }
        else
        {
            r.control = InputControls.Resolve(b.effectivePath);
            if (b.isPartOfComposite) r.role = RoleOf(b.name);
        }
        return r;
    }

    static string CompositeName(string? composite)
    {
        composite ??= "";
        int paren = composite.IndexOf('(');
        return paren >= 0 ? composite[..paren].Trim() : composite.Trim();
    }

    static CompositeKind CompositeOf(string path) => CompositeName(path).ToLowerInvariant() switch
    {
        "buttonwithonemodifier" or "onemodifier" => CompositeKind.OneModifier,
        "1daxis" or "axis" => CompositeKind.Axis1D,
        "2dvector" or "dpad" => CompositeKind.Vector2D,
        _ => CompositeKind.Unknown,
    };

    static PartRole RoleOf(string part) => part.ToLowerInvariant() switch
    {
        "modifier" => PartRole.Modifier,
        "button" => PartRole.Button,
        "negative" => PartRole.Negative,
        "positive" => PartRole.Positive,
        "up" => PartRole.Up,
        "down" => PartRole.Down,
        "left" => PartRole.Left,
        "right" => PartRole.Right,
        _ => PartRole.None,
    };

    internal static T Convert<T>(Vector2 v, bool isVector) where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            float f = isVector ? v.Length() : v.X;
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var w = isVector ? v : new Vector2(v.X, 0f);
            return Unsafe.As<Vector2, T>(ref w);
        }
        if (typeof(T) == typeof(bool))
        {
            bool b = (isVector ? v.Length() : MathF.Abs(v.X)) >= 0.5f;
            return Unsafe.As<bool, T>(ref b);
        }
        if (typeof(T) == typeof(double))
        {
            double d = isVector ? v.Length() : v.X;
            return Unsafe.As<double, T>(ref d);
        }
        throw new InvalidOperationException($"An input action's value cannot be read as {typeof(T).Name}.");
    }

    static void Add(ref Action<InputActionContext>[] list, Action<InputActionContext>? handler)
    {
        if (handler is null) return;
        var next = new Action<InputActionContext>[list.Length + 1];
        list.CopyTo(next, 0);
        next[^1] = handler;
        list = next;
    }

    static void Remove(ref Action<InputActionContext>[] list, Action<InputActionContext>? handler)
    {
        if (handler is null) return;
        int at = Array.LastIndexOf(list, handler);
        if (at < 0) return;
        var next = new Action<InputActionContext>[list.Length - 1];
        Array.Copy(list, 0, next, 0, at);
        Array.Copy(list, at + 1, next, at, list.Length - at - 1);
        list = next;
    }
}
