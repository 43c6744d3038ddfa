/*
 * Builds the sample screen without a window, runs three frames and inspects the draw lists. It
 * checks that named graphics were drawn, and that masking, clipping, culling and batching left
 * their marks on the recorded items.
 */
using Tarvel.Engine.UI;

namespace Tarvel.Engine.Tests.UI;

public class SampleScreenTests
{
    [Fact]
    public void EveryControlAndMaskKindDrawsHeadless()
    {
        using var host = UiFixture.Host(1280, 720);
        var canvas = UiSampleScreen.Build();
        host.Step(3);
        var list = CanvasDrawLists.For(canvas)!;
        // These are object names set in UiSampleScreen.Build, so a rename there must be repeated
        // here. Where a name occurs twice, the first match is taken.
        foreach (var name in new[] { "Card", "Title", "Outlined", "Button", "Checkmark", "Fill", "Handle", "Row 0", "Plan", "Dot", "Radar ring", "Tiled", "Incoming damage", "Mirrored", "Face" })
        {
            var g = canvas.GetComponentsInChildren<Graphic>().First(x => x.name == name);
            Assert.True(list.TryGetItem(g, out _), $"{name} did not draw");
        }
        var radar = canvas.GetComponentsInChildren<Image>().First(x => x.name == "Radar window");
        Assert.False(list.TryGetItem(radar, out _), "the mask hides its own graphic");
        var plan = canvas.GetComponentsInChildren<RawImage>().First();
        list.TryGetItem(plan, out var item);
        Assert.True(item.masked);
        Assert.Same(radar.sprite!.texture, item.mask.texture);
        // Rows are 34 high with gaps of 6, so this one starts 8 + 13 × 40 = 528 down in a view 300
        // high.
        var row = canvas.GetComponentsInChildren<Image>().First(x => x.name == "Row 13");
        Assert.False(list.TryGetItem(row, out _), "rows below the view are culled");
        var row0 = canvas.GetComponentsInChildren<Image>().First(x => x.name == "Row 0");
        list.TryGetItem(row0, out var r0);
        Assert.True(r0.clip);
        // Commands batch graphics that share texture, material and clipping.
        Assert.True(list.commandCount < list.itemCount);
        // Immediate-mode drawing goes to a list of its own, filled by the Overlay that Build
        // creates.
        Assert.True(CanvasDrawLists.Gui.commandCount > 0);
    }
}
