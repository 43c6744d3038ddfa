using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

/// <summary>A flat yard with a main camera and an offline match whose local player stands at the origin.</summary>
internal static class Yard
{
    public static PierMatch Open(HeadlessHost host, Action<MapPlan>? plan = null, bool alone = true)
    {
        Block("Yard floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        PierMatch match;
        if (plan is null) match = Arena.Fallback(host);
        else
        {
            match = Arena.WithPlan(plan);
            match.Deploy(0);
        }
        if (alone)
        {
            for (int i = match.fighters.Count - 1; i > 0; i--)
            {
                EngineObject.DestroyImmediate(match.fighters[i].sceneObject);
                match.fighters.RemoveAt(i);
            }
        }
        Place(host, match, Vector3.Zero, 0f);
        return match;
    }

    /// <summary>Puts the local player at <paramref name="at"/> facing <paramref name="yaw"/> and lets it settle on the ground.</summary>
    public static void Place(HeadlessHost host, PierMatch match, Vector3 at, float yaw)
    {
        var p = match.player!;
        p.transform.position = at;
        p.yaw = yaw;
        p.Pitch = 0f;
        Physics.SyncTransforms();
        host.Step(12);
    }

    public static SceneObject Block(string name, Vector3 centre, Vector3 size, bool trigger = false)
    {
        var so = new SceneObject(name);
        so.transform.position = centre;
        var box = so.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        Physics.SyncTransforms();
        return so;
    }

    /// <summary>Holds a key for <paramref name="seconds"/>, then lets go.</summary>
    public static void Hold(HeadlessHost host, KeyCode key, float seconds)
    {
        host.SetKey(key, true);
        host.StepSeconds(seconds);
        host.SetKey(key, false);
        host.Step();
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
