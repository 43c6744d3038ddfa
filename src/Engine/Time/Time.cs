namespace Tarvel.Engine;

/// <summary>The engine clock. Game time is scaled by <see cref="timeScale"/>; unscaled time always runs.</summary>
public static class Time
{
    /// <summary>The longest game-time step one frame may take.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    static float scaledDelta, fixedDeltaStep = 0.02f;

    /// <summary>Game time at the start of this frame (or of this fixed step inside <c>FixedUpdate</c>).</summary>
    public static float time => inFixedTimeStep ? fixedTime : frameTime;

    /// <summary>Game time at the start of this frame, also inside fixed steps.</summary>
    public static float frameTime { get; internal set; }

    /// <summary>Game time this frame advanced; the fixed step inside <c>FixedUpdate</c>.</summary>
    public static float deltaTime => inFixedTimeStep ? fixedDeltaStep : scaledDelta;

    public static float unscaledTime { get; internal set; }

    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Fixed step of game time between physics steps.</summary>
    public static float fixedDeltaTime
    {
        get => fixedDeltaStep;
        set => fixedDeltaStep = value > 0.0001f ? value : 0.0001f;
    }

    public static float fixedTime { get; internal set; }

    public static float fixedUnscaledTime { get; internal set; }

    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>Scale of game time; 0 pauses game time, fixed steps and scaled waits.</summary>
    public static float timeScale { get; set; } = 1f;

    /// <summary>Frames begun since start-up (the first frame is 1).</summary>
    public static int frameCount { get; internal set; }

    /// <summary>Real seconds since the host started.</summary>
    public static float realtimeSinceStartup => clock is null ? 0f : (float)clock();

    /// <summary>Real seconds since start-up as a double.</summary>
    public static double realtimeSinceStartupAsDouble => clock is null ? 0.0 : clock();

    internal static Func<double>? clock;

    internal static float ScaledDelta { set => scaledDelta = value; }

    internal static void Reset(Func<double> realClock)
    {
        frameTime = 0f;
        scaledDelta = 0f;
        unscaledTime = 0f;
        unscaledDeltaTime = 0f;
        fixedTime = 0f;
        fixedUnscaledTime = 0f;
        fixedDeltaStep = 0.02f;
        inFixedTimeStep = false;
        timeScale = 1f;
        frameCount = 0;
        clock = realClock;
    }
}
