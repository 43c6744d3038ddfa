/*
 * Tests the crew board shown before an offline match, on which the player picks a runner. A static
 * flag on PierMatch is set before the scene loads, and the match then has no player until the
 * choice is confirmed. Arrow keys and Choose both change the selected index, which drives the
 * tiles, the texts and a delayed voice preview. Confirming creates the player, stores the choice
 * in the preferences and removes the board.
 */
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
        // The ten runners form two rows of five, so up and down move by 5. Each step goes on from
        // the last: 0, 1, 6, 5, 0, and then left from 0 wraps round to 9.
        foreach (var (key, expected) in new[] { (KeyCode.RightArrow, 1), (KeyCode.DownArrow, 6), (KeyCode.LeftArrow, 5), (KeyCode.UpArrow, 0), (KeyCode.LeftArrow, 9) })
        {
            host.TapKey(key);
            Assert.Equal(expected, picker.selected);
        }
        // An index past the last runner is ignored, neither clamped nor wrapped: 12 would wrap to
        // 2.
        picker.Choose(12);
        Assert.Equal(9, picker.selected);
        host.TapKey(KeyCode.Return);
        host.Step();
        Assert.Equal(9, PierMatch.I!.player!.fighter.crewIndex);
        Assert.Equal(9, Prefs.GetInt(CrewPicker.ChoiceKey));
        Assert.Null(SceneObject.Find("Crew selection"));
        // The board is already gone, but the reference is still held. Confirming again must not
        // disturb the deployed player.
        picker.Confirm();
        Assert.Equal(9, PierMatch.I.player!.fighter.crewIndex);
    }

    [Fact]
    public void The_board_marks_only_the_chosen_tile_and_fits_the_screen_as_it_changes()
    {
        using var host = Arena.Host();
        PierMatch.returningToCrew = true;
        Screen.SetSize(1280, 720);
        host.LoadFirstScene("Korvale - Slip Six");
        host.Step();
        var picker = SceneObject.Find("Crew selection")!.GetComponent<CrewPicker>()!;
        picker.Choose(3);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(i == 3 ? CrewPicker.Amber : CrewPicker.Panel, picker.tiles[i]!.color);
            Assert.Equal(i == 3 ? CrewPicker.Ink : CrewPicker.Paper, picker.labels[i]!.color);
            Assert.Equal(i == 3, picker.flags[i]!.enabled);
        }
        Assert.Equal(DockCrew.All[3].name, picker.callsign!.text);
        Assert.Equal(DockCrew.All[3].role, picker.role!.text);
        Assert.Equal(1f, picker.page!.localScale.X, 0.001f);

        Screen.SetSize(1920, 1200);
        host.Step(2);
        // Against the 1280 × 720 layout the width grows 1.5 times and the height about 1.67 times.
        // The smaller factor applies to both axes, so the page fits without distortion.
        Assert.Equal(1.5f, picker.page.localScale.X, 0.001f);
        Assert.Equal(1.5f, picker.page.localScale.Y, 0.001f);
    }

    [Fact]
    public void Quick_changes_of_runner_leave_one_voice_preview_pending_for_the_last_choice()
    {
        using var host = Arena.Host();
        PierMatch.returningToCrew = true;
        host.LoadFirstScene("Korvale - Slip Six");
        host.Step();
        var picker = SceneObject.Find("Crew selection")!.GetComponent<CrewPicker>()!;
        Assert.NotNull(picker.audition);
        Assert.Equal(0f, picker.audition!.spatialBlend);
        // Both choices fall in one frame, so the second must replace the first one's preview and
        // not queue behind it. It is due 0.14 s later on the unscaled clock, and 0.2 s is enough
        // for it to be used up.
        picker.Choose(2);
        picker.Choose(4);
        Assert.True(picker.previewPending);
        Assert.Equal(Time.unscaledTime + 0.14f, picker.previewAt, 0.001f);
        host.StepSeconds(0.2f);
        Assert.False(picker.previewPending);
        Assert.Equal(4, picker.selected);
    }
}
