/*
 * Keeps an index into a list of options, mirrors that option in the caption and opens a pop-up to
 * change it. Show puts a blocker and then the list under the root canvas, in that order, so the
 * list lies above the blocker. Picking a row calls Choose, which sets the value, raising the event
 * if it changed, and then calls Hide. The list reference doubles as the open flag, so closing must
 * clear it together with the blocker.
 */
using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// A list of options of which one (<see cref="value"/>; -1 for none) is shown in the caption. Clicking or
/// submitting opens the list below the control (a copy of <see cref="template"/> when set, else a plain list
/// built in code) over a blocker that closes it when clicked outside.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One option: text and optional image.</summary>
    [Serializable]
    public class OptionData
    {
        public string text = "";
        public Sprite? image;

        public OptionData() { }

        /// <summary>
        /// A null text is stored as empty, so list building can use the text without a test.
        /// </summary>
        public OptionData(string text) => this.text = text ?? "";

        public OptionData(Sprite? image) => this.image = image;

        public OptionData(string text, Sprite? image)
        {
            this.text = text ?? "";
            this.image = image;
        }
    }

    /// <summary>The value-changed event (the new index).</summary>
    [Serializable]
    public class DropdownEvent : UIEvent<int>;

    [SerializeField] RectTransform? m_Template;
    [SerializeField] Text? m_CaptionText;
    [SerializeField] Image? m_CaptionImage;
    [SerializeField] Text? m_ItemText;
    [SerializeField] Image? m_ItemImage;
    /// <summary>
    /// May lie outside the options, for instance 0 while there are none; RefreshShownValue then
    /// shows an empty caption.
    /// </summary>
    [SerializeField] int m_Value;
    [SerializeField] List<OptionData> m_Options = new();
    [SerializeField] DropdownEvent m_OnValueChanged = new();

    /// <summary>
    /// Set only while the list is open. Both live under the root canvas and not under this control,
    /// so they have to be destroyed explicitly.
    /// </summary>
    SceneObject? list, blocker;

    /// <summary>Height of one row of the list built in code.</summary>
    public float itemHeight { get; set; } = 28f;

    /// <summary>
    /// A template that is no longer alive reads as null, so Show falls back to the list built in
    /// code.
    /// </summary>
    public RectTransform? template { get => m_Template.IsAlive() ? m_Template : null; set => m_Template = value; }

    public Text? captionText { get => m_CaptionText.IsAlive() ? m_CaptionText : null; set { m_CaptionText = value; RefreshShownValue(); } }

    public Image? captionImage { get => m_CaptionImage.IsAlive() ? m_CaptionImage : null; set { m_CaptionImage = value; RefreshShownValue(); } }

    /// <summary>The text inside the template's item that shows each option.</summary>
    public Text? itemText { get => m_ItemText.IsAlive() ? m_ItemText : null; set => m_ItemText = value; }

    public Image? itemImage { get => m_ItemImage.IsAlive() ? m_ItemImage : null; set => m_ItemImage = value; }

    /// <summary>
    /// Keeps the given list itself, so after editing it directly call RefreshShownValue. The index
    /// is not changed or clamped here.
    /// </summary>
    public List<OptionData> options { get => m_Options; set { m_Options = value ?? new List<OptionData>(); RefreshShownValue(); } }

    public DropdownEvent onValueChanged { get => m_OnValueChanged; set => m_OnValueChanged = value ?? new DropdownEvent(); }

    /// <summary>Index of the shown option, -1 for none; clamped into the options.</summary>
    public int value { get => m_Value; set => Set(value, true); }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    /// <summary>
    /// Shared path of both setters; only the value property asks for the event.
    /// </summary>
    void Set(int input, bool sendCallback)
    {
        // With 3 options, 7 becomes 2 and -5 becomes -1; with no options every input becomes -1.
        int v = m_Options.Count == 0 ? -1 : Math.Clamp(input, -1, m_Options.Count - 1);
        // The caption is refreshed even for the same index, because the option behind it may have
        // changed. No event is raised.
        if (v == m_Value) { RefreshShownValue(); return; }
        m_Value = v;
        RefreshShownValue();
        // Raised last, so listeners read the new value and caption.
        if (sendCallback) m_OnValueChanged.Invoke(v);
    }

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => list.IsAlive();

    /// <summary>Shows the chosen option's text and image in the caption (empty for none).</summary>
    public void RefreshShownValue()
    {
        // An index outside the options gives null, which clears the caption below.
        var data = m_Value >= 0 && m_Value < m_Options.Count ? m_Options[m_Value] : null;
        if (captionText is { } t) t.text = data?.text ?? "";
        if (captionImage is { } i)
        {
            i.sprite = data?.image;
            // Without a sprite the image is switched off instead of being drawn as a plain
            // rectangle.
            i.enabled = data?.image is not null;
        }
    }

    public void AddOptions(List<OptionData> add)
    {
        // The index stays as it is, so an index that pointed past the end can now show one of the
        // added options.
        m_Options.AddRange(add);
        RefreshShownValue();
    }

    public void AddOptions(List<string> add)
    {
        foreach (var s in add) m_Options.Add(new OptionData(s));
        RefreshShownValue();
    }

    public void AddOptions(List<Sprite> add)
    {
        foreach (var s in add) m_Options.Add(new OptionData(s));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        m_Options.Clear();
        // Goes to 0 and not to -1, so the first option added afterwards appears in the caption at
        // once. No event is raised.
        m_Value = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        // The IsExpanded test keeps a second click or submit from creating another list and
        // blocker over the first.
        if (!IsActive() || !IsInteractable() || IsExpanded) return;
        var root = RootCanvasRect();
        if (root is null) return;
        // Made before the list: each becomes the last sibling in turn, so the list ends up above
        // the blocker and its rows can be clicked.
        blocker = MakeBlocker(root);
        list = template is { } tpl ? FromTemplate(tpl, root) : Built(root);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (list.IsAlive()) EngineObject.Destroy(list);
        if (blocker.IsAlive()) EngineObject.Destroy(blocker);
        // Cleared at once, so IsExpanded turns false and Show can open a new list without waiting
        // for the destruction.
        list = blocker = null;
        // Gives the selection back to the control, as the row or blocker that was clicked is going
        // away.
        if (IsActive()) Select();
    }

    void Choose(int index)
    {
        // Set before hiding, so value listeners run while the list is still open. Picking the
        // current option raises no event and just closes the list.
        value = index;
        Hide();
    }

    /// <summary>
    /// Gives null when no root canvas is found or its transform is not a RectTransform; Show then
    /// opens nothing.
    /// </summary>
    RectTransform? RootCanvasRect()
    {
        var c = RectTransformUtility.RootCanvas(rectTransform);
        return c?.transform as RectTransform;
    }

    /// <summary>
    /// Makes an invisible button over the whole root canvas whose click closes the list.
    /// </summary>
    SceneObject MakeBlocker(RectTransform root)
    {
        var go = new SceneObject("Blocker");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(root, false);
        rt.SetAsLastSibling();
        // Anchors at opposite corners with a zero sizeDelta make the rectangle exactly as large as
        // the canvas, also after a resize.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        var img = go.AddComponent<Image>();
        // Fully transparent, but the image still gives the button a graphic for pointer hits.
        img.color = Color.clear;
        var b = go.AddComponent<Button>();
        // Without this the button's state tints would be applied to the blocker.
        b.transition = Transition.None;
        b.onClick.AddListener(Hide);
        return go;
    }

    /// <summary>Places a list rectangle under the control (in the root canvas), as wide as the control.</summary>
    void PlaceUnder(RectTransform listRect, RectTransform root, float height)
    {
        listRect.SetParent(root, false);
        listRect.SetAsLastSibling();
        var own = rectTransform;
        // The corners used are 0 (bottom left), 1 (top left) and 3 (bottom right). They are moved
        // into the root's local space so that width and position stay right under canvas scaling.
        var corners = new Vector3[4];
        own.GetWorldCorners(corners);
        var toRoot = root.worldToLocalMatrix;
        var bl = Vector3.Transform(corners[0], toRoot);
        var br = Vector3.Transform(corners[3], toRoot);
        var rr = root.rect;
        // With centred anchors and a top-left pivot, anchoredPosition places the list's top-left
        // corner relative to the anchor point.
        listRect.anchorMin = listRect.anchorMax = new Vector2(0.5f, 0.5f);
        listRect.pivot = new Vector2(0f, 1f);
        listRect.sizeDelta = new Vector2(MathF.Abs(br.X - bl.X), height);
        // This is the list's upper edge. For a control from -300 to -270, a list 200 high and a
        // canvas bottom at -400, opening downward would reach -500. The edge therefore becomes
        // -270 + 200 = -70, and the list spans -270 to -70, resting on the control.
        float top = bl.Y;
        // Open upward when the list would leave the canvas at the bottom.
        if (top - height < rr.yMin) top = Vector3.Transform(corners[1], toRoot).Y + height;
        listRect.anchoredPosition = new Vector2(MathF.Min(bl.X, br.X), top);
    }

    SceneObject Built(RectTransform root)
    {
        var go = new SceneObject("Dropdown List");
        var rt = go.AddComponent<RectTransform>();
        // The 4 extra units are margins of 2 above and below the rows. Three options of 28 give
        // 88; an empty list still gets the height of one row.
        PlaceUnder(rt, root, itemHeight * Math.Max(1, m_Options.Count) + 4f);
        go.AddComponent<Image>().color = new Color(0.12f, 0.14f, 0.16f, 0.96f);
        // Rows take font and size from the caption so they match the closed control; without a
        // caption the defaults apply.
        var font = captionText?.font ?? Font.GetDefault();
        int size = captionText?.fontSize ?? 14;
        for (int i = 0; i < m_Options.Count; i++)
        {
            // The click handler needs its own copy, because the loop variable is shared by all
            // closures and would hold the option count by the time of a click.
            int index = i;
            var item = new SceneObject("Item " + i + ": " + m_Options[i].text);
            var irt = item.AddComponent<RectTransform>();
            irt.SetParent(rt, false);
            irt.anchorMin = new Vector2(0f, 1f);
            irt.anchorMax = new Vector2(1f, 1f);
            irt.pivot = new Vector2(0.5f, 1f);
            irt.sizeDelta = new Vector2(-4f, itemHeight);
            // Rows hang from the list's top edge: with a height of 28 they start at -2, -30 and
            // -58.
            irt.anchoredPosition = new Vector2(0f, -2f - i * itemHeight);
            var bg = item.AddComponent<Image>();
            bg.color = i == m_Value ? new Color(0.3f, 0.45f, 0.6f, 1f) : new Color(0.18f, 0.2f, 0.23f, 1f);
            var button = item.AddComponent<Button>();
            button.onClick.AddListener(() => Choose(index));
            var label = new SceneObject("Item Label");
            var lrt = label.AddComponent<RectTransform>();
            lrt.SetParent(irt, false);
            lrt.anchorMin = Vector2.Zero;
            lrt.anchorMax = Vector2.One;
            lrt.sizeDelta = new Vector2(-12f, 0f);
            lrt.anchoredPosition = Vector2.Zero;
            var t = label.AddComponent<Text>();
            t.font = font;
            t.fontSize = size;
            t.alignment = TextAnchor.MiddleLeft;
            // Keeps the label from catching the pointer, so the press reaches the row's own image
            // and button.
            t.raycastTarget = false;
            t.text = m_Options[i].text;
        }
        return go;
    }

    /// <summary>
    /// Copies the template and fills it using its first Toggle, inactive ones included, as the
    /// pattern for all rows.
    /// </summary>
    SceneObject FromTemplate(RectTransform tpl, RectTransform root)
    {
        var copy = SceneObject.Instantiate(tpl.sceneObject, root, false);
        copy.name = "Dropdown List";
        // EngineAwake switches the template off, so its copy has to be switched on.
        copy.SetActive(true);
        var rt = (RectTransform)copy.transform;
        // Read before PlaceUnder, which overwrites the size.
        float h = rt.rect.height;
        PlaceUnder(rt, root, h > 0f ? h : itemHeight * Math.Max(1, m_Options.Count));
        var proto = copy.GetComponentInChildren<Toggle>(true);
        // Without a Toggle there is no row to repeat, so the copy is shown as it is.
        if (proto is null) return copy;
        var protoText = MatchingText(proto.sceneObject);
        var parent = proto.transform.parent;
        float step = proto.rectTransform.rect.height;
        if (step <= 0f) step = itemHeight;
        var start = proto.rectTransform.anchoredPosition;
        for (int i = 0; i < m_Options.Count; i++)
        {
            int index = i;
            // The pattern itself becomes row 0 and the further rows are copies of it, so no spare
            // row is left over.
            var item = i == 0 ? proto.sceneObject : SceneObject.Instantiate(proto.sceneObject, parent, false);
            item.name = "Item " + i + ": " + m_Options[i].text;
            item.SetActive(true);
            var toggle = item.GetComponent<Toggle>()!;
            ((RectTransform)item.transform).anchoredPosition = start - new Vector2(0f, step * i);
            // Done without notification and before this row's listener is added, so marking the
            // current option does not count as a choice.
            toggle.SetIsOnWithoutNotify(i == m_Value);
            // Ignores the new state: clicking the row already on switches it off, which must still
            // choose it and close the list.
            toggle.onValueChanged.AddListener(_ => Choose(index));
            var t = i == 0 ? protoText : MatchingText(item);
            if (t is not null) t.text = m_Options[i].text;
        }
        // Grows the rows' parent only when they don't fit. Ten rows of 28 in a parent 150 high
        // make it 280; three rows leave it alone.
        if (parent is RectTransform content && step * m_Options.Count > content.rect.height)
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, step * m_Options.Count);
        return copy;
    }

    /// <summary>
    /// Finds the text in a row that corresponds to itemText in the template, by following the same
    /// child indices. If there is no such path or no Text at its end, the row's first Text is used.
    /// </summary>
    Text? MatchingText(SceneObject item)
    {
        var proto = itemText;
        if (proto is not null)
        {
            // The same child path inside the copied item.
            var path = PathBelow(proto.transform, template);
            if (path is not null)
            {
                var found = FindByPath(item.transform, path);
                if (found?.GetComponent<Text>() is { } t) return t;
            }
        }
        return item.GetComponentInChildren<Text>(true);
    }

    /// <summary>
    /// Climbs from t to the nearest Toggle and returns the child indices leading back down. A text
    /// that is the third child of the Toggle's second child gives 1, 2. Reaching top or the root
    /// first gives null.
    /// </summary>
    static List<int>? PathBelow(Transform t, Transform? top)
    {
        var path = new List<int>();
        for (var x = t; x is not null && x != top; x = x.parent)
        {
            if (x.GetComponent<Toggle>() is not null) return path;
            // Inserted at the front because the climb runs upward while FindByPath reads downward.
            path.Insert(0, x.GetSiblingIndex());
        }
        return null;
    }

    static Transform? FindByPath(Transform root, List<int> path)
    {
        var t = root;
        foreach (int i in path)
        {
            // A row with fewer children than the path expects gives null, which leads to the
            // fallback in MatchingText.
            if (i >= t.childCount) return null;
            t = t.GetChild(i);
        }
        return t;
    }

    internal override void EngineAwake()
    {
        base.EngineAwake();
        // The template is only a pattern, so it is hidden until Show copies it.
        if (m_Template.IsAlive()) m_Template!.sceneObject.SetActive(false);
    }

    internal override void EngineDisable()
    {
        // Closes the list here because it sits under the root canvas and would outlive the
        // disabled control on screen. Unlike Hide, this doesn't select the control.
        if (list.IsAlive()) EngineObject.Destroy(list);
        if (blocker.IsAlive()) EngineObject.Destroy(blocker);
        list = blocker = null;
        base.EngineDisable();
    }
}
