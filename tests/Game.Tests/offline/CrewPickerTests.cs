using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public class CrewPickerTests
{
    [Fact]
    public void Arrow_keys_choose_and_enter_deploys_the_chosen_runner_and_stores_it()
    {
        using var host = Arena.Host();
        PierMatch.returningToCrew = true;
        host.LoadFirstScene("Korvale - Slip Six");
        var picker = SceneObject.Find("Crew selection")!.GetComponent<CrewPicker>()!;
        host.Step();
        Assert.Null(PierMatch.I!.player);
        foreach (var (key, expected) in new[] { (KeyCode.RightArrow, 1), (KeyCode.DownArrow, 6), (KeyCode.LeftArrow, 5), (KeyCode.UpArrow, 0), (KeyCode.LeftArrow, 9) })
        {
            host.TapKey(key);
            Assert.Equal(expected, picker.selected);
        }
        picker.Choose(12);
        Assert.Equal(9, picker.selected);
        host.TapKey(KeyCode.Return);
        host.Step();
        Assert.Equal(9, PierMatch.I!.player!.fighter.crewIndex);
        Assert.Equal(9, Prefs.GetInt(CrewPicker.ChoiceKey));
        Assert.Null(SceneObject.Find("Crew selection"));
        picker.Confirm();
        Assert.Equal(9, PierMatch.I.player!.fighter.crewIndex);
    }
}
