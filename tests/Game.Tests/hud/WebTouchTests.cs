/*
 * Checks when touch controls are switched on, using three headless hosts in turn: one given the
 * touch switch, one given a near miss of it, and one on a mobile platform. Each host is disposed
 * before the next begins, because WebTouch, TouchPad.I and the command line are read through
 * static members that the cases share.
 */
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class WebTouchTests
{
    [Fact]
    public void Touch_controls_follow_the_platform_and_the_command_line_per_scene()
    {
        using (var host = Arena.Host("-kvTouch"))
        {
            host.LoadFirstScene("Korvale - Slip Six");
            Assert.True(WebTouch.Active);
            Assert.NotNull(TouchPad.I);
            Assert.Equal(CursorLockMode.None, WebTouch.GameCursor);

            // A later scene without touch wanted removes the pad left over from this one.
            CommandLine.Set([]);
            Scenes.LoadScene("Korvale - Intramuros");
            host.Step();
            Assert.False(WebTouch.Active);
            Assert.Null(TouchPad.I);
        }
        // The switch must match as a whole: -kvTouchy only begins like it, so the cursor locks and
        // the readings below stay at rest.
        using (var host = Arena.Host("-kvTouchy"))
        {
            host.LoadFirstScene("Korvale - Slip Six");
            Assert.False(WebTouch.Active);
            Assert.Equal(CursorLockMode.Locked, WebTouch.GameCursor);
            Assert.Equal(System.Numerics.Vector2.Zero, WebTouch.Move);
            Assert.Equal(System.Numerics.Vector2.Zero, WebTouch.Look);
            Assert.False(WebTouch.Has(WebTouch.Action.Crouch | WebTouch.Action.Prone | WebTouch.Action.FireHeld));
            Assert.Null(WebTouch.TakePlayerName());
        }
        using (var host = new HeadlessHost(new EngineOptions { Mobile = true }))
        {
            host.LoadFirstScene("Korvale - Slip Six");
            Assert.True(WebTouch.NativeWanted && WebTouch.Active);
        }
    }
}
