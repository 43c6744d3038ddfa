using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The timeline of one reload: clip steps and sound and cartridge cues. Without reload start and end clips it is a
/// single step stretched to the weapon's nominal reload time; with them, one shell step per missing cartridge.
/// </summary>
public sealed class DockReload
{
    public readonly record struct Step(int slot, float start, float duration);

    public readonly record struct Cue(float time, AudioClip? clip, bool shell);

    public readonly List<Step> steps = [];
    public readonly List<Cue> cues = [];
    public int nextCue;

    /// <summary>Length of the whole reload in seconds.</summary>
    public float Duration { get; private set; }

    public DockReload(DockEncounter? kit, int missing, float nominal)
    {
        if (kit?.reloadStart is { } start && kit.reloadEnd is { } end && start.IsAlive() && end.IsAlive())
        {
            Add(6, start, start.length, false);
            for (int i = 0; i < missing; i++) Add(5, kit.reload, kit.reload.IsAlive() ? kit.reload!.length : nominal / Math.Max(1, missing), true);
            Add(7, end, end.length, false);
        }
        else Add(5, kit?.reload, nominal, false);
        if (Duration <= 0f) Duration = 0.05f;
    }

    /// <summary>Appends a step and the clip's sound cues; a shell step's first cue loads a cartridge.</summary>
    public void Add(int slot, AnimationClip? clip, float duration, bool shell)
    {
        duration = MathF.Max(0f, duration);
        steps.Add(new Step(slot, Duration, duration));
        bool shellCued = false;
        if (clip.IsAlive() && clip!.length > 0f)
        {
            foreach (var e in clip.events)
            {
                if (e.functionName != "PlaySound" || e.objectReferenceParameter is not AudioClip sound) continue;
                cues.Add(new Cue(Duration + e.time * duration / clip.length, sound, shell && !shellCued));
                shellCued |= shell;
            }
        }
        if (shell && !shellCued) cues.Add(new Cue(Duration + duration, null, true));
        Duration += duration;
    }

    /// <summary>The step playing at <paramref name="elapsed"/> seconds and how far through it.</summary>
    public (int slot, float phase) Sample(float elapsed)
    {
        if (steps.Count == 0) return (5, 1f);
        var s = steps[^1];
        foreach (var step in steps)
        {
            if (elapsed < step.start + step.duration)
            {
                s = step;
                break;
            }
        }
        float phase = s.duration > 0f ? Math.Clamp((elapsed - s.start) / s.duration, 0f, 1f) : 1f;
        return (s.slot, phase);
    }

    /// <summary>Hands out the cues whose time has come, each once: a shell cue loads one cartridge offline.</summary>
    public void Advance(PierPlayer player, float elapsed)
    {
        while (nextCue < cues.Count && cues[nextCue].time <= elapsed)
        {
            var cue = cues[nextCue++];
            if (cue.clip.IsAlive() && PierMatch.I is { } m && m.effects.IsAlive()) m.effects!.Mechanical(cue.clip);
            if (cue.shell && !PierPlayer.Chase) player.rounds = Math.Min(player.rounds + 1, player.Weapon.capacity);
        }
    }
}
