using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

/// <summary>A posed fighter on a flat floor, its own frame switched off so a test drives the motion.</summary>
internal static class MotionFixture
{
    public static void Floor(float height = 0f)
    {
        var floor = new SceneObject("Floor");
        floor.transform.position = new Vector3(0f, height - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
    }

    public static PierFighter Fighter(int crew = 0)
    {
        var f = new SceneObject("Runner").AddComponent<PierFighter>();
        f.Setup(DockCrew.All[crew].name, false, crew, false);
        f.enabled = false;
        f.motion.Reset();
        return f;
    }

    /// <summary>Runs the motion for <paramref name="seconds"/> at <paramref name="fps"/>, moving the fighter by its velocity.</summary>
    public static void Drive(PierFighter f, float seconds, float fps, Vector3 velocity, Transform? target = null, bool move = true, Action? each = null)
    {
        int frames = (int)MathF.Round(seconds * fps);
        float dt = 1f / fps;
        for (int i = 0; i < frames; i++)
        {
            if (move) f.transform.position += velocity * dt;
            f.motion.Pose(velocity, 1f, target, dt);
            each?.Invoke();
        }
    }
}
