/*
 * Checks how pointer input is routed to objects: hover, press, click, drag, touch and wheel, and
 * which object wins when graphics overlap, are masked or belong to canvas groups. Each routing
 * test puts Probe objects on a canvas, lets one frame pass, then moves the mouse or fingers and
 * steps the host. The probes write down what they receive, so the tests can compare the order of
 * events as well as their presence. The last test asks the rectangle utility directly, without
 * events.
 */
using System.Numerics;
using Tarvel.Engine.UI;
using static Tarvel.Engine.Tests.UI.UiFixture;

namespace Tarvel.Engine.Tests.UI;

public class EventTests
{
    /// <summary>Records the events an object receives.</summary>
    sealed class Probe : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Stays at -1 until a click arrives, so button 0 can be told from no click.
        /// </summary>
        public int clickButton = -1;

        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) { log.Add("click"); clickButton = (int)e.button; }
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add("drag");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
        /// <summary>
        /// The amount is part of the entry, so a test can check it along with the event.
        /// </summary>
        public void OnScroll(PointerEventData e) => log.Add("scroll " + e.scrollDelta.Y);
    }

    static EventSystem Events()
    {
        var go = new SceneObject("EventSystem");
        var es = go.AddComponent<EventSystem>();
        go.AddComponent<StandaloneInputModule>();
        return es;
    }

    /// <summary>
    /// The probe goes on the same object as a graphic that takes hits, so it receives the events
    /// for exactly that rectangle.
    /// </summary>
    static Probe Target(Transform parent, string name, float x, float y, float w, float h)
    {
        var img = Fill(parent, name, Mid, Mid, x, y, w, h, Color.white, hits: true);
        return img.sceneObject.AddComponent<Probe>();
    }

    /// <summary>
    /// The move and the press happen in the same frame and the release in the next. A test that
    /// needs the pointer to arrive first must move it and step beforehand.
    /// </summary>
    static void Click(HeadlessHost host, Vector2 at, int button = 0)
    {
        host.MoveMouse(at);
        host.SetMouseButton(button, true);
        host.Step();
        host.SetMouseButton(button, false);
        host.Step();
    }

    [Fact]
    public void PressAndReleaseOnOneObjectClicks()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var p = Target(root, "Play", 0, 0, 200, 80);
        host.Step();
        host.MoveMouse(new Vector2(960, 540));
        // A frame of hovering comes first, so "enter" is logged before "down".
        host.Step();
        Click(host, new Vector2(960, 540), 1);
        Assert.Equal(["enter", "down", "up", "click"], p.log);
        // The index given to the host comes back as the event's button, so clicks of a button
        // other than 0 are delivered too.
        Assert.Equal(1, p.clickButton);

        p.log.Clear();
        host.MoveMouse(new Vector2(10, 10));
        host.Step();
        Assert.Equal(["exit"], p.log);
    }

    [Fact]
    public void ReleasingElsewhereDoesNotClick()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var p = Target(root, "Play", 0, 0, 200, 80);
        host.Step();
        host.MoveMouse(new Vector2(960, 540));
        host.SetMouseButton(0, true);
        host.Step();
        host.MoveMouse(new Vector2(20, 20));
        host.SetMouseButton(0, false);
        host.Step();
        Assert.DoesNotContain("click", p.log);
        // The object that was pressed is told of the release even though the pointer has left it;
        // only the click is withheld.
        Assert.Contains("up", p.log);
    }

    [Fact]
    public void TopMostGraphicTakesTheHitAcrossCanvasesAndSiblings()
    {
        using var host = Host();
        Events();
        // The second argument ranks the canvases: the one with 40 lies over the one with 20.
        var low = Canvas("Low", 20, raycaster: true).transform;
        var high = Canvas("High", 40, raycaster: true).transform;
        var under = Target(low, "Under", 0, 0, 400, 400);
        var back = Target(high, "Back", 0, 0, 300, 300);
        var front = Target(high, "Front", 0, 0, 100, 100);
        // Drawn last and lying over the centre, yet it must not keep the click from the graphic
        // beneath it.
        var hudText = Fill(high, "Text", Mid, Mid, 0, 0, 50, 50, Color.white); // not a ray-cast target
        host.Step();

        Click(host, new Vector2(960, 540));
        Assert.Contains("click", front.log);
        Assert.DoesNotContain("click", back.log);
        // Empty, not just free of clicks: the covered object gets no enter or press either.
        Assert.Empty(under.log);
        _ = hudText;

        // 120 units from the centre is outside the front graphic (half width 50) but inside the
        // back one (150). The later click at 180 leaves that as well and is still within the
        // lowest (200).
        Click(host, new Vector2(960 + 120, 540));
        Assert.Contains("click", back.log);
        Assert.Empty(under.log);

        // Outside the higher canvas's graphics the lower canvas gets it.
        Click(host, new Vector2(960 + 180, 540));
        Assert.Contains("click", under.log);
    }

    [Fact]
    public void CanvasGroupsThatDoNotBlockLetHitsThrough()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var under = Target(root, "Under", 0, 0, 400, 400);
        var panel = Rect(root, "Toast", Mid, Mid, 0, 0, 400, 400);
        var over = Target(panel, "Toast face", 0, 0, 400, 400);
        // The group is on the parent, which has no graphic; it governs the hits on the child.
        var group = panel.sceneObject.AddComponent<CanvasGroup>();
        host.Step();
        Click(host, new Vector2(960, 540));
        Assert.Contains("click", over.log);

        // Cleared so that the earlier click cannot satisfy or spoil the checks that follow.
        over.log.Clear();
        group.blocksRaycasts = false;
        Click(host, new Vector2(960, 540));
        Assert.DoesNotContain("click", over.log);
        Assert.Contains("click", under.log);

        // A nested group that ignores its parents blocks again.
        var inner = over.sceneObject.AddComponent<CanvasGroup>();
        // This cuts the object off from the panel's group, whose blocksRaycasts is still false;
        // only the inner group's own settings count from here on.
        inner.ignoreParentGroups = true;
        over.log.Clear();
        Click(host, new Vector2(960, 540));
        Assert.Contains("click", over.log);
    }

    [Fact]
    public void MasksClipHitsToTheirShape()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var window = Fill(root, "Radar window", Mid, Mid, 0, 0, 100, 100, Color.white);
        // The window is not drawn, but it still limits hits on its children.
        window.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        // Six times as wide as the window, so 120 units out is still on this rectangle and only
        // the mask can refuse the click there.
        var plan = Target(window.transform, "Plan", 0, 0, 600, 600);
        var clip = Rect(root, "Feed", Mid, Mid, 300, 0, 100, 100);
        clip.sceneObject.AddComponent<RectMask2D>();
        // Unclipped, this row would reach from x = 960 to x = 1560 and lie over the first click at
        // x = 1000, so that click depends on the rectangle mask as well. The mask leaves only 1210
        // to 1310.
        var row = Target(clip, "Row", 0, 0, 600, 20);
        host.Step();

        Click(host, new Vector2(960 + 40, 540));
        Assert.Contains("click", plan.log);
        Click(host, new Vector2(960 + 120, 540));
        // Exactly one click: the one inside the window counted and the one outside did not.
        Assert.Single(plan.log, e => e == "click");

        Click(host, new Vector2(960 + 300 + 40, 540));
        Click(host, new Vector2(960 + 300 + 70, 540));
        Assert.Single(row.log, e => e == "click");
    }

    [Fact]
    public void SpriteMaskHitsOnlyInsideItsAlpha()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var disc = Fill(root, "Radar window", Mid, Mid, 0, 0, 100, 100, Color.white);
        disc.sprite = UiFixture.DiscSprite();
        disc.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        // As large as the window, so the corner is inside both rectangles and only the sprite's
        // alpha can turn the click away.
        var plan = Target(disc.transform, "Plan", 0, 0, 100, 100);
        host.Step();
        Click(host, new Vector2(960, 540));
        // The point is about 63.6 units from the centre, while the disc's rectangle has a half
        // width of 50.
        Click(host, new Vector2(960 + 45, 540 + 45)); // a corner, outside the disc
        Assert.Single(plan.log, e => e == "click");
    }

    [Fact]
    public void DragBeginsPastTheThresholdAndEndsOnRelease()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var p = Target(root, "Tile", 0, 0, 300, 300);
        host.Step();
        host.MoveMouse(new Vector2(960, 540));
        host.SetMouseButton(0, true);
        host.Step();
        host.MoveMouse(new Vector2(965, 540)); // under the 10 px threshold
        host.Step();
        Assert.DoesNotContain("begin", p.log);
        // Now 30 px from the press. This frame logs both "begin" and the first "drag"; the next
        // move adds the second one.
        host.MoveMouse(new Vector2(990, 540));
        host.Step();
        host.MoveMouse(new Vector2(1000, 545));
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
        // Pressed and moved in one frame: the press comes first. One object handling press and drag still gets its click.
        Assert.Equal(["down", "enter", "begin", "drag", "drag", "up", "click", "end"], p.log);
    }

    [Fact]
    public void TouchesAreFingersWithTheirOwnPresses()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var a = Target(root, "A", -300, 0, 100, 100);
        var b = Target(root, "B", 300, 0, 100, 100);
        host.Step();
        host.Touch(3, new Vector2(660, 540));
        host.Touch(7, new Vector2(1260, 540));
        // Both fingers land in the same frame, and each target gets its own enter and press.
        host.Step();
        host.Lift(3);
        host.Step();
        // Lifting a finger also ends its hover, so "exit" follows the click, unlike a mouse button
        // that is released in place. The other finger's log is unaffected.
        Assert.Equal(["enter", "down", "up", "click", "exit"], a.log);
        Assert.Equal(["enter", "down"], b.log);
        host.Lift(7);
        host.Step();
        Assert.Equal(["enter", "down", "up", "click", "exit"], b.log);
    }

    [Fact]
    public void WheelScrollsTheObjectUnderThePointer()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var p = Target(root, "Log", 0, 0, 300, 300);
        host.Step();
        host.MoveMouse(new Vector2(960, 540));
        host.Scroll(2);
        host.Step();
        Assert.Contains("scroll 2", p.log);
    }

    [Fact]
    public void ADisabledEventSystemRoutesNothing()
    {
        using var host = Host();
        var es = Events();
        var root = Canvas(raycaster: true).transform;
        var p = Target(root, "Play", 0, 0, 200, 80);
        host.Step();
        Assert.Same(es, EventSystem.current);
        // Disabling takes the system out of EventSystem.current as well, and not even hover events
        // get through.
        es.enabled = false;
        Click(host, new Vector2(960, 540));
        Assert.Empty(p.log);
        Assert.Null(EventSystem.current);
    }

    [Fact]
    public void HitTestUtilityAnswersForRotatedAndScaledRectangles()
    {
        // The screen is two thirds of 1920 by 1080, so one canvas unit covers 2/3 of a pixel,
        // which is the factor s below.
        using var host = Host(1280, 720);
        var root = (RectTransform)Canvas().transform;
        var plate = Rect(root, "Stance", BotRight, Mid, -200, 200, 100, 40);
        // After the quarter turn the side of 100 stands upright: the plate reaches 50 units up and
        // down but only 20 to each side.
        plate.localEulerAngles = new Vector3(0, 0, 90);
        float s = 2f / 3f;
        var centre = new Vector2(1280 - 200 * s, 200 * s);
        Assert.True(Vector2.Distance(centre, RectTransformUtility.PivotToScreenPoint(plate)) < 0.01f);
        // 45 units up is inside the turned plate, while 45 to the right is outside. Without the
        // rotation both answers would be reversed.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(plate, centre + new Vector2(0, 45 * s)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(plate, centre + new Vector2(45 * s, 0)));
    }
}
