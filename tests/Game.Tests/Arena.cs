using Tarvel.Engine;

namespace Tarvel.Game.Tests;

/// <summary>Starts hosts and matches the way the game does.</summary>
internal static class Arena
{
    public static HeadlessHost Host(params string[] args) => new(new EngineOptions { CommandLine = args });

    /// <summary>Loads an arena scene as the first scene with the picker asked for, and deploys its selection with Enter.</summary>
    public static PierMatch Offline(HeadlessHost host, string scene)
    {
        PierMatch.returningToCrew = true;
        host.LoadFirstScene(scene);
        host.Step();
        host.SetKey(KeyCode.Return, true);
        bool deployed = host.StepUntil(() => PierMatch.I?.player is not null, 5);
        host.SetKey(KeyCode.Return, false);
        Assert.True(deployed, "the picker did not deploy");
        return PierMatch.I!;
    }

    /// <summary>A match on the empty start scene: no arena plan, so the fallback layout; deployed with <paramref name="crew"/>.</summary>
    public static PierMatch Fallback(HeadlessHost host, int crew = 0)
    {
        var match = new SceneObject("Korvale").AddComponent<PierMatch>();
        match.Deploy(crew);
        return match;
    }

    /// <summary>A match on the empty start scene with a plan of its own, not yet deployed.</summary>
    public static PierMatch WithPlan(Action<MapPlan> setUp)
    {
        var plan = new SceneObject("Plan").AddComponent<MapPlan>();
        setUp(plan);
        return new SceneObject("Korvale").AddComponent<PierMatch>();
    }

    public static void Near(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Takes a fighter's remaining health in one counted hit to the body.</summary>
    public static void Down(PierFighter victim, PierFighter source)
    {
        victim.protectedUntil = 0f;
        Assert.True(victim.Damage(source, Zone.Body, 0f, 1000));
    }
}
