using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The melee view model: a hand holding the blade on the pivot "Blade arm". The swing is a hand-authored stroke of
/// key poses; idle and walk clips play under it when the presentation has them.
/// </summary>
public sealed class DockBlade
{
    /// <summary>A key pose: its place on the swing's 0..1 timeline, the wrist in the rig's frame and the arm's turn.</summary>
    public readonly record struct Hold(float at, Vector3 wrist, Quaternion turn)
    {
        public Hold(float at, Vector3 wrist, Vector3 blade, Vector3 forearm) : this(at, wrist, Quat.LookRotation(blade, -forearm) * Rest) { }
    }

    public static readonly Vector3 Wrist = new(0.195f, -0.235f, 0.35f);
    public static readonly Vector3 Seat = new(0.095f, -0.126f, -0.048f);
    public static readonly Quaternion Rest = Quaternion.Inverse(Quat.LookRotation(new Vector3(0f, 0.964f, 0.265f), new Vector3(-0.127f, 0.28f, 0.951f)));
    public static readonly Hold Ready = new(0f, new Vector3(0.215f, -0.225f, 0.42f), new Vector3(-0.1f, 0.64f, 0.76f), new Vector3(0.52f, -0.56f, -0.65f));
    public static readonly Hold Carry = new(0f, new Vector3(0.2f, -0.275f, 0.38f), new Vector3(-0.3f, 0.3f, 0.9f), new Vector3(0.62f, -0.45f, -0.64f));
    public static readonly Hold Away = new(0f, new Vector3(0.26f, -0.62f, 0.3f), new Vector3(-0.2f, 0.2f, 0.95f), new Vector3(0.6f, -0.5f, -0.6f));

    /// <summary>Wind-up to the upper right, the cut across to the lower left, and back to the ready pose.</summary>
    public static readonly Hold[] Stroke =
    [
        Ready,
        new(0.2f, new Vector3(0.275f, -0.03f, 0.33f), new Vector3(0.28f, 0.9f, -0.33f), new Vector3(0.3f, -0.8f, -0.5f)),
        new(0.35f, new Vector3(0.1f, -0.09f, 0.47f), new Vector3(-0.28f, 0.12f, 0.95f), new Vector3(0.85f, -0.35f, -0.38f)),
        new(0.47f, new Vector3(-0.11f, -0.2f, 0.43f), new Vector3(-0.86f, -0.24f, 0.45f), new Vector3(0.45f, -0.52f, -0.72f)),
        new(0.6f, new Vector3(-0.17f, -0.31f, 0.38f), new Vector3(-0.8f, -0.46f, 0.38f), new Vector3(0.5f, -0.46f, -0.73f)),
        new(1f, Ready.wrist, new Vector3(-0.1f, 0.64f, 0.76f), new Vector3(0.52f, -0.56f, -0.65f)),
    ];

    /// <summary>Seconds a swing takes on the view.</summary>
    public const float SwingTime = 0.62f;

    public readonly Transform arm;
    public readonly Transform model;
    public readonly DockPoseMixer poses;
    /// <summary>The model's left shoulder bone, scaled to nothing; none when the model lacks it.</summary>
    public readonly Transform? offHand;
    /// <summary>The right index and middle finger bones, root first; entries are none where the model lacks them.</summary>
    public readonly Transform?[] index = new Transform?[3], middle = new Transform?[3];
    public float phase;
    public float lowered = 1f;
    public float carried;

    public DockBlade(Transform parent, DockEncounter? kit, DockCrew? crew)
    {
        arm = DockShape.Pivot(parent, "Blade arm", Wrist);
        var template = kit?.rifle;
        if (template.IsAlive())
        {
            var so = SceneObject.Instantiate(template!, arm, false);
            so.name = "Bolo / animated hand";
            model = so.transform;
            model.localScale = Vector3.One * 0.24f;
            model.localRotation = Quat.Euler(0f, 180f, 0f);
            model.localPosition = Seat - Wrist;
            SetLayer(model, 9);
            offHand = DockRifle.Find(model, "BSP_rig_L_Shoulder");
            for (int k = 0; k < 3; k++)
            {
                string tail = k == 0 ? "" : k == 1 ? "1" : "2";
                index[k] = DockRifle.Find(model, "BSP_rig_R_Finger2" + tail);
                middle[k] = DockRifle.Find(model, "BSP_rig_R_Finger3" + tail);
            }
            DockRifle.PaintHands(model, crew);
        }
        else
        {
            // A fist round a handle, the blade laid along the direction a presentation model's blade points in
            // (what Rest undoes), so the holds turn it the same way.
            model = DockShape.Pivot(arm, "Bolo / animated hand", Vector3.Zero);
            var grip = DockShape.Pivot(model, "Grip", Vector3.Zero);
            grip.localRotation = Quaternion.Inverse(Rest);
            DockShape.Box(grip, "Hand", crew?.coat ?? "Ink", 0f, 0f, 0f, 0.05f, 0.06f, 0.07f);
            DockShape.Box(grip, "Handle", "Timber", 0f, 0f, 0.06f, 0.022f, 0.022f, 0.09f);
            DockShape.Box(grip, "Blade", "Steel", 0f, 0f, 0.24f, 0.006f, 0.045f, 0.28f);
        }
        poses = new DockPoseMixer(template.IsAlive() ? model : null, [kit?.idle, kit?.move]);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// Closes the trigger finger round the handle like the middle finger and takes the second hand away: the idle
    /// clips are made for a rifle grip. Missing bones are skipped.
    /// </summary>
    public static void Grip(Transform?[] index, Transform?[] middle, Transform? offHand)
    {
        for (int k = 1; k < 3; k++)
            if (index[k] is { } i && middle[k] is { } m) i.localRotation = m.localRotation;
        if (index[0] is { } root && middle[0] is { } m0) root.localRotation = Quaternion.Slerp(root.localRotation, m0.localRotation, 0.8f);
        if (offHand is not null) offHand.localScale = Vector3.Zero;
    }

    /// <summary>The swing pose at <paramref name="t"/>, 0 to 1 through the stroke.</summary>
    public static void Cut(float t, out Vector3 wrist, out Quaternion turn)
    {
        t = Math.Clamp(t, 0f, 1f);
        int i = 0;
        while (i < Stroke.Length - 2 && t > Stroke[i + 1].at) i++;
        var a = Stroke[i];
        var b = Stroke[i + 1];
        float u = b.at == a.at ? 0f : Math.Clamp((t - a.at) / (b.at - a.at), 0f, 1f);
        u = i switch
        {
            0 => 1f - (1f - u) * (1f - u),
            1 => u * u,
            4 => u * u * (3f - 2f * u),
            _ => u,
        };
        wrist = Vector3.Lerp(a.wrist, b.wrist, u);
        turn = Quaternion.Slerp(a.turn, b.turn, u);
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Poses the arm for this frame; <paramref name="shown"/> false lowers it out of view.</summary>
    public void Pose(float dt, float movement, bool sprint, float swingAge, Vector2 sway, bool shown)
    {
        phase += (sprint ? 1.35f : 1f) * (0.6f + 0.57f * Math.Clamp(movement, 0f, 1f)) * dt;
        lowered = Mathf.MoveTowards(lowered, shown ? 0f : 1f, 5f * dt);
        poses.Set(0, 1f - movement, phase, true);
        poses.Set(1, movement, phase, true);
        poses.Evaluate();
        Grip(index, middle, offHand);
        bool swinging = swingAge >= 0f && swingAge < SwingTime;
        Cut(swinging ? swingAge / SwingTime : 0f, out var wrist, out var turn);
        carried = Mathf.MoveTowards(carried, sprint && !swinging ? movement : 0f, 5f * dt);
        float b = Smooth(carried), c = Smooth(lowered);
        turn = Quaternion.Slerp(Quaternion.Slerp(turn, Carry.turn, b), Away.turn, c);
        wrist = Vector3.Lerp(Vector3.Lerp(wrist, Carry.wrist, b), Away.wrist, c) + new Vector3(sway.X, sway.Y, 0f);
        arm.SetLocalPositionAndRotation(wrist, turn);
    }

    public void Dispose() => poses.Dispose();
}
