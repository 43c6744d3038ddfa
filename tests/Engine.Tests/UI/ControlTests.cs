/*
 * Runs the UI controls end to end: input field, slider, button, toggle, dropdown and scroll view.
 * A test opens a host, adds an event system when it needs real input, builds a canvas with the
 * control on it, and steps the host so that mouse, key and text input reaches the control. It then
 * reads the control's state, the events its listeners collected and what was drawn. Objects
 * anchored at Mid are placed around screen point (960, 540), so a click position is that point
 * plus the object's offset.
 */
using System.Numerics;
using Tarvel.Engine.UI;
using static Tarvel.Engine.Tests.UI.UiFixture;

namespace Tarvel.Engine.Tests.UI;

public class ControlTests
{
    static EventSystem Events()
    {
        var go = new SceneObject("EventSystem");
        var es = go.AddComponent<EventSystem>();
        go.AddComponent<StandaloneInputModule>();
        return es;
    }

    /// <summary>
    /// Takes two frames, one with the button down and one with it up, so the control sees a press
    /// and a release as separate steps. The pointer stays at the given point afterwards.
    /// </summary>
    static void Click(HeadlessHost host, Vector2 at)
    {
        host.MoveMouse(at);
        host.SetMouseButton(0, true);
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
    }

    /// <summary>
    /// Builds the field as a fully transparent box that still takes hits, with a slightly narrower
    /// text on top. The InputField sits on the box, not on the text.
    /// </summary>
    static InputField Field(Transform parent, out Text label)
    {
        var box = Fill(parent, "Player name", Mid, Mid, 0, 0, 145, 47, new Color(0, 0, 0, 0), hits: true);
        label = Rect(box.transform, "Text", Mid, Mid, 0, 0, 140, 47).sceneObject.AddComponent<Text>();
        label.fontSize = 17;
        label.alignment = TextAnchor.MiddleLeft;
        // The text covers the middle of the box; leaving it out of ray casts lets the press land
        // on the box itself.
        label.raycastTarget = false;
        var f = box.sceneObject.AddComponent<InputField>();
        f.textComponent = label;
        return f;
    }

    [Fact]
    public void InputFieldFiltersLimitsAndSubmits()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var f = Field(root, out var label);
        f.characterLimit = 16;
        // Returning '\0' refuses the character; returning another character inserts that one.
        f.onValidateInput = (text, index, c) => char.IsLetterOrDigit(c) || c == '-' ? c : '\0';
        // Set before the listeners are added and without notification, so the list of changes
        // holds only what typing causes.
        f.SetTextWithoutNotify("Runner");
        var changes = new List<string>();
        var ended = new List<string>();
        var submitted = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        f.onEndEdit.AddListener(ended.Add);
        f.onSubmit.AddListener(submitted.Add);
        host.Step();

        Click(host, new Vector2(960, 540));
        Assert.True(f.isFocused);
        Assert.Same(f.sceneObject, EventSystem.current!.currentSelectedObject);
        // Focus selects everything: typing replaces it; refused characters are dropped.
        host.Type("Ka!z u-1");
        host.Step();
        Assert.Equal("Kazu-1", f.text);
        Assert.Equal("Kazu-1", label.text);
        // Six characters are in and the limit is 16, so only the first ten of these sixteen are
        // accepted.
        host.Type("abcdefghijklmnop");
        host.Step();
        Assert.Equal(16, f.text.Length);

        // TapKey needs no Step after it: the effect is already visible in the next assertion.
        host.TapKey(KeyCode.Backspace);
        Assert.Equal(15, f.text.Length);
        host.TapKey(KeyCode.Return);
        Assert.False(f.isFocused);
        // Return ends the edit and submits it; both events fire once and carry the final text of
        // 15 characters.
        Assert.Equal([f.text], ended);
        Assert.Equal([f.text], submitted);
        // One change is raised for each accepted character. Replacing the selected "Runner" shows
        // up as "K" directly, with no empty text reported in between, and the refused '!' and
        // space raise nothing.
        Assert.Equal(["K", "Ka", "Kaz", "Kazu", "Kazu-", "Kazu-1"], changes[..6]);
    }

    [Fact]
    public void EscapeCancelsTheEditAndRestoresTheText()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var f = Field(root, out _);
        // This is the text that Escape must bring back, so it has to be in place before the click
        // starts the edit.
        f.text = "60";
        f.contentType = InputField.ContentType.IntegerNumber;
        var ended = new List<string>();
        f.onEndEdit.AddListener(ended.Add);
        host.Step();
        Click(host, new Vector2(960, 540));
        host.Type("1a2");
        host.Step();
        // The integer type drops the 'a', and the rest replaces "60" because focus selected it.
        Assert.Equal("12", f.text);
        host.TapKey(KeyCode.Escape);
        Assert.Equal("60", f.text);
        // Cancelling still ends the edit, and the listener receives the restored text, not the
        // "12" that was typed.
        Assert.Equal(["60"], ended);
    }

    /// <summary>
    /// A minus counts only at the front and a decimal point only once, so "-12-3.4" loses its
    /// second minus and its point, and "1.7.2x" its second point and the x. The Name type alters
    /// characters as well as refusing them: it sets the case of each letter and lets just one of
    /// two spaces through.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12-3.4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "1.7.2x", "1.72")]
    [InlineData(InputField.ContentType.Alphanumeric, "ab c_9", "abc9")]
    [InlineData(InputField.ContentType.Name, "jOHN  smith", "John Smith")]
    public void ContentTypesValidateEachCharacter(InputField.ContentType type, string typed, string expected)
    {
        using var host = Host();
        var root = Canvas().transform;
        var f = Field(root, out _);
        f.contentType = type;
        // Append feeds the characters through validation without focus, which is why this test has
        // no event system and no ray caster.
        f.Append(typed);
        Assert.Equal(expected, f.text);
    }

    [Fact]
    public void PasswordsShowAsterisksAndTheCaretDraws()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var f = Field(root, out var label);
        f.contentType = InputField.ContentType.Password;
        // With select-all off, the click leaves a plain caret whose position can be checked.
        f.onFocusSelectAll = false;
        f.text = "secret";
        Assert.Equal("******", label.text);
        host.Step();
        Click(host, new Vector2(960, 540));
        // Gives the focused field one more frame before the caret's drawing is examined.
        host.Step();
        Assert.True(f.isFocused);
        Assert.Equal(6, f.caretPosition);
        // The test never creates a caret; the field adds it as a graphic of its own, so it has to
        // be found by the end of its name.
        var caret = root.GetComponentsInChildren<Graphic>().First(g => g.name.EndsWith("Input Caret"));
        Assert.True(WasDrawn(caret));
        // The caret stands after the last asterisk.
        Assert.True(Drawn(caret).xMin >= Drawn(label).xMax - 1f);
    }

    [Fact]
    public void SliderFollowsPressAndDragAndUpdatesFillAndHandle()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        // The box is 274 wide but both inner areas are 254, centred on 960. The slider's range
        // therefore runs from x = 833 to x = 1087, and the handle's centre stays within it.
        var box = Fill(root, "Volume slider", Mid, Mid, 0, 0, 274, 50, new Color(0, 0, 0, 0), hits: true);
        var fillArea = Rect(box.transform, "Fill area", Mid, Mid, 0, 0, 254, 6);
        // The size of zero does not matter: the slider stretches this rectangle along the fill
        // area to match its value.
        var fill = Fill(fillArea, "Level", Mid, Mid, 0, 0, 0, 0, Color.green);
        var handleArea = Rect(box.transform, "Handle area", Mid, Mid, 0, 0, 254, 50);
        var handle = Fill(handleArea, "Handle", Mid, Mid, 0, 0, 18, 28, Color.white);
        var s = box.sceneObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.minValue = 0;
        s.maxValue = 100;
        s.wholeNumbers = true;
        s.SetValueWithoutNotify(50);
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        host.Step();
        Near(new Vector2(960, 540).X, Drawn(handle).center.X, 0.1f);

        // Press at a quarter of the handle area, then drag to its right end.
        host.MoveMouse(new Vector2(960 - 127 + 63.5f, 540));
        host.SetMouseButton(0, true);
        host.Step();
        // The press is at x = 896.5, which is 63.5 of 254 units along, so 0.25 of the range 0 to
        // 100. The value jumps there on the press, before any drag.
        Assert.Equal(25, s.value);
        // This is 73 units past the end of the handle area and outside the box; the drag is still
        // followed and the value is held at the maximum.
        host.MoveMouse(new Vector2(960 + 200, 540));
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(100, s.value);
        // Two events for the whole gesture: holding and releasing at an unchanged value raises
        // none.
        Assert.Equal([25f, 100f], values);
        Near(1f, s.normalizedValue);
        Near(960 + 127, Drawn(handle).center.X, 0.1f);
        Near(Rect.MinMaxRect(960 - 127, 537, 960 + 127, 543), Drawn(fill), 0.01f);

        // Clamped to 100, which is already the value, so no event follows. The next assignment
        // rounds 3.4 to 3 because of wholeNumbers and is silent by its own contract; the count
        // stays at two.
        s.value = 250;
        Assert.Equal(100, s.value);
        s.SetValueWithoutNotify(3.4f);
        Assert.Equal(3, s.value);
        Assert.Equal(2, values.Count);
    }

    [Fact]
    public void ButtonTintsItsTargetByStateAndFadesOnTheUnscaledClock()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var img = Fill(root, "Play", Mid, Mid, 0, 0, 200, 80, Color.white, hits: true);
        var b = img.sceneObject.AddComponent<Button>();
        // The colour block is edited in a local and then assigned back, so that the button
        // receives the changed colours as a whole.
        var cb = b.colors;
        cb.highlightedColor = new Color(1.12f, 1.12f, 1.12f, 1);
        cb.pressedColor = new Color(.8f, .84f, .82f, 1);
        // Without a fade the tint is complete after a single step, and the exact comparisons below
        // depend on that.
        cb.fadeDuration = 0f;
        b.colors = cb;
        b.navigation = new Navigation { mode = Navigation.Mode.None };
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        host.Step();
        host.MoveMouse(new Vector2(960, 540));
        host.Step();
        // The tint is held by the canvas renderer and may exceed 1; the image's own colour stays
        // white throughout, as checked further down.
        Assert.Equal(new Color(1.12f, 1.12f, 1.12f, 1), img.canvasRenderer.GetColor());
        host.SetMouseButton(0, true);
        host.Step();
        Assert.Equal(new Color(.8f, .84f, .82f, 1), img.canvasRenderer.GetColor());
        host.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(1, clicks);
        // Navigation off: a press does not select it.
        Assert.Null(EventSystem.current!.currentSelectedObject);
        Assert.Equal(Color.white, img.color);

        b.interactable = false;
        Click(host, new Vector2(960, 540));
        Assert.Equal(1, clicks);
        // The disabled colour was never changed in the block, so the default one applies.
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, img.canvasRenderer.GetColor());
    }

    [Fact]
    public void NonInteractableCanvasGroupGatesControls()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var img = Fill(root, "Play", Mid, Mid, 0, 0, 200, 80, Color.white, hits: true);
        var b = img.sceneObject.AddComponent<Button>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // The group sits on the canvas root, above the button. IsInteractable takes such parent
        // groups into account, so the button is blocked although its own settings are untouched.
        var group = root.sceneObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        host.Step();
        Click(host, new Vector2(960, 540));
        Assert.Equal(0, clicks);
        Assert.False(b.IsInteractable());
        group.interactable = true;
        Click(host, new Vector2(960, 540));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SubmitKeyPressesTheSelectedButtonAndArrowsNavigate()
    {
        using var host = Host();
        var es = Events();
        var root = Canvas(raycaster: true).transform;
        var left = Fill(root, "Left", Mid, Mid, -200, 0, 100, 50, Color.white, hits: true).sceneObject.AddComponent<Button>();
        var right = Fill(root, "Right", Mid, Mid, 200, 0, 100, 50, Color.white, hits: true).sceneObject.AddComponent<Button>();
        int lc = 0, rc = 0;
        left.onClick.AddListener(() => lc++);
        right.onClick.AddListener(() => rc++);
        host.Step();
        // Selecting in code gives the keys a target without any pointer input.
        left.Select();
        host.TapKey(KeyCode.Return);
        Assert.Equal(1, lc);
        // The right button lies 400 units to the right of the selected one, so the arrow moves the
        // selection there without clicking it.
        host.TapKey(KeyCode.RightArrow);
        Assert.Same(right.sceneObject, es.currentSelectedObject);
        host.TapKey(KeyCode.KeypadEnter);
        Assert.Equal(1, rc);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        using var host = Host();
        var root = Canvas().transform;
        var group = root.sceneObject.AddComponent<ToggleGroup>();
        var a = Fill(root, "A", Mid, Mid, 0, 0, 10, 10, Color.white).sceneObject.AddComponent<Toggle>();
        var b = Fill(root, "B", Mid, Mid, 0, 20, 10, 10, Color.white).sceneObject.AddComponent<Toggle>();
        a.group = group;
        // A new toggle starts on. This one is switched off before joining, so the group begins
        // with only the first toggle on.
        b.isOn = false;
        b.group = group;
        var seen = new List<bool>();
        a.onValueChanged.AddListener(seen.Add);
        // Switching one on turns the other off at once, with no host step, and the other's
        // listener hears a single false.
        b.isOn = true;
        Assert.False(a.isOn);
        Assert.Equal([false], seen);
        b.isOn = false; // the group does not allow all off
        Assert.True(b.isOn);
    }

    [Fact]
    public void DropdownShowsOptionsAndPicksOne()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var box = Fill(root, "Quality", Mid, Mid, 0, 200, 300, 40, Color.gray, hits: true);
        var caption = Rect(box.transform, "Label", Mid, Mid, 0, 0, 280, 40).sceneObject.AddComponent<Text>();
        var d = box.sceneObject.AddComponent<Dropdown>();
        d.captionText = caption;
        d.ClearOptions();
        d.AddOptions(["Low", "Medium", "High"]);
        // Chosen before the listener is added, so the list of picks holds only what the clicks do.
        d.value = 2;
        Assert.Equal("High", caption.text);
        var picked = new List<int>();
        d.onValueChanged.AddListener(picked.Add);
        host.Step();

        Click(host, new Vector2(960, 740));
        Assert.True(d.IsExpanded);
        // Rows hang below the control, 28 units each: the second row is "Medium".
        Click(host, new Vector2(960, 740 - 20 - 2 - 28 - 14));
        // The click is at y = 676: 20 down to the control's lower edge at 720, 2 more, 28 for the
        // first row and 14 to the middle of the second. Picking closes the list and reports index
        // 1 once.
        Assert.False(d.IsExpanded);
        Assert.Equal(1, d.value);
        Assert.Equal([1], picked);
        Assert.Equal("Medium", caption.text);

        // An index of -1 is kept and means no option is chosen, which empties the caption.
        d.value = -1;
        Assert.Equal("", caption.text);
        Click(host, new Vector2(960, 740));
        Click(host, new Vector2(100, 100)); // outside: closes without a pick
        Assert.False(d.IsExpanded);
        Assert.Equal(-1, d.value);
    }

    [Fact]
    public void ScrollRectScrollsByDragAndWheelWithinItsContent()
    {
        using var host = Host();
        Events();
        var root = Canvas(raycaster: true).transform;
        var view = Fill(root, "View", Mid, Mid, 0, 0, 200, 200, Color.black, hits: true);
        view.sceneObject.AddComponent<RectMask2D>();
        // Content of 600 in a view of 200 leaves 400 units to scroll. It hangs from the top, so
        // its Y is 0 at the start of the list and 400 at the end, while the normalized position
        // runs the other way, from 1 to 0.
        var content = Rect(view.transform, "Content", Top, Top, 0, 0, 200, 600);
        var sr = view.sceneObject.AddComponent<ScrollRect>();
        sr.content = content;
        sr.horizontal = false;
        sr.movementType = ScrollRect.MovementType.Clamped;
        // Without inertia the content stays where the drag leaves it, so the position can be
        // compared right after release.
        sr.inertia = false;
        host.Step();
        Near(1f, sr.verticalNormalizedPosition);

        host.MoveMouse(new Vector2(960, 540));
        host.Scroll(-2); // towards the player: further down the list
        host.Step();
        Near(40f, content.anchoredPosition.Y);

        host.SetMouseButton(0, true);
        host.Step();
        host.MoveMouse(new Vector2(960, 540 + 100));
        host.Step();
        // Far more than the content can travel; clamping stops it at 400.
        host.MoveMouse(new Vector2(960, 540 + 2000));
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
        Near(400f, content.anchoredPosition.Y);
        Near(0f, sr.verticalNormalizedPosition);
        sr.verticalNormalizedPosition = 0.5f;
        Near(200f, content.anchoredPosition.Y);
    }
}
