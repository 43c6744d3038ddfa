using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// One arena's description: mode flags, timers, side names, start and roam points, the navigation box, radar
/// structures, named places and the points the ambience decorates. Scene data, read-only once the match has it.
/// </summary>
public sealed class MapPlan : Component
{
    public string title = "SLIP SIX";
    public bool teams;
    public bool dockIntro = true;
    public int goal = 15;
    public int seconds = 240;
    public int perSide = 5;
    public bool rounds;
    public int roundSeconds = 105;
    public int buySeconds = 12;
    public string[] sides = ["ASUL", "PULA"];
    public string arena = "Korvale / physical arena";
    public string fixtures = "Slip Six / practical lights";
    public Vector3 navCentre = new(0f, 3f, 0f);
    public Vector3 navSize = new(40f, 11f, 34f);
    public Vector3[] pads = [];
    public Vector3[] homeA = [];
    public Vector3[] homeB = [];
    public Vector3[] routes = [];
    public Vector2 ground = new(40f, 34f);

    /// <summary>Structures for the radar: centre x, centre z, size x, size z.</summary>
    public Vector4[] blocks = [];
    public Vector3[] places = [];
    public string[] placeNames = [];
    public Vector3[] flues = [];
    public Vector3[] beacons = [];
    public Vector3 air = new(0f, 2.9f, 0f);
    public Vector3 airSize = new(38f, 5.4f, 32f);
    public Color dust = new(1.25f, 1.05f, 0.78f, 0.42f);

    /// <summary>The home points of a side: <see cref="homeA"/> for side 0, <see cref="homeB"/> for any other.</summary>
    public Vector3[] Home(int side) => side != 0 ? homeB : homeA;

    /// <summary>The first active plan of the loaded scenes, or a new fallback plan added to <paramref name="host"/>.</summary>
    public static MapPlan Resolve(SceneObject host)
    {
        var found = World.FindObjectOfType<MapPlan>();
        if (found is not null) return found;
        var plan = host.AddComponent<MapPlan>();
        plan.pads =
        [
            new(-12.3f, 0.08f, 1.2f), new(-15f, 2.55f, 5.6f), new(4f, 0.08f, 12f), new(10f, 0.08f, 1f), new(4f, 0.08f, -13f),
            new(15f, 0.08f, 10f), new(-15f, 3.18f, 9f), new(15f, 3.18f, -9f), new(1f, 0.08f, -5f), new(-10f, 0.08f, 13f),
        ];
        plan.blocks =
        [
            new(-15f, 9f, 4.4f, 4.3f), new(15f, -9f, 4.4f, 4.3f), new(-7.9f, 4.4f, 5.4f, 2.3f),
            new(7.8f, -4.4f, 5.4f, 2.3f), new(-9f, -8.7f, 2.3f, 4.6f), new(9f, 9f, 2.3f, 4.6f),
        ];
        plan.flues = [new(-4.8f, 8.95f, 19.7f), new(-3.75f, 9.5f, 19.7f)];
        plan.beacons = [new(-22f, 14.7f, 25f), new(23f, 14.7f, 23f), new(-30f, 14.7f, -23f)];
        return plan;
    }
}
