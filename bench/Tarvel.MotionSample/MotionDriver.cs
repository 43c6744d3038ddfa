using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// Moves the sample's fighters along their lanes and ticks them as the offline match does (position first, then
/// <see cref="PierFighter.Tick"/> measures the velocity and poses the body). The downed fighter is shot down and
/// respawned in a loop; the camera frames the row or follows one body.
/// </summary>
internal sealed class MotionDriver : Behaviour
{
    internal Transform view = null!;

    /// <summary>One fighter going back and forth along its lane, turning on the spot at each end.</summary>
    sealed class Runner
    {
        public PierFighter fighter = null!;
        public string name = "";
        public float z;
        public float half;
        public float[] speeds = [];
        public int leg;
        public float dir = 1f;
        public bool turning;
    }

    readonly List<Runner> runners = new();
    PierFighter? downed;
    float downedNext = 1.5f;
    bool down;

    protected override void Awake()
    {
        foreach (var (name, crew, z) in MotionStage.Lanes)
        {
            // Close up only the body looked at stands on the ground, so nothing passes before the camera.
            if (MotionStage.focus != "all" && MotionStage.focus != name) continue;
            var so = new SceneObject("Runner " + name);
            float x = name is "downed" ? 0f : -3f;
            so.transform.SetPositionAndRotation(new Vector3(x, 0f, z), Quat.Euler(0f, 90f, 0f));
            var f = so.AddComponent<PierFighter>();
            f.Setup(DockCrew.All[crew].name, false, crew, false);
            f.enabled = false;
            if (name == "downed")
            {
                downed = f;
                continue;
            }
            var r = new Runner
            {
                fighter = f,
                name = name,
                z = z,
                half = name switch { "walk" => 4.5f, "short" => 4f, "prone" => 2.5f, _ => 3.5f },
                speeds = name switch
                {
                    "walk" => [1.6f, 2.95f, 6.8f],
                    "crouch" => [1.4f, 2.9f],
                    "prone" => [1.1f],
                    _ => [1.5f, 2.95f, 5.5f],
                },
            };
            if (name == "crouch") f.SetStance(PierFighter.Crouched);
            if (name == "prone") f.SetStance(PierFighter.Prone);
            runners.Add(r);
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        foreach (var r in runners) Move(r, dt);
        foreach (var r in runners) r.fighter.Tick(dt);

        if (downed is null) return;
        float now = Time.time;
        if (now >= downedNext)
        {
            if (!down)
            {
                downed.protectedUntil = 0f;
                var at = downed.transform.position;
                downed.Damage(runners.Count > 0 ? runners[0].fighter : downed, Zone.Body, 1f, 1000, "sample", at + new Vector3(-4f, 1.5f, -1f));
                downedNext = now + 3.5f;
            }
            else
            {
                downed.ResetLife(new Vector3(0f, 0f, downed.transform.position.Z), false);
                downed.transform.rotation = Quat.Euler(0f, 90f, 0f);
                downedNext = now + 2.5f;
            }
            down = !down;
        }
        downed.Tick(dt);
    }

    static void Move(Runner r, float dt)
    {
        var t = r.fighter.transform;
        if (r.turning)
        {
            float goal = r.dir > 0f ? 90f : 270f;
            float yaw = Mathf.MoveTowardsAngle(t.eulerAngles.Y, goal, 300f * dt);
            t.rotation = Quat.Euler(0f, yaw, 0f);
            if (MathF.Abs(Mathf.DeltaAngle(yaw, goal)) < 0.01f) r.turning = false;
            return;
        }
        float speed = r.speeds[r.leg % r.speeds.Length];
        var p = t.position;
        p.X += r.dir * speed * dt;
        if (p.X * r.dir >= r.half)
        {
            p.X = r.dir * r.half;
            r.dir = -r.dir;
            r.turning = true;
            r.leg++;
        }
        t.position = p;
    }

    protected override void LateUpdate()
    {
        string focus = MotionStage.focus;
        if (focus == "all")
        {
            var from = new Vector3(0f, 3.4f, -5.2f);
            view.SetPositionAndRotation(from, Quat.LookRotation(new Vector3(0f, 0.3f, 3.4f) - from, Vector3.UnitY));
            return;
        }
        // A still camera at the middle of the lane: the body walks through the frame over the ground's markings.
        float z = Array.Find(MotionStage.Lanes, l => l.name == focus).z;
        bool low = focus is "prone" or "downed";
        var eye = new Vector3(0f, low ? 1.5f : 1.0f, z - (focus switch { "short" => 3.6f, "downed" => 3.8f, "prone" => 3.4f, _ => 5f }));
        var look = new Vector3(0f, low ? 0.25f : 0.7f, z);
        view.SetPositionAndRotation(eye, Quat.LookRotation(look - eye, Vector3.UnitY));
    }
}
