using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The room client on the match object. Until the room connection is built it never connects: the match waits
/// until the player leaves.
/// </summary>
public sealed class DockOnline : Behaviour
{
    public PierMatch? match;
    public string host = "";
    public int port;
    public int crew;
    bool closed;

    public bool Ready => false;

    public bool StanceJudged => false;

    public void Connect(PierMatch m, string roomHost, int roomPort, int runner)
    {
        match = m;
        host = roomHost;
        port = roomPort;
        crew = runner;
    }

    public void Tick() { }

    public void SwitchSide() { }

    /// <summary>Leaves once: stores the notice for the title and loads the scene again.</summary>
    public void Leave(string reason)
    {
        if (closed) return;
        closed = true;
        PierMatch.NetworkNotice = reason ?? "";
        var active = Scenes.GetActiveScene();
        if (active.buildIndex >= 0) Scenes.LoadScene(active.buildIndex);
    }
}
