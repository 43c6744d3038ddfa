using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The runner picker: the player chooses one of the ten runners and deploys into the current arena, or returns to
/// the title lobby. Arrow keys select, Enter deploys, Escape leaves; the tiles and the deploy button take clicks.
/// </summary>
public sealed class CrewPicker : Behaviour
{
    public const string ChoiceKey = "Korvale.Crew";
    const int Runners = 10;

    public PierMatch? match;
    public int selected;
    public int openFrame = -1;
    public bool deployed;
    string callsign = "";
    string role = "";

    /// <summary>Opens the picker for <paramref name="game"/> with the stored runner selected.</summary>
    public void Open(PierMatch game)
    {
        match = game;
        openFrame = Time.frameCount;
        Choose(Math.Clamp(Prefs.GetInt(ChoiceKey, 0), 0, Runners - 1));
        Log.Info("Korvale crew ready / " + Runners + " runners");
    }

    /// <summary>Selects a runner; ignored outside 0..9 and once the picker was left.</summary>
    public void Choose(int index)
    {
        if (deployed || index < 0 || index >= Runners) return;
        selected = index;
        if (index < DockCrew.All.Length)
        {
            callsign = DockCrew.All[index].name;
            role = DockCrew.All[index].role;
        }
    }

    /// <summary>Deploys the selected runner.</summary>
    public void Confirm()
    {
        if (deployed) return;
        deployed = true;
        Prefs.SetInt(ChoiceKey, selected);
        Prefs.Save();
        if (match.IsAlive()) match!.Deploy(selected);
        sceneObject.SetActive(false);
        EngineObject.Destroy(sceneObject);
    }

    /// <summary>Leaves to the title lobby.</summary>
    public void ReturnToTitle()
    {
        if (deployed) return;
        deployed = true;
        sceneObject.SetActive(false);
        if (match.IsAlive()) match!.OpenTitle();
        EngineObject.Destroy(sceneObject);
    }

    protected override void Update()
    {
        if (deployed || !Input.keyboardPresent || Time.frameCount == openFrame) return;
        if (Input.GetKeyDown(KeyCode.Escape)) ReturnToTitle();
        else if (Input.GetKeyDown(KeyCode.RightArrow)) Choose((selected + 1) % Runners);
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Choose((selected + 9) % Runners);
        else if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow)) Choose((selected + 5) % Runners);
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) Confirm();
    }

    protected override void OnGUI()
    {
        if (deployed) return;
        float scale = MathF.Max(0.01f, MathF.Min(Screen.width / 1280f, Screen.height / 720f));
        float left = (Screen.width - 1280f * scale) * 0.5f, top = (Screen.height - 720f * scale) * 0.5f;
        Rect At(float x, float y, float w, float h) => new(left + x * scale, top + y * scale, w * scale, h * scale);

        GUI.Box(At(0, 0, 1280, 720), "");
        GUI.Label(At(80, 21, 350, 39), "TARVEL BRINDO");
        if (GUI.Button(At(1050, 20, 192, 42), "ESC  /  TITLE")) ReturnToTitle();
        GUI.Box(At(38, 96, 457, 585), "");
        GUI.Label(At(61, 579, 405, 65), callsign);
        GUI.Label(At(65, 645, 392, 26), role);
        GUI.Label(At(535, 98, 705, 73), "Choose your runner");
        for (int i = 0; i < Runners && i < DockCrew.All.Length; i++)
        {
            var tile = At(538 + 142 * (i % 5), 204 + 164 * (i / 5), 132, 150);
            if (i == selected) GUI.Box(At(538 + 142 * (i % 5), 200 + 164 * (i / 5), 132, 4), "");
            if (GUI.Button(tile, DockCrew.All[i].name)) Choose(i);
        }
        GUI.Label(At(538, 593, 260, 29), "Arrow keys to select");
        GUI.Label(At(538, 622, 260, 26), "Enter to deploy");
        if (GUI.Button(At(943, 590, 297, 66), "DEPLOY  \u203a")) Confirm();
    }
}
