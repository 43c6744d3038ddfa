/*
 * Advances the match each frame and answers questions about its stage and head counts. Update runs
 * as a chain of gates: touch, the online room, the finished screen, the armory and the pause
 * screen can each use up the frame and return early. Only past all of them does it tick the player
 * and, offline, the fighters and the clock. The order of the gates decides which screen receives a
 * key such as Escape, which several of them read.
 */
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierMatch
{
    /// <summary>Round play before the round goes live: the local player cannot move.</summary>
    public bool Frozen => Rounds && stage is Stage.Buy or Stage.Waiting;

    /// <summary>Round play outside the live stage: nobody fires or throws.</summary>
    public bool HoldFire => Rounds && stage != Stage.Live;

    /// <summary>
    /// Counts down to liveAt and stops at zero: with liveAt at 20 and the clock at 17.5 it gives
    /// 2.5.
    /// </summary>
    public float BuyLeft => Rounds && stage is Stage.Buy or Stage.Waiting ? MathF.Max(0f, liveAt - Time.time) : 0f;

    /// <summary>Late in a live round: computer-controlled fighters go looking for the nearest foe.</summary>
    public bool Hunting => Rounds && stage == Stage.Live && Time.time - stageAt > 22f;

    public int AliveOn(int side)
    {
        int n = 0;
        foreach (var f in fighters)
            if (f.team == side && f.health > 0) n++;
        return n;
    }

    /// <summary>
    /// Sums the whole side with no alive test; RoundTick compares two such sums when equal numbers
    /// stand at time.
    /// </summary>
    public int HealthOn(int side)
    {
        int sum = 0;
        foreach (var f in fighters)
            if (f.team == side) sum += f.health;
        return sum;
    }

    /// <summary>The local player's side: 1 when its fighter is on team 1, else 0.</summary>
    public int Side => player.IsAlive() && player!.fighter is { team: > 0 } ? 1 : 0;

    public bool Shopping => armory.IsAlive() && armory!.IsOpen;

    /// <summary>
    /// True only in the frame the key goes down, and false without a keyboard.
    /// </summary>
    static bool Key(KeyCode key) => Input.keyboardPresent && Input.GetKeyDown(key);

    static bool EnterKey => Key(KeyCode.Return) || Key(KeyCode.KeypadEnter);

    void DrawHud()
    {
        if (hud.IsAlive()) hud!.Draw();
    }

    /// <summary>The frame: touch, room, battle royale, keys, armory, pause, the local player, offline fighters and rounds, then the HUD.</summary>
    protected override void Update()
    {
        if (!player.IsAlive()) return;
        var me = player!.fighter;

        if (WebTouch.Active)
        {
            // The first match wins, so a result outranks pause, and pause outranks an open armory.
            var surface = finished ? WebTouch.Surface.Result
                : paused ? WebTouch.Surface.Pause
                : Shopping ? WebTouch.Surface.Armory
                : !me.Alive || (Online && !net!.Ready) ? WebTouch.Surface.Waiting
                : WebTouch.Surface.Combat;
            WebTouch.Read(surface, armory.IsAlive() && armory!.CanOpen);
            if (WebTouch.Has(WebTouch.Action.Leave))
            {
                if (Online) net!.Leave("");
                else ChooseAgain();
                return;
            }
        }

        if (Online)
        {
            net!.Tick();
            // The tick can end the connection, so Online is read again before net is used further.
            if (!Online) return;
            var inspect = GetComponent<PlazaInspect>();
            if (inspect is not null && inspect.browsing)
            {
                DrawHud();
                return;
            }
            if (!net.Ready)
            {
                if (Key(KeyCode.Escape)) net.Leave("Connection cancelled");
                else DrawHud();
                return;
            }
            if (royale.IsAlive() && royale!.Tick(Input.keyboardPresent)) return;
            if (Input.keyboardPresent)
            {
                if (Key(KeyCode.T) && Teams && !finished) net.SwitchSide();
                if (finished)
                {
                    if (Key(KeyCode.Escape)) net.Leave("");
                    else DrawHud();
                    return;
                }
            }
            else if (finished)
            {
                DrawHud();
                return;
            }
        }
        else if (finished)
        {
            if (EnterKey) ChooseAgain();
            else DrawHud();
            return;
        }

        if (!paused && armory.IsAlive())
        {
            armory!.Tick(Time.unscaledDeltaTime);
            if (Shopping)
            {
                if (WebTouch.Has(WebTouch.Action.Shop) || Key(KeyCode.Escape) || Key(KeyCode.B)) armory.Close();
                DrawHud();
                return;
            }
            // Catches an armory closed during this frame, so the key press that closed it cannot
            // also reopen it or pause the match below.
            if (armory.ClosedFrame == Time.frameCount)
            {
                DrawHud();
                return;
            }
            if ((WebTouch.Has(WebTouch.Action.Shop) || Key(KeyCode.B)) && armory.CanOpen)
            {
                armory.Open();
                return;
            }
        }

        if (WebTouch.Has(WebTouch.Action.Pause) || Key(KeyCode.Escape)) Pause(!paused);
        // Tested after the toggle, so a press that pauses holds the player in the same frame, and
        // one that resumes lets play go on at once.
        if (paused)
        {
            if (Key(KeyCode.C))
            {
                if (Online) net!.Leave("");
                else ChooseAgain();
                return;
            }
            if (EnterKey) Pause(false);
            DrawHud();
            return;
        }

        if (!WebTouch.Active && Input.GetMouseButtonDown(0) && Cursor.lockState != CursorLockMode.Locked)
        {
            Cursor.lockState = WebTouch.GameCursor;
            Cursor.visible = false;
        }
        float dt = Time.deltaTime;
        player.Tick(dt, false);
        // Publishes the player's move to physics, so raycasts made during the fighters' ticks find
        // it where it now stands.
        Physics.SyncTransforms();

        if (!Online)
        {
            // The finished test runs before each fighter, so nobody further acts once a tick has
            // ended the match.
            for (int i = 0; i < fighters.Count && !finished; i++) fighters[i].Tick(dt);
            if (Rounds) RoundTick();
            else if (!finished && Time.time >= endsAt) Finish();
        }
        DrawHud();
    }

    /// <summary>Shows or hides the pause screen; offline the game stands still behind it.</summary>
    public void Pause(bool on)
    {
        if (on)
        {
            if (player.IsAlive()) player!.LowerSight();
            paused = true;
            // Zero scale halts Time.time, so offline deadlines such as liveAt and endsAt wait as
            // well; online the scale stays at 1.
            Time.timeScale = Online ? 1f : 0f;
            Cursor.lockState = CursorLockMode.None;
        }
        else
        {
            paused = false;
            Time.timeScale = 1f;
            Cursor.lockState = WebTouch.GameCursor;
        }
        Cursor.visible = paused;
    }
}
