using Tarvel.Engine;

namespace Tarvel;

public sealed partial class DockOnline
{
    public const string SignalNotice = "Connection lost. Check your signal and press Play again.";

    /// <summary>The connection ended or the server refused: resume, rejoin or leave.</summary>
    public void Lost(string reason)
    {
        reason ??= "";
        bool transport = reason.StartsWith('~');
        if (transport) reason = reason[1..];
        LostWhy = reason;
        var waits = DockWaits.Current;
        float now = Time.unscaledTime;

        if (token is not null && game is not null && game.BattleRoyale && game.stage == PierMatch.Stage.Live
            && (resumeUntil == 0f || now < resumeUntil))
        {
            if (resumeUntil == 0f)
            {
                resumeUntil = now + waits.ResumeWindow;
                Log.Info("Korvale room connection lost / resuming");
            }
            channel?.Dispose();
            channel = null;
            life = 0;
            nextResume = now + waits.ResumeRetry;
            if (peers.TryGetValue(self, out var mine)) mine.life = 0;
            return;
        }

        Log.Info("Korvale room connection ended: " + reason);
        if (transport && game is not null && game.BattleRoyale && self > 0 && Rejoin()) return;
        Leave(transport ? SignalNotice : reason);
    }

    /// <summary>While no connection is open: give up when the window ran out, else start the next attempt when due.</summary>
    void ResumeStep()
    {
        float now = Time.unscaledTime;
        if (now >= resumeUntil)
        {
            Leave("Connection lost");
            return;
        }
        if (now < nextResume) return;
        nextResume = float.MaxValue;
        channel = new DockConnection(host, port, "RESUME " + token);
    }

    /// <summary>Plays the room again as a new player, at most three times within the rejoin span.</summary>
    public bool Rejoin()
    {
        float now = Time.realtimeSinceStartup;
        if (now - rejoinedAt > DockWaits.Current.RejoinSpan) rejoins = 0;
        if (closed || rejoins >= 3) return false;
        rejoins++;
        rejoinedAt = now;
        Requeue();
        return true;
    }

    /// <summary>Loads the current scene again and joins the same room with the same runner as a fresh player.</summary>
    public void Requeue()
    {
        if (closed) return;
        closed = true;
        token = null;
        channel?.Dispose();
        channel = null;
        game?.TransferMap(Scenes.GetActiveScene().name, selectedCrew);
    }

    /// <summary>Leaves once: stores the notice for the title and loads the scene again.</summary>
    public void Leave(string reason)
    {
        if (closed) return;
        token = null;
        closed = true;
        channel?.Dispose();
        channel = null;
        PierMatch.NetworkNotice = reason ?? "";
        var active = Scenes.GetActiveScene();
        if (active.buildIndex >= 0) Scenes.LoadScene(active.buildIndex);
    }
}
