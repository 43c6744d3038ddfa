using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Runs engine frames without a window or devices: a fixed frame time and scripted keyboard, mouse and touches.
/// One host at a time; disposing it quits the world.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    bool disposed;

    /// <summary>Starts the engine (reset and the first two start-up phases).</summary>
    public HeadlessHost(EngineOptions? options = null, float frameTime = 1f / 60f)
    {
        Options = options ?? new EngineOptions();
        FrameTime = frameTime;
        Options.Headless = true;
        EngineBoot.Begin(Options);
    }

    public EngineOptions Options { get; }

    /// <summary>Real seconds each frame takes.</summary>
    public float FrameTime { get; set; }

    /// <summary>The raw input state the next frame will read.</summary>
    public InputState InputState => Input.state;

    /// <summary>Loads the first scene (or <paramref name="sceneName"/>) and runs the after-first-scene phase.</summary>
    public HeadlessHost LoadFirstScene(string? sceneName = null)
    {
        EngineBoot.LoadFirstScene(sceneName);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !disposed; i++) World.Frame(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(1, n));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void SetKey(KeyCode key, bool down) => Input.state.keys[(int)key] = down;

    /// <summary>Holds a key down for one frame, then lets it go.</summary>
    public void TapKey(KeyCode key)
    {
        SetKey(key, true);
        Step();
        SetKey(key, false);
    }

    public void SetMouseButton(int button, bool down) => Input.state.mouseButtons[button] = down;

    /// <summary>Moves the pointer; the movement counts as this frame's delta.</summary>
    public void MoveMouse(Vector2 to)
    {
        Input.state.mouseDelta += to - Input.state.mousePosition;
        Input.state.mousePosition = to;
    }

    public void Look(Vector2 delta) => Input.state.mouseDelta += delta;

    public void Scroll(float amount) => Input.state.wheel += amount;

    public void Type(string text) => Input.state.text += text;

    /// <summary>Puts a finger down or moves it (by id).</summary>
    public void Touch(int id, Vector2 position)
    {
        var list = Input.state.touches;
        Input.state.touchPresent = true;
        for (int i = 0; i < list.Count; i++)
            if (list[i].id == id) { list[i] = new TouchPoint(id, position); return; }
        list.Add(new TouchPoint(id, position));
    }

    public void Lift(int id) => Input.state.touches.RemoveAll(t => t.id == id);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        World.Quit();
    }
}
