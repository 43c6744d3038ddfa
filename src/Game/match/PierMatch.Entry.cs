using System.Collections;
using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

public sealed partial class PierMatch
{
    /// <summary>Waking: reads the command line once per process, else finishes a pending join, else opens the picker or the title.</summary>
    protected override void Awake()
    {
        I = this;
        WebTouch.StartScene();
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        plan = MapPlan.Resolve(sceneObject);
        sceneObject.AddComponent<PierAmbience>();

        if (!launchChecked)
        {
            launchChecked = true;
            string? host = CommandLine.ValueOf("-kvServer");
            if (HostName.IsWellFormed(host))
            {
                int room = Number(CommandLine.ValueOf("-kvRoom"));
                pendingCrew = Math.Clamp(Number(CommandLine.ValueOf("-kvCrew")), 0, DockCrew.All.Length - 1);
                JoinRoom(host!, RoomPort(room));
                return;
            }
        }

        if (pendingHost is not null && sceneObject.scene.name == HostedScene)
        {
            string host = pendingHost;
            pendingHost = null;
            JoinRoom(host, pendingPort);
            return;
        }

        pendingHost = null;
        if (returningToCrew)
        {
            returningToCrew = false;
            OpenCrew();
        }
        else OpenTitle();
    }

    static int Number(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>The room port of a command-line room number.</summary>
    public static int RoomPort(int room) => room <= 1 ? 7777 : room <= 7 ? 7776 + room : HostedRooms.LobbyHarvestPort;

    /// <summary>Joins a room server, loading the room's scene first when this is not it.</summary>
    public void JoinRoom(string host, int port)
    {
        if (!FreeForAllPort(port)) HostedScene = Intramuros;
        else if (RoyaleRoom(port)) HostedScene = RoyaleScene(port);

        if (sceneObject.scene.name == HostedScene)
        {
            serverHost = host;
            serverPort = port;
            if (pendingCrew < 0) OpenCrew();
            else
            {
                int crew = pendingCrew;
                pendingCrew = -1;
                Run(LaunchOnline(crew));
            }
            return;
        }
        pendingHost = host;
        pendingPort = port;
        LoadScene(HostedScene);
    }

    /// <summary>The title's play card: the harvest room with an owned runner.</summary>
    public void JoinHarvest(int crew)
    {
        pendingCrew = DockVault.Usable(Math.Clamp(crew, 0, DockCrew.All.Length - 1));
        JoinRoom(HostedRooms.RoyaleHost, HostedRooms.LobbyHarvestPort);
    }

    /// <summary>A map change or a fresh rejoin: the next scene's match finishes the join.</summary>
    public void TransferMap(string scene, int crew)
    {
        HostedScene = scene;
        pendingCrew = crew;
        pendingHost = serverHost;
        pendingPort = serverPort;
        LoadScene(scene);
    }

    /// <summary>Loads the next scene of the build, wrapping; nothing with fewer than two scenes.</summary>
    public void NextMap()
    {
        int count = Scenes.sceneCountInBuildSettings;
        if (count < 2) return;
        LoadScene(Scenes.buildList[(Scenes.GetActiveScene().buildIndex + 1 + count) % count]);
    }

    public void OpenTitle()
    {
        serverHost = null;
        var so = new SceneObject("Korvale title");
        so.AddComponent<RectTransform>();
        so.AddComponent<ArcadeTitle>().Open(this);
    }

    public void OpenCrew()
    {
        var so = new SceneObject("Crew selection");
        so.AddComponent<RectTransform>();
        so.AddComponent<CrewPicker>().Open(this);
    }

    /// <summary>Offline leave: back to the runner picker on a fresh copy of this scene.</summary>
    public void ChooseAgain()
    {
        Time.timeScale = 1f;
        returningToCrew = true;
        var active = Scenes.GetActiveScene();
        if (active.buildIndex >= 0) LoadScene(active.name);
    }

    public IEnumerator LaunchOnline(int crew)
    {
        yield return null;
        Deploy(crew);
    }
}
