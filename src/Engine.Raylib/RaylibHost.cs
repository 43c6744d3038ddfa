/*
 * Run owns the lifetime of the window and what depends on it: window, device, engine boot and
 * audio come up in that order, then Loop takes over until it returns. Teardown sits in a finally
 * block, so after an exception the world still quits and UI and text resources are freed while the
 * GL context exists. In Loop, input is read first, World.Frame consumes it, the UI goes on top and
 * the buffers swap last.
 */
using Raylib_cs;

namespace Tarvel.Engine.Raylib;

/// <summary>
/// The desktop host: opens the window and GL context, boots the engine, then runs frames (input, engine frame with
/// the cameras drawn, UI, audio) until the window closes, the game quits or the frame budget runs out.
/// </summary>
public sealed class RaylibHost
{
    readonly EngineOptions engine;
    readonly RaylibHostOptions window;

    public RaylibHost(EngineOptions engine, RaylibHostOptions window)
    {
        this.engine = engine;
        this.window = window;
    }

    /// <summary>Frame times and draw counts of the run (filled when <see cref="RaylibHostOptions.Stats"/> is on).</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Draw calls and instances of the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    public int LastInstances { get; private set; }

    /// <summary>Runs the game; returns the process exit code.</summary>
    public int Run(string? firstScene)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (window.VSync ? ConfigFlags.VSyncHint : 0));
        Raylib_cs.Raylib.InitWindow(Math.Max(1, engine.Width), Math.Max(1, engine.Height), window.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened");
            return 1;
        }
        var device = new RaylibDevice();
        if (!device.Init())
        {
            // This exit lies before the try block, so the teardown below does not run and the
            // window must be closed here.
            Raylib_cs.Raylib.CloseWindow();
            return 1;
        }
        int code = 0;
        try
        {
            EngineBoot.Begin(engine);
            // Set before the first scene loads, so code that reads Screen while loading sees the
            // window's real size, not the requested one.
            Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            Graphics.device = device;
            device.Describe();
            RaylibAudio.Open();
            EngineBoot.LoadFirstScene(firstScene);
            code = Loop(device);
            if (window.Stats) Log.Info("Stats: " + Stats);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Game loop");
            code = 1;
        }
        finally
        {
            // The world quits while the device and audio are still up; CloseWindow comes last
            // because unloading textures, shaders and fonts needs its GL context.
            World.Quit();
            Graphics.device = null;
            RaylibAudio.Close();
            RaylibUi.Close();
            RaylibText.Unload();
            Raylib_cs.Raylib.CloseWindow();
        }
        return code;
    }

    int Loop(RaylibDevice device)
    {
        int frames = 0;
        // Start value that differs from a normal target, so the first pass hands the rate to
        // raylib.
        int fps = int.MinValue;
        long last = System.Diagnostics.Stopwatch.GetTimestamp();
        while (true)
        {
            if (Application.targetFrameRate != fps)
            {
                fps = Application.targetFrameRate;
                // Zero means no limit to raylib, so a negative target such as -1 runs uncapped.
                Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, fps));
            }
            if (Raylib_cs.Raylib.WindowShouldClose()) return 0;
            Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            RaylibInput.Feed(Input.state);
            // Runs after Feed, so scripted values replace what the devices reported; the index
            // passed starts at 0.
            window.ScriptInput?.Invoke(Input.state, frames);
            float dt = frames == 0 ? 0f : Raylib_cs.Raylib.GetFrameTime();

            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            // Zeroed before World.Frame and read right after it, so the counts cover one engine
            // frame.
            device.DrawCalls = 0;
            device.Instances = 0;
            World.Frame(dt);
            LastDrawCalls = device.DrawCalls;
            LastInstances = device.Instances;
            RaylibUi.Draw();
            RaylibInput.ApplyCursor();
            RaylibAudio.Pump();
            frames++;
            // The counter was just raised: with Frames = 3 the passes numbered 0, 1 and 2 run, and
            // the third is the last.
            bool lastFrame = window.Frames > 0 && frames >= window.Frames;
            if (lastFrame && !string.IsNullOrEmpty(window.ScreenshotPath)) SaveScreenshot(window.ScreenshotPath!);
            Raylib_cs.Raylib.EndDrawing();
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            bool shot = lastFrame && !string.IsNullOrEmpty(window.ScreenshotPath);
            // The first frame is left out, and so is a frame that wrote a screenshot, whose time
            // includes the file export. Ten frames with a screenshot give eight samples.
            if (window.Stats && frames > 1 && !shot) Stats.Add(System.Diagnostics.Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, LastDrawCalls, LastInstances);
            last = now;
            if (lastFrame || Application.quitRequested) return 0;
        }
    }

    /// <summary>Saves the frame drawn so far as PNG (before the buffers swap).</summary>
    static void SaveScreenshot(string path)
    {
        // Pushes queued vertices to the framebuffer; otherwise what is still in the batch would be
        // missing from the image.
        Rlgl.DrawRenderBatchActive();
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            bool ok = Raylib_cs.Raylib.ExportImage(img, full);
            Raylib_cs.Raylib.UnloadImage(img);
            if (!ok) Log.Error($"Screenshot could not be written to '{full}'");
        }
        catch (Exception e)
        {
            Log.Exception(e, "Screenshot");
        }
    }
}
