/*
 * Edits a string through two indices, caret and anchor, which are kept between 0 and the text
 * length. Activation is a request: ActivateInputField sets a flag and LateUpdate calls Activate,
 * which takes the focus and remembers the text for Escape. While focused, OnUpdateSelected turns
 * keys into moves and edits, and the edits finish in Changed, which updates the label, restarts
 * the blink and raises the event. Text assigned from code goes through SetText instead.
 * DeactivateInputField ends the edit, and a separate caret graphic, created and placed from
 * LateUpdate, draws the result.
 */
using System.Numerics;
using System.Text;

namespace Tarvel.Engine.UI;

/// <summary>
/// An editable text field. When focused (clicked, or selected and activated) it takes typed characters through
/// a character limit and per-character validation (a content type, or <see cref="onValidateInput"/>), moves a
/// caret and a selection with the arrow keys, Home and End (Shift extends), deletes with Backspace and Delete,
/// submits with Enter (single line), and cancels with Escape (the text goes back to what it was). Passwords
/// show <see cref="asteriskChar"/>. <see cref="onValueChanged"/> follows every change, <see cref="onSubmit"/>
/// and <see cref="onEndEdit"/> follow Enter; losing focus ends the edit too.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, ISubmitHandler
{
    /// <summary>
    /// Presets that the contentType setter expands into a line type, an input type and a validation
    /// rule.
    /// </summary>
    public enum ContentType { Standard = 0, Autocorrected = 1, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Name = 5, EmailAddress = 6, Password = 7, Pin = 8, Custom = 9 }

    public enum InputType { Standard = 0, AutoCorrect = 1, Password = 2 }

    public enum CharacterValidation { None = 0, Integer = 1, Decimal = 2, Alphanumeric = 3, Name = 4, EmailAddress = 5 }

    /// <summary>
    /// Enter submits in the first two and inserts a line break in MultiLineNewline. Both multi-line
    /// types keep line breaks in assigned text, which SingleLine drops.
    /// </summary>
    public enum LineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }

    /// <summary>Decides each typed character: return it (or another) to insert, or '\0' to refuse it.</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    /// <summary>An event with the field's text.</summary>
    [Serializable]
    public class SubmitEvent : UIEvent<string>;

    /// <summary>The text-changed event.</summary>
    [Serializable]
    public class OnChangeEvent : UIEvent<string>;

    [SerializeField] Text? m_TextComponent;
    [SerializeField] Graphic? m_Placeholder;
    [SerializeField] ContentType m_ContentType = ContentType.Standard;
    [SerializeField] InputType m_InputType = InputType.Standard;
    [SerializeField] char m_AsteriskChar = '*';
    [SerializeField] LineType m_LineType = LineType.SingleLine;
    [SerializeField] CharacterValidation m_CharacterValidation = CharacterValidation.None;
    [SerializeField] int m_CharacterLimit;
    [SerializeField] SubmitEvent m_OnEndEdit = new();
    [SerializeField] SubmitEvent m_OnSubmit = new();
    [SerializeField] OnChangeEvent m_OnValueChanged = new();
    [SerializeField] Color m_CaretColor = new(50f / 255f, 50f / 255f, 50f / 255f, 1f);
    [SerializeField] bool m_CustomCaretColor;
    [SerializeField] Color m_SelectionColor = new(168f / 255f, 206f / 255f, 1f, 192f / 255f);
    [SerializeField] string m_Text = "";
    /// <summary>
    /// At 0.85 the caret is on for 1 / (0.85 * 2), about 0.59 seconds, and off for as long.
    /// </summary>
    [SerializeField] float m_CaretBlinkRate = 0.85f;
    [SerializeField] int m_CaretWidth = 1;
    [SerializeField] bool m_ReadOnly;
    [SerializeField] bool m_ShouldActivateOnSelect = true;
    [SerializeField] bool m_OnFocusSelectAll = true;

    /// <summary>
    /// activateNext is a focus request waiting for LateUpdate, wasCanceled tells
    /// DeactivateInputField to restore the old text, and caretVisible is the last blink state
    /// LateUpdate saw.
    /// </summary>
    bool focused, activateNext, wasCanceled, caretVisible;
    /// <summary>
    /// The caret is the moving end and the anchor the fixed end of the selection; equal values mean
    /// no selection. Code that shortens the text must bring both back into range.
    /// </summary>
    int caret, anchor;
    /// <summary>
    /// The text at the moment of focus, put back on Escape.
    /// </summary>
    string original = "";
    /// <summary>
    /// Both are in unscaled seconds, so blinking and key repeat go on while game time is paused.
    /// </summary>
    float blinkStart, repeatAt;
    /// <summary>
    /// The one key that auto-repeats; pressing another key checked by Pressed takes its place.
    /// </summary>
    KeyCode repeating;
    InputCaretGraphic? caretGraphic;
    /// <summary>
    /// Shared by pointer hit tests and the caret graphic. Call LayoutCaret before reading it.
    /// </summary>
    internal readonly TextLayout caretLayout = new();
    readonly StringBuilder scratch = new();

    /// <summary>
    /// Setting it writes the current text into the new component at once.
    /// </summary>
    public Text? textComponent { get => m_TextComponent.IsAlive() ? m_TextComponent : null; set { m_TextComponent = value; UpdateLabel(); } }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get => m_Placeholder.IsAlive() ? m_Placeholder : null; set { m_Placeholder = value; UpdateLabel(); } }

    /// <summary>Sets the line type, input type and validation together (Custom keeps them as set).</summary>
    public ContentType contentType
    {
        get => m_ContentType;
        set
        {
            m_ContentType = value;
            // There is no case for Custom, so the three parts stay as they are. Text already in
            // the field is not filtered again.
            switch (value)
            {
                // LineKeep leaves the line type alone, since plain text may have one or many
                // lines. The later presets force a single line.
                case ContentType.Standard: Apply(LineKeep, InputType.Standard, CharacterValidation.None); break;
                case ContentType.Autocorrected: Apply(LineKeep, InputType.AutoCorrect, CharacterValidation.None); break;
                case ContentType.IntegerNumber: Apply(LineType.SingleLine, InputType.Standard, CharacterValidation.Integer); break;
                case ContentType.DecimalNumber: Apply(LineType.SingleLine, InputType.Standard, CharacterValidation.Decimal); break;
                case ContentType.Alphanumeric: Apply(LineType.SingleLine, InputType.Standard, CharacterValidation.Alphanumeric); break;
                case ContentType.Name: Apply(LineType.SingleLine, InputType.Standard, CharacterValidation.Name); break;
                case ContentType.EmailAddress: Apply(LineType.SingleLine, InputType.Standard, CharacterValidation.EmailAddress); break;
                case ContentType.Password: Apply(LineType.SingleLine, InputType.Password, CharacterValidation.None); break;
                case ContentType.Pin: Apply(LineType.SingleLine, InputType.Password, CharacterValidation.Integer); break;
            }
            // Needed because switching to or from a password changes what is displayed.
            UpdateLabel();
        }
    }

    /// <summary>
    /// A value outside the enum, used as a marker for "leave unchanged".
    /// </summary>
    const LineType LineKeep = (LineType)(-1);

    void Apply(LineType line, InputType input, CharacterValidation validation)
    {
        if (line != LineKeep) m_LineType = line;
        m_InputType = input;
        m_CharacterValidation = validation;
    }

    /// <summary>
    /// Setting one part by hand may break the match with the preset, so the content type becomes
    /// Custom.
    /// </summary>
    public InputType inputType { get => m_InputType; set { m_InputType = value; m_ContentType = ContentType.Custom; UpdateLabel(); } }

    /// <summary>
    /// Standard and Autocorrected don't dictate a line type, so they survive this change; the other
    /// presets turn into Custom.
    /// </summary>
    public LineType lineType { get => m_LineType; set { m_LineType = value; if (m_ContentType is not (ContentType.Standard or ContentType.Autocorrected)) m_ContentType = ContentType.Custom; } }

    public CharacterValidation characterValidation { get => m_CharacterValidation; set { m_CharacterValidation = value; m_ContentType = ContentType.Custom; } }

    public bool multiLine => m_LineType != LineType.SingleLine;

    /// <summary>Shown in place of each character of a password.</summary>
    public char asteriskChar { get => m_AsteriskChar; set { m_AsteriskChar = value; UpdateLabel(); } }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => m_CharacterLimit;
        set
        {
            m_CharacterLimit = Math.Max(0, value);
            // Shortening goes through the text property, so the caret is clamped, the label
            // updated and the event raised. Negative limits count as 0, meaning none.
            if (m_CharacterLimit > 0 && m_Text.Length > m_CharacterLimit) text = m_Text[..m_CharacterLimit];
        }
    }

    public OnValidateInput? onValidateInput { get; set; }

    public SubmitEvent onEndEdit { get => m_OnEndEdit; set => m_OnEndEdit = value ?? new SubmitEvent(); }

    public SubmitEvent onSubmit { get => m_OnSubmit; set => m_OnSubmit = value ?? new SubmitEvent(); }

    public OnChangeEvent onValueChanged { get => m_OnValueChanged; set => m_OnValueChanged = value ?? new OnChangeEvent(); }

    /// <summary>
    /// Uses the custom colour if one was set, else the text's colour, else the stored default.
    /// Setting it switches the custom colour on.
    /// </summary>
    public Color caretColor { get => m_CustomCaretColor ? m_CaretColor : textComponent?.color ?? m_CaretColor; set { m_CaretColor = value; m_CustomCaretColor = true; } }

    public bool customCaretColor { get => m_CustomCaretColor; set => m_CustomCaretColor = value; }

    public Color selectionColor { get => m_SelectionColor; set => m_SelectionColor = value; }

    /// <summary>Caret blinks per second; 0 keeps it shown.</summary>
    public float caretBlinkRate { get => m_CaretBlinkRate; set => m_CaretBlinkRate = MathF.Max(0f, value); }

    public int caretWidth { get => m_CaretWidth; set => m_CaretWidth = Math.Clamp(value, 1, 5); }

    public bool readOnly { get => m_ReadOnly; set => m_ReadOnly = value; }

    /// <summary>Selecting the field (by keyboard navigation) also focuses it.</summary>
    public bool shouldActivateOnSelect { get => m_ShouldActivateOnSelect; set => m_ShouldActivateOnSelect = value; }

    /// <summary>Focusing the field selects its whole text.</summary>
    public bool onFocusSelectAll { get => m_OnFocusSelectAll; set => m_OnFocusSelectAll = value; }

    /// <summary>True while the field takes keyboard input.</summary>
    public bool isFocused => focused;

    /// <summary>The text; setting it applies the limit and validation and raises <see cref="onValueChanged"/>.</summary>
    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    /// <summary>Sets the text without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string input) => SetText(input, false);

    /// <summary>
    /// Filters the value character by character as if it were typed into an empty field, then
    /// clamps the selection and updates the label. The onValidateInput delegate is not consulted
    /// here; it applies to typing.
    /// </summary>
    void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        if (value == m_Text) return;
        string filtered = value;
        // Only multi-line text without a limit or a validation rule is stored unfiltered.
        if (m_CharacterValidation != CharacterValidation.None || m_CharacterLimit > 0 || !multiLine)
        {
            scratch.Clear();
            foreach (char c in value)
            {
                // Counts accepted characters. With a limit of 3 on a single line, "a", a line
                // break and "bcd" give "abc", as the dropped break uses no room.
                if (m_CharacterLimit > 0 && scratch.Length >= m_CharacterLimit) break;
                if (!multiLine && (c == '\n' || c == '\r')) continue;
                // Each character is judged against what was accepted before it. Under Integer,
                // "1-2" gives "12", because the minus is refused at position 1.
                char v = m_CharacterValidation == CharacterValidation.None ? c : Validate(scratch.ToString(), scratch.Length, c);
                if (v != '\0') scratch.Append(v);
            }
            filtered = scratch.ToString();
        }
        m_Text = filtered;
        // The new text may be shorter, and indices beyond its end would break later removals and
        // insertions.
        caret = Math.Clamp(caret, 0, m_Text.Length);
        anchor = Math.Clamp(anchor, 0, m_Text.Length);
        UpdateLabel();
        if (sendCallback) m_OnValueChanged.Invoke(m_Text);
    }

    /// <summary>Caret index in the text (the selection's moving end).</summary>
    public int caretPosition
    {
        get => caret;
        // Moves both ends together, which drops any selection.
        set { caret = anchor = Math.Clamp(value, 0, m_Text.Length); Blink(); }
    }

    public int selectionAnchorPosition { get => anchor; set { anchor = Math.Clamp(value, 0, m_Text.Length); Blink(); } }

    /// <summary>
    /// Moves only the caret, so the range from the anchor grows or shrinks.
    /// </summary>
    public int selectionFocusPosition { get => caret; set { caret = Math.Clamp(value, 0, m_Text.Length); Blink(); } }

    bool hasSelection => caret != anchor;

    /// <summary>Focuses the field at the next update of this frame.</summary>
    public void ActivateInputField()
    {
        // Without a text component there is nothing to edit in, so the request is ignored.
        if (!IsActive() || !IsInteractable() || textComponent is null) return;
        if (focused) return;
        activateNext = true;
    }

    /// <summary>Ends editing now: the text stays (or returns to the original after Escape) and <see cref="onEndEdit"/> runs.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before any event runs, so a listener that calls this method again, or deselects
        // the field, returns at once.
        focused = false;
        activateNext = false;
        // Restoring the old text raises onValueChanged if it differs from the current text, and
        // that comes before onEndEdit.
        if (wasCanceled) SetText(original, true);
        wasCanceled = false;
        // Drops the selection but keeps the caret where it was.
        anchor = caret;
        UpdateLabel();
        m_OnEndEdit.Invoke(m_Text);
    }

    public void MoveTextEnd(bool shift) => MoveTo(m_Text.Length, shift);

    public void MoveTextStart(bool shift) => MoveTo(0, shift);

    /// <summary>
    /// Clamps the index, so callers may pass caret - 1 at the start or caret + 1 at the end.
    /// Without shift the anchor follows and the selection is dropped.
    /// </summary>
    void MoveTo(int index, bool shift)
    {
        caret = Math.Clamp(index, 0, m_Text.Length);
        if (!shift) anchor = caret;
        Blink();
    }

    void Activate()
    {
        activateNext = false;
        // Tested again because the field may have been disabled between the request and this call.
        if (focused || !IsActive() || !IsInteractable()) return;
        var es = EventSystem.current;
        // LateUpdate ends the focus of a field that isn't the selected object, so the field has to
        // be selected first. OnSelect may set activateNext again in the process; the focused test
        // above then discards that request.
        if (es is not null && es.currentSelectedObject != sceneObject) es.SetSelectedObject(sceneObject);
        focused = true;
        wasCanceled = false;
        // Taken after selecting, so Escape returns to the text as it stands when editing begins.
        original = m_Text;
        // The caret goes to the end and the anchor to the start, so the first typed character
        // replaces everything.
        if (m_OnFocusSelectAll) { anchor = 0; caret = m_Text.Length; }
        else caret = anchor = m_Text.Length;
        Blink();
        UpdateLabel();
    }

    /// <summary>
    /// Restarts the blink cycle in its visible half, so the caret stays in sight while it moves or
    /// text is typed.
    /// </summary>
    void Blink()
    {
        blinkStart = Time.unscaledTime;
        caretGraphic?.SetVerticesDirty();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (m_ShouldActivateOnSelect) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        // The edit ends before the base class handles the deselection, so onEndEdit has already
        // run by then.
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        // Remembered before the base call. A press on an unfocused field only asks for focus,
        // while a press on a focused one places the caret.
        bool hadFocus = focused;
        base.OnPointerDown(eventData);
        if (!hadFocus)
        {
            ActivateInputField();
            return;
        }
        int at = IndexAt(eventData.position, eventData.pressEventCamera);
        // With Shift the anchor stays put and the selection extends to the pressed place.
        MoveTo(at, Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift));
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    /// <summary>
    /// Nothing to prepare: the press has already placed the anchor.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!focused || eventData.button != PointerEventData.InputButton.Left) return;
        // Only the caret follows the pointer. The anchor stays where the press put it, so the
        // range between them becomes the selection.
        caret = IndexAt(eventData.position, eventData.pressEventCamera);
        Blink();
    }

    public virtual void OnEndDrag(PointerEventData eventData) { }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        // Starts editing when a field that is selected but not focused is submitted. Once focused,
        // Enter is handled in OnUpdateSelected.
        if (!IsActive() || !IsInteractable() || focused) return;
        ActivateInputField();
    }

    /// <summary>
    /// Turns a screen point into a text index. Without a text component it gives the end of the
    /// text; if the point can't be mapped into the rectangle, the caret stays where it is.
    /// </summary>
    int IndexAt(Vector2 screenPoint, Camera? cam)
    {
        var t = textComponent;
        if (t is null) return m_Text.Length;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(t.rectTransform, screenPoint, cam, out var local)) return caret;
        LayoutCaret(t);
        return Math.Clamp(caretLayout.IndexAt(local), 0, m_Text.Length);
    }

    /// <summary>
    /// Lays out the displayed text, so in a password field the caret lines up with the mask
    /// characters.
    /// </summary>
    internal void LayoutCaret(Text t)
    {
        var s = t.Settings(1f);
        caretLayout.Layout(DisplayText(), s, t.rectTransform.rect, emit: false);
    }

    /// <summary>Keyboard editing while focused; uses the event so navigation keys stay with the field.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        // Escape and Enter come first and return, so no other key of that frame edits text after
        // the edit has ended.
        if (!focused) return;
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Must be set before the edit ends, because DeactivateInputField reads it to decide
            // whether to restore the text.
            wasCanceled = true;
            eventData.Use();
            EndEditFromKey(submit: false);
            return;
        }
        // In MultiLineNewline Enter is left to the typed-character loop below, which inserts the
        // break.
        if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && m_LineType != LineType.MultiLineNewline)
        {
            eventData.Use();
            EndEditFromKey(submit: true);
            return;
        }
        if (ctrl && Input.GetKeyDown(KeyCode.A))
        {
            anchor = 0;
            caret = m_Text.Length;
            Blink();
        }
        if (Pressed(KeyCode.Backspace)) Backspace();
        if (Pressed(KeyCode.Delete)) Delete();
        // Without Shift, a selection collapses to its near edge instead of moving one further:
        // with anchor 2 and caret 5, Left goes to 2 and Right to 5. Without a selection, Left goes
        // from 5 to 4.
        if (Pressed(KeyCode.LeftArrow)) MoveTo(!shift && hasSelection ? Math.Min(caret, anchor) : caret - 1, shift);
        if (Pressed(KeyCode.RightArrow)) MoveTo(!shift && hasSelection ? Math.Max(caret, anchor) : caret + 1, shift);
        // A single line has no line above or below, so Up and Down act as Home and End.
        if (Pressed(KeyCode.Home) || (!multiLine && Pressed(KeyCode.UpArrow))) MoveTextStart(shift);
        if (Pressed(KeyCode.End) || (!multiLine && Pressed(KeyCode.DownArrow))) MoveTextEnd(shift);
        // Characters that arrive while Ctrl is held are ignored, so Ctrl+A doesn't also type a
        // letter.
        if (!ctrl)
        {
            var typed = Input.inputString;
            foreach (char c in typed)
            {
                if (c == '\n' || c == '\r')
                {
                    // Both kinds of line break are stored as '\n'; the other line types drop them.
                    if (m_LineType == LineType.MultiLineNewline) Append('\n');
                    continue;
                }
                // Backspace is already handled as a key above, and control characters must not
                // enter the text.
                if (c == '\b' || char.IsControl(c)) continue;
                Append(c);
            }
        }
        eventData.Use();
    }

    /// <summary>
    /// Ends the edit first, so onEndEdit runs before onSubmit and the field is no longer focused
    /// when submit listeners run.
    /// </summary>
    void EndEditFromKey(bool submit)
    {
        DeactivateInputField();
        if (submit) m_OnSubmit.Invoke(m_Text);
    }

    /// <summary>
    /// Tells whether a key acts this frame, with auto-repeat. A key pressed at 10.0 and held acts
    /// at 10.0, again from 10.5, then at most every 0.05 seconds, once per frame.
    /// </summary>
    bool Pressed(KeyCode key)
    {
        if (Input.GetKeyDown(key))
        {
            repeating = key;
            repeatAt = Time.unscaledTime + 0.5f;
            return true;
        }
        if (repeating == key && Input.GetKey(key) && Time.unscaledTime >= repeatAt)
        {
            repeatAt = Time.unscaledTime + 0.05f;
            return true;
        }
        // Forgets the key on release.
        if (repeating == key && !Input.GetKey(key)) repeating = KeyCode.None;
        return false;
    }

    /// <summary>
    /// Only changes the text and puts both indices at the start of the gap. Callers must finish
    /// with Changed to update the label and raise the event.
    /// </summary>
    void DeleteSelection()
    {
        if (!hasSelection) return;
        int a = Math.Min(caret, anchor), b = Math.Max(caret, anchor);
        m_Text = m_Text.Remove(a, b - a);
        caret = anchor = a;
    }

    void Backspace()
    {
        if (m_ReadOnly) return;
        // Kept so that Changed can tell whether the text really differs.
        string before = m_Text;
        // A selection is removed as a whole, without the character before it.
        if (hasSelection) DeleteSelection();
        else if (caret > 0)
        {
            // A character outside the basic plane takes two chars. Removing both together avoids
            // leaving half a pair in the text.
            int n = caret >= 2 && char.IsSurrogatePair(m_Text[caret - 2], m_Text[caret - 1]) ? 2 : 1;
            m_Text = m_Text.Remove(caret - n, n);
            caret = anchor = caret - n;
        }
        else return;
        Changed(before);
    }

    void Delete()
    {
        if (m_ReadOnly) return;
        string before = m_Text;
        if (hasSelection) DeleteSelection();
        else if (caret < m_Text.Length)
        {
            // The same rule looking forward: a pair right after the caret goes as a whole. The
            // caret itself doesn't move.
            int n = caret + 1 < m_Text.Length && char.IsSurrogatePair(m_Text[caret], m_Text[caret + 1]) ? 2 : 1;
            m_Text = m_Text.Remove(caret, n);
        }
        else return;
        Changed(before);
    }

    /// <summary>Types one character as if from the keyboard (validation and limit apply).</summary>
    public void Append(char input)
    {
        if (m_ReadOnly || !IsInteractable()) return;
        char c = input;
        // When the delegate is set it replaces the built-in validation for typed characters.
        if (onValidateInput is not null)
        {
            // The rule sees the text as it will be once the selection is gone. For "hello" with
            // anchor 1 and caret 4 it gets "ho" and position 1.
            string rest = hasSelection ? m_Text.Remove(Math.Min(caret, anchor), Math.Abs(caret - anchor)) : m_Text;
            c = onValidateInput(rest, Math.Min(caret, anchor), c);
        }
        else if (m_CharacterValidation != CharacterValidation.None)
        {
            string rest = hasSelection ? m_Text.Remove(Math.Min(caret, anchor), Math.Abs(caret - anchor)) : m_Text;
            c = Validate(rest, Math.Min(caret, anchor), c);
        }
        // Returns before anything is removed, so a refused character leaves the selection intact.
        if (c == '\0') return;
        string before = m_Text;
        DeleteSelectionIfAny();
        // Checked after the selection is removed, so a full field still accepts a replacement:
        // "hello" with a limit of 5 and two characters selected is down to 3. With no room,
        // nothing is inserted.
        if (m_CharacterLimit <= 0 || m_Text.Length < m_CharacterLimit)
        {
            m_Text = m_Text.Insert(caret, c.ToString());
            caret = anchor = caret + 1;
        }
        Changed(before);
    }

    /// <summary>Types a string character by character.</summary>
    public void Append(string input)
    {
        // Each character passes validation and the limit by itself, and each one that changes the
        // text raises onValueChanged.
        foreach (char c in input) Append(c);
    }

    void DeleteSelectionIfAny()
    {
        if (hasSelection) DeleteSelection();
    }

    /// <summary>
    /// Final step of the typing and deleting methods. The label is updated before listeners run,
    /// and an edit that left the text the same, such as typing at the limit, raises no event.
    /// </summary>
    void Changed(string before)
    {
        UpdateLabel();
        Blink();
        if (!string.Equals(m_Text, before, StringComparison.Ordinal)) m_OnValueChanged.Invoke(m_Text);
    }

    /// <summary>Whether a character may be typed at <paramref name="pos"/> under a validation rule; '\0' refuses it.</summary>
    protected char Validate(string text, int pos, char ch)
    {
        // The text passed in doesn't contain the new character yet; pos is where it would go, from
        // 0 to the text length.
        switch (m_CharacterValidation)
        {
            case CharacterValidation.Integer:
            case CharacterValidation.Decimal:
                bool hasSign = text.Length > 0 && text[0] == '-';
                // Nothing may be put before an existing minus, so "-5" can't become "3-5".
                if (hasSign && pos == 0) return '\0';
                if (ch is >= '0' and <= '9') return ch;
                if (ch == '-' && pos == 0 && !hasSign) return ch;
                // Only a point counts as the separator, whatever the culture, and only one is
                // allowed: a second one in "1.5" is refused.
                if (m_CharacterValidation == CharacterValidation.Decimal && ch == '.' && !text.Contains('.')) return ch;
                return '\0';
            case CharacterValidation.Alphanumeric:
                // Limited to ASCII, so accented letters are refused.
                return ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' ? ch : '\0';
            case CharacterValidation.Name:
                if (char.IsLetter(ch))
                {
                    // The case is set instead of refusing the letter: "mary ANN" typed in order
                    // becomes "Mary Ann".
                    bool start = pos == 0 || text[pos - 1] == ' ';
                    return start ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                }
                // One apostrophe in the whole text, and only right after a letter.
                if (ch == '\'' && pos > 0 && !text.Contains('\'') && char.IsLetter(text[pos - 1])) return ch;
                // Looks at both neighbours, so inserting in the middle can't make a double space,
                // and a leading space is refused.
                if (ch == ' ' && pos > 0 && text[pos - 1] != ' ' && (pos >= text.Length || text[pos] != ' ')) return ch;
                return '\0';
            case CharacterValidation.EmailAddress:
                if (ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9') return ch;
                if (ch == '@' && !text.Contains('@')) return ch;
                if ("!#$%&'*+-/=?^_`{|}~".Contains(ch)) return ch;
                // A dot can't come first or stand beside another dot: "a.b" is accepted, the
                // second dot of "a..b" is not.
                if (ch == '.' && pos > 0 && text[pos - 1] != '.' && (pos >= text.Length || text[pos] != '.')) return ch;
                return '\0';
            default:
                return ch;
        }
    }

    /// <summary>
    /// One mask character per char of the text, so caret indices mean the same in both strings.
    /// </summary>
    internal string DisplayText() => m_InputType == InputType.Password ? new string(m_AsteriskChar, m_Text.Length) : m_Text;

    void UpdateLabel()
    {
        var t = textComponent;
        if (t is not null) t.text = DisplayText();
        var p = placeholder;
        // The placeholder shows while the text is empty, even when the field is focused.
        if (p is not null) p.enabled = m_Text.Length == 0;
        caretGraphic?.SetVerticesDirty();
    }

    /// <summary>Caret and selection geometry in the text component's local space (for the caret graphic).</summary>
    internal bool CaretShown => focused && (m_CaretBlinkRate <= 0f || ((Time.unscaledTime - blinkStart) * m_CaretBlinkRate * 2f) % 2f < 1f);

    internal (int caret, int anchor) Selection => (caret, anchor);

    protected internal override void LateUpdate()
    {
        // Runs before the selection check below, since Activate selects the field and the check
        // then passes.
        if (activateNext) Activate();
        if (focused)
        {
            var es = EventSystem.current;
            // Ends the edit when something else was selected without this field being deselected
            // through OnDeselect.
            if (es is not null && es.currentSelectedObject != sceneObject) DeactivateInputField();
        }
        bool shown = CaretShown;
        // The mesh is rebuilt only when the blink flips, not every frame.
        if (shown != caretVisible)
        {
            caretVisible = shown;
            caretGraphic?.SetVerticesDirty();
        }
        EnsureCaretGraphic();
    }

    /// <summary>
    /// Creates the caret graphic on first use and afterwards just realigns it with the text, so a
    /// moved or resized text keeps its caret.
    /// </summary>
    void EnsureCaretGraphic()
    {
        var t = textComponent;
        if (t is null) return;
        if (caretGraphic.IsAlive())
        {
            caretGraphic!.Follow(t);
            return;
        }
        var go = new SceneObject(name + " Input Caret");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(t.transform.parent, false);
        // Taking the text's place among its siblings puts the graphic just before it, so the
        // selection is drawn behind the letters.
        rt.SetSiblingIndex(t.transform.GetSiblingIndex());
        caretGraphic = go.AddComponent<InputCaretGraphic>();
        caretGraphic.field = this;
        // Keeps the caret from catching presses meant for the field.
        caretGraphic.raycastTarget = false;
        caretGraphic.Follow(t);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        // Brings the label and placeholder in line with the stored text, which may have been set
        // without going through SetText.
        UpdateLabel();
    }

    internal override void EngineDisable()
    {
        // Ends the edit while the field is still enabled; onEndEdit runs as it does on any loss of
        // focus.
        if (focused) DeactivateInputField();
        // Drops a waiting focus request, which would otherwise take effect after the field is
        // enabled again.
        activateNext = false;
        base.EngineDisable();
    }

    internal override void EngineDestroy()
    {
        // The graphic is a child of the text's parent, which need not be under this field, so it
        // is destroyed explicitly.
        if (caretGraphic.IsAlive()) EngineObject.Destroy(caretGraphic!.sceneObject);
        base.EngineDestroy();
    }
}
