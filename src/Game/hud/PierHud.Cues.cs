/*
 * Shows where harm and noise come from: a damage arc with the points lost, a shrinking loss bar, a
 * screen vignette and a sound arc with a caption. PlayerHit and Heard record the latest event, and
 * DrawCues works out each effect from the time since then, so no timers run. The hit time itself
 * is hurtAt on the match, while the sound time is kept here. ClearCues moves both into the past,
 * which ends the effects.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

public sealed partial class PierHud
{
    public Vector3 hitOrigin;
    public int lost;
    public Vector3 soundAt;
    /// <summary>
    /// Far enough back that no sound counts as recent at the start.
    /// </summary>
    public float heardAt = -10f;
    public float heardRange;
    public bool gun;
    public DockBearing wound = null!, sound = null!;
    public Text soundLabel = null!;

    int shownLost = int.MinValue;
    int shownCaption = -1;

    /// <summary>The local fighter was hit from <paramref name="origin"/> and lost <paramref name="taken"/> points.</summary>
    public void PlayerHit(Vector3 origin, Zone zone, int taken)
    {
        hitOrigin = origin;
        lost = taken;
        // The origin and loss are stored before this check, because the arc and loss bar need them
        // even without a label.
        if (!woundLabel.IsAlive()) return;
        Span<char> buf = stackalloc char[16];
        // A true minus sign takes the first place and the digits follow, so a loss of 34 fills
        // three characters.
        buf[0] = '\u2212';
        taken.TryFormat(buf[1..], out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        Write(woundLabel, buf[..(n + 1)]);
        shownLost = taken;
        // The object's name records the zone hit; a value outside the table falls back to the
        // first entry.
        woundLabel.sceneObject.name = ZoneNames[(int)zone is >= 0 and < 6 ? (int)zone : 0];
    }

    /// <summary>
    /// Indexed by the numeric value of Zone, so the order must follow that enum.
    /// </summary>
    static readonly string[] ZoneNames =
        ["Damage to Body", "Damage to Arm", "Damage to Leg", "Damage to Foot", "Damage to Head", "Damage to Cell"];

    /// <summary>A shot or footsteps at <paramref name="point"/>: kept when near enough and not drowned by a recent louder sound.</summary>
    public void Heard(Vector3 point, bool shot)
    {
        var game = PierMatch.I;
        if (game is null || !game.player.IsAlive() || !game.player!.fighter.IsAlive() || !game.player.fighter.Alive) return;
        float d = Vector3.Distance(game.player.transform.position, point);
        // Shots carry 22 units and steps 9. Written as a negation so that a NaN distance is
        // rejected too.
        if (!(d <= (shot ? 22f : 9f))) return;
        float now = Time.time;
        // Within 0.32 seconds steps cannot replace a shot, and a sound of the same kind must be at
        // least as near. A shot replaces steps at any distance: one 20 units away displaces steps
        // 3 units away.
        if (now - heardAt < 0.32f)
        {
            if (!shot && gun) return;
            if (shot == gun && d > heardRange) return;
        }
        gun = shot;
        soundAt = point;
        heardRange = d;
        heardAt = now;
    }

    /// <summary>Ends every cue at once (a new life).</summary>
    public void ClearCues()
    {
        heardAt = -10f;
        // The hit time belongs to the match; left alone, the next DrawCues would switch the damage
        // arc on again.
        if (PierMatch.I is { } m) m.hurtAt = -10f;
        lost = 0;
        if (woundLabel.IsAlive()) Write(woundLabel, "");
        shownLost = int.MinValue;
        if (soundLabel.IsAlive()) Write(soundLabel, "");
        // The label was just blanked, so the caption must count as changed when the next sound
        // comes.
        shownCaption = -1;
        if (wound.IsAlive()) wound.enabled = false;
        if (sound.IsAlive()) sound.enabled = false;
        if (lostFill.IsAlive()) lostFill.rectTransform.sizeDelta = new Vector2(0f, 7f);
    }

    /// <summary>An arc graphic centred on the screen.</summary>
    public DockBearing Bearing(string name, bool isDamage)
    {
        var b = Rect(screen.transform, name, mid, mid, 0, 0, 270, 270).sceneObject.AddComponent<DockBearing>();
        b.damage = isDamage;
        b.raycastTarget = false;
        return b;
    }

    /// <summary>Degrees from the listener's facing to a point: 0 ahead, positive to the left, ±180 behind.</summary>
    public static float BearingAngle(Transform listener, Vector3 at)
    {
        // Moves the point into the listener's own space, where X is right and Z is ahead.
        var d = Vector3.Transform(at - listener.position, Quaternion.Inverse(listener.rotation));
        // The negative factor converts radians to degrees and makes left positive: a point
        // directly to the right gives -90.
        float a = MathF.Atan2(d.X, d.Z) * -57.29578f;
        return float.IsFinite(a) ? a : 0f;
    }

    /// <summary>
    /// Eases from 0 to 1 with a flat start and end; callers clamp the input to that range first.
    /// </summary>
    static float Smooth(float a) => 3f * a * a - 2f * a * a * a;

    /// <summary>Damage arc, loss bar, health colours, vignette and sound arc for this frame.</summary>
    public void DrawCues(PierMatch game, PierFighter f)
    {
        float now = Time.time;
        float t = now - game.hurtAt;
        // Full strength for 0.2 seconds, then an eased fade that ends at 1.05, the same limit
        // hurtOn uses. At 0.625 seconds k is 0.5.
        float a = Math.Clamp((t - 0.2f) / 0.85f, 0f, 1f);
        float k = 1f - Smooth(a);

        bool hurtOn = t < 1.05f;
        if (wound.enabled != hurtOn) wound.enabled = hurtOn;
        if (woundLabel.enabled != hurtOn) woundLabel.enabled = hurtOn;
        if (hurtOn)
        {
            var ink = Alpha(Red, k);
            wound.color = ink;
            woundLabel.color = ink;
            // Worked out anew on each frame, so the arc keeps pointing at the origin while the
            // fighter turns.
            wound.rectTransform.localRotation = Turn(BearingAngle(f.transform, hitOrigin));
        }

        int hp = f.health;
        // The loss bar starts where the health bar ends, at 1.5 units a point. With 60 health left
        // after losing 20 it begins at 90 and shrinks from 30 to nothing.
        lostFill.rectTransform.anchoredPosition = new Vector2(hp * 150 / 100f, 0f);
        lostFill.rectTransform.sizeDelta = new Vector2(k * (lost * 150 / 100f), 7f);

        if (hp <= 25)
        {
            healthIcon.color = Red;
            health.color = Red;
            healthFill.color = Red;
        }
        else
        {
            var blend = Color.Lerp(White, Red, k);
            healthIcon.color = blend;
            health.color = blend;
            healthFill.color = White;
        }

        float vignette;
        if (f.Alive)
        {
            float e = Math.Clamp(1f - t / 1.1f, 0f, 1f);
            // Heavier hits darken more: 20 points give 0.41, and the cap of 0.58 is reached at
            // about 34.
            float g = Math.Clamp(lost / 80f + 0.16f, 0f, 0.58f);
            float p = 0f;
            // Low health pulses between 64 and 100 percent of a base that rises from 0.16 at 30
            // health to 0.42 at zero.
            if (hp <= 30) p = (0.42f - 0.26f * Math.Clamp(hp / 30f, 0f, 1f)) * (0.82f + 0.18f * MathF.Sin(5.2f * now));
            // The stronger of the two wins, so a hit at low health does not add up.
            vignette = MathF.Max(e * g, p);
        }
        else vignette = game.player.IsAlive() && game.player!.watching is not null ? 0f : 0.66f;
        hurt.color = new Color(1f, 1f, 1f, vignette);

        float heard = now - heardAt;
        bool soundOn = heard < 0.55f && f.Alive;
        if (sound.enabled != soundOn) sound.enabled = soundOn;
        if (soundLabel.enabled != soundOn) soundLabel.enabled = soundOn;
        if (!soundOn) return;
        // Rounded to a ten-thousandth of a step first, so that a bearing of 22.5° is a half however the sum came out.
        float steps = MathF.Round(BearingAngle(f.transform, soundAt) / 45f, 4);
        // Snaps to eight directions with halves going to the even step: 22.5° becomes 0° and 67.5°
        // becomes 90°.
        float bearing = MathF.Round(steps, MidpointRounding.ToEven) * 45f;
        var turn = Turn(bearing);
        sound.rectTransform.localRotation = turn;
        float r = Math.Clamp(heard / 0.55f, 0f, 1f);
        var c = Alpha(gun ? Amber : White, 0.88f * (1f - Smooth(r)));
        sound.color = c;
        soundLabel.color = c;
        // Places the caption 140 units from the centre, in the direction the arc is turned.
        var dir = Vector3.Transform(Vector3.UnitY, turn) * 140f;
        soundLabel.rectTransform.anchoredPosition = new Vector2(dir.X, dir.Y);
        int caption = gun ? 1 : 0;
        if (caption != shownCaption)
        {
            shownCaption = caption;
            Write(soundLabel, gun ? "SHOT" : "STEPS");
        }
    }

    /// <summary>
    /// Replaces the alpha; a caller that wants to keep a colour's own translucency multiplies it in
    /// first.
    /// </summary>
    static Color Alpha(Color c, float a) => new(c.r, c.g, c.b, a);
}
