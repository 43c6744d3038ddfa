using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The sample's scene, built in code: a lit ground marked every half metre, one lane per body, a camera that frames the
/// row (or follows one body) and the driver that moves the fighters the way the offline match ticks them.
/// </summary>
internal static class MotionStage
{
    internal static readonly string[] Focuses = ["all", "walk", "crouch", "prone", "downed", "short"];
    internal static string focus = "all";

    /// <summary>Lanes front to back; the short figure wears the crew template registered for its runner.</summary>
    internal static readonly (string name, int crew, float z)[] Lanes =
    [
        ("walk", 0, 0f), ("crouch", 3, 1.8f), ("prone", 8, 3.6f), ("downed", 1, 5.4f), ("short", ShortCrew.Runner, 7.2f),
    ];

    [Startup(StartupPhase.BeforeFirstScene)]
    static void Prepare()
    {
        // Nothing of the game's own scenes: the sample builds its stage in the empty start scene.
        Scenes.SetBuildList([]);
        DockFinishes.Register();
        ShortCrew.Register();
        Application.targetFrameRate = 60;
    }

    [Startup(StartupPhase.AfterFirstScene)]
    static void Build()
    {
        Ground();
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = new Color(0.62f, 0.74f, 0.86f, 1f);
        c.fieldOfView = 50f;
        c.nearClipPlane = 0.1f;
        c.farClipPlane = 200f;

        var sun = new SceneObject("Sun");
        sun.transform.localRotation = Quat.Euler(52f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.05f;
        light.shadows = LightShadows.Hard;
        RenderSettings.ambientLight = new Color(0.5f, 0.52f, 0.56f, 1f);
        QualitySettings.shadowDistance = 40f;

        var driver = new SceneObject("Motion driver").AddComponent<MotionDriver>();
        driver.view = cam.transform;
        driver.StartRoutine(FrameGrab.Routine());
    }

    /// <summary>A wide floor collider on the world layer with darker stripes every half metre across x and along z.</summary>
    static void Ground()
    {
        DockShape.Box(null, "Ground", "Grass", 0f, -0.5f, 4f, 60f, 1f, 40f, true, Vector3.Zero);
        var marks = DockShape.Pivot(null, "Markings", Vector3.Zero);
        for (int i = -24; i <= 24; i++)
            DockShape.Box(marks, "Stripe", i % 2 == 0 ? "Ink" : "Soil", i * 0.5f, 0.0015f, 4f, 0.025f, 0.001f, 40f);
        foreach (var lane in Lanes)
            DockShape.Box(marks, "Lane", "Concrete", 0f, 0.001f, lane.z, 24f, 0.001f, 1f);
    }
}
