/*
 * Runs the UI sample: Main starts the engine host, and the host calls Build through its startup
 * attribute once the first scene is up. Listing this assembly in the options is what lets that
 * hook be found.
 */
using Tarvel.Engine;
using Tarvel.Engine.Raylib;
using Tarvel.Engine.Tests.UI;

namespace Tarvel.UiSample;

/// <summary>Opens a window with the UI sample screen: every control and mask kind, and an immediate-mode window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A missing or unreadable first argument gives 0 frames; the second argument is the
        // screenshot path, passed on as typed.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 0;
        string? shot = args.Length > 1 ? args[1] : null;
        Log.MessageReceived += (m, _, t) => Console.Error.WriteLine($"[{t}] {m}");
        var engine = new EngineOptions { Width = 1280, Height = 720, Assemblies = [typeof(World).Assembly, typeof(Program).Assembly] };
        return new RaylibHost(engine, new RaylibHostOptions { Title = "UI sample", Frames = frames, ScreenshotPath = shot }).Run(null);
    }

    [Startup(StartupPhase.AfterFirstScene)]
    static void Build()
    {
        var cam = new SceneObject("Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = new Color(0.16f, 0.18f, 0.22f, 1f);
        UiSampleScreen.Build();
    }
}
