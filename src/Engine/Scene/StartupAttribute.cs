namespace Tarvel.Engine;

/// <summary>The three start-up phases, run once per process (once per host in tests).</summary>
public enum StartupPhase
{
    /// <summary>Static state is reset.</summary>
    StaticReset = 0,

    /// <summary>Before the first scene loads.</summary>
    BeforeFirstScene = 1,

    /// <summary>After the first scene has loaded.</summary>
    AfterFirstScene = 2,
}

/// <summary>Marks a static method without parameters as a start-up hook of a phase.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StartupAttribute(StartupPhase phase) : Attribute
{
    public StartupPhase Phase { get; } = phase;
}
