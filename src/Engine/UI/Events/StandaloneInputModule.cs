/*
 * Turns polled mouse, touch and keyboard state into UI events, one frame per Process call. Process
 * sends the update event to the selected object, then handles touches or, without any, the mouse,
 * and last the navigation keys. Press, hover and drag state is kept between frames in one
 * PointerEventData per pointer id. For each pointer the position and current raycast are filled in
 * first, because ProcessPress, ProcessMove and ProcessDrag, run in that order, read them.
 * Deactivate ends running drags and hovers and forgets the pointers.
 */
using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// The pointer input module: the mouse (its three buttons, wheel and hover) and every finger on a touch
/// screen, plus arrow keys, Enter and Escape for the selected object. Touches win over the mouse in a frame
/// that has any.
/// </summary>
public class StandaloneInputModule : BaseInputModule
{
    [SerializeField] float m_InputActionsPerSecond = 10f;
    [SerializeField] float m_RepeatDelay = 0.5f;

    /// <summary>
    /// Keyed by pointer id: -1, -2 and -3 for the left, right and middle mouse buttons, the finger
    /// id for touches. A finger's entry goes when it lifts; the mouse entries stay until
    /// Deactivate.
    /// </summary>
    readonly Dictionary<int, PointerEventData> pointers = new();
    Vector2 lastMouse;
    /// <summary>
    /// While false, lastMouse holds nothing usable, so the first mouse frame reports a zero delta
    /// instead of a jump.
    /// </summary>
    bool mouseSeen;
    AxisEventData? axis;
    MoveDirection heldDir = MoveDirection.None;
    /// <summary>
    /// Unscaled time before which a still held direction is not sent again; a change of direction
    /// ignores it.
    /// </summary>
    float nextMoveAt;

    /// <summary>Navigation repeats per second while an arrow key is held.</summary>
    public float inputActionsPerSecond { get => m_InputActionsPerSecond; set => m_InputActionsPerSecond = value; }

    /// <summary>Seconds an arrow key is held before it repeats.</summary>
    public float repeatDelay { get => m_RepeatDelay; set => m_RepeatDelay = value; }

    /// <summary>
    /// Answers from the hover left by the last processed frame; an unknown id counts as not over
    /// anything.
    /// </summary>
    public override bool IsPointerOverObject(int pointerId) => pointers.TryGetValue(pointerId, out var p) && p.pointerEnter is not null;

    /// <summary>The data of a pointer, made on first use.</summary>
    protected PointerEventData GetPointerData(int id, out bool created)
    {
        // Tells the caller that the data holds no earlier position, so no delta can be taken from
        // it.
        created = false;
        if (pointers.TryGetValue(id, out var p)) return p;
        created = true;
        p = new PointerEventData(eventSystem) { pointerId = id };
        pointers[id] = p;
        return p;
    }

    public override void Process()
    {
        var es = eventSystem;
        if (es is null) return;
        // If the selected object uses the update event, move, submit and cancel are all held back
        // this frame; pointer handling runs regardless.
        bool used = SendUpdateEventToSelectedObject(es);
        bool touched = ProcessTouches(es);
        // On a mobile platform with a touch screen the mouse is ignored even in frames without a
        // finger.
        if (!touched && Input.mousePresent && !(Application.isMobilePlatform && Input.touchscreenPresent)) ProcessMouse(es);
        if (!es.sendNavigationEvents) return;
        // A used move event also holds back submit and cancel.
        if (!used) used |= SendMoveEventToSelectedObject(es);
        if (!used) SendSubmitEventToSelectedObject(es);
    }

    bool SendUpdateEventToSelectedObject(EventSystem es)
    {
        var sel = es.currentSelectedObject;
        if (sel is null) return false;
        var data = es.BaseData();
        ExecuteEvents.Execute(sel, data, ExecuteEvents.updateSelectedHandler);
        return data.used;
    }

    bool SendSubmitEventToSelectedObject(EventSystem es)
    {
        var sel = es.currentSelectedObject;
        if (sel is null) return false;
        var data = es.BaseData();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) ExecuteEvents.Execute(sel, data, ExecuteEvents.submitHandler);
        // The selection is read again because the submit handler run just above may have changed
        // it.
        if (Input.GetKeyDown(KeyCode.Escape)) ExecuteEvents.Execute(es.currentSelectedObject, data, ExecuteEvents.cancelHandler);
        return data.used;
    }

    bool SendMoveEventToSelectedObject(EventSystem es)
    {
        var dir = MoveDirection.None;
        // With several arrows held the first match in this order wins, so a move is never
        // diagonal.
        if (Input.GetKey(KeyCode.LeftArrow)) dir = MoveDirection.Left;
        else if (Input.GetKey(KeyCode.RightArrow)) dir = MoveDirection.Right;
        else if (Input.GetKey(KeyCode.UpArrow)) dir = MoveDirection.Up;
        else if (Input.GetKey(KeyCode.DownArrow)) dir = MoveDirection.Down;
        float now = Time.unscaledTime;
        // Forgetting the direction on release lets the next press of the same arrow go out at
        // once.
        if (dir == MoveDirection.None) { heldDir = dir; return false; }
        if (dir == heldDir && now < nextMoveAt) return false;
        // A new direction waits the long delay before its first repeat, a held one the short
        // interval: with the defaults, a press at 0 s is sent at about 0, 0.5, 0.6 and 0.7 s. The
        // floor of 0.01 keeps the division finite when the rate is zero. The timer advances even
        // with nothing selected.
        nextMoveAt = now + (dir == heldDir ? 1f / MathF.Max(0.01f, m_InputActionsPerSecond) : m_RepeatDelay);
        heldDir = dir;
        var sel = es.currentSelectedObject;
        if (sel is null) return false;
        axis ??= new AxisEventData(es);
        axis.Reset();
        axis.moveDir = dir;
        axis.moveVector = dir switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        ExecuteEvents.Execute(sel, axis, ExecuteEvents.moveHandler);
        return axis.used;
    }

    void ProcessMouse(EventSystem es)
    {
        var pos = Input.mousePosition;
        var delta = mouseSeen ? pos - lastMouse : Vector2.Zero;
        lastMouse = pos;
        mouseSeen = true;
        var left = GetPointerData(-1, out _);
        var right = GetPointerData(-2, out _);
        var middle = GetPointerData(-3, out _);
        foreach (var p in (ReadOnlySpan<PointerEventData>)[left, right, middle])
        {
            p.Reset();
            p.position = pos;
            p.delta = delta;
            p.scrollDelta = Vector2.Zero;
        }
        left.button = PointerEventData.InputButton.Left;
        right.button = PointerEventData.InputButton.Right;
        middle.button = PointerEventData.InputButton.Middle;
        left.scrollDelta = Input.mouseScrollDelta;
        // One raycast, made with the left pointer, serves all three buttons. The result list is
        // also used for touches, so it is emptied once the first hit is taken.
        es.RaycastAll(left, m_RaycastResultCache);
        var hit = FindFirstRaycast(m_RaycastResultCache);
        m_RaycastResultCache.Clear();
        left.pointerCurrentRaycast = right.pointerCurrentRaycast = middle.pointerCurrentRaycast = hit;
        var over = hit.sceneObject;

        ProcessPress(es, left, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), over, touch: false);
        ProcessMove(left, over);
        ProcessDrag(es, left);
        // The other buttons share the left button's hover.
        right.pointerEnter = middle.pointerEnter = left.pointerEnter;
        // The left pointer has already sent enter and exit, so hover: false stops a release of
        // this button from sending them again.
        ProcessPress(es, right, Input.GetMouseButtonDown(1), Input.GetMouseButtonUp(1), over, touch: false, hover: false);
        ProcessDrag(es, right);
        ProcessPress(es, middle, Input.GetMouseButtonDown(2), Input.GetMouseButtonUp(2), over, touch: false, hover: false);
        ProcessDrag(es, middle);

        if (left.scrollDelta != Vector2.Zero)
        {
            var scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(over);
            ExecuteEvents.ExecuteHierarchy(scrollHandler, left, ExecuteEvents.scrollHandler);
        }
    }

    /// <summary>Fingers by their touch phase; returns true when any finger was down or lifted this frame.</summary>
    bool ProcessTouches(EventSystem es)
    {
        int n = Input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            var p = GetPointerData(t.fingerId, out bool created);
            // A finger first met in a later phase, for example after Deactivate cleared the
            // pointers, still counts as pressed if it is down.
            bool pressed = t.phase == TouchPhase.Began || created && t.pressed;
            bool released = t.phase is TouchPhase.Ended or TouchPhase.Cancelled;
            p.Reset();
            // Must come before the position is overwritten, since p.position still holds last
            // frame's value.
            p.delta = created ? Vector2.Zero : t.position - p.position;
            p.position = t.position;
            p.button = PointerEventData.InputButton.Left;
            p.scrollDelta = Vector2.Zero;
            es.RaycastAll(p, m_RaycastResultCache);
            var hit = FindFirstRaycast(m_RaycastResultCache);
            m_RaycastResultCache.Clear();
            p.pointerCurrentRaycast = hit;
            ProcessPress(es, p, pressed, released, hit.sceneObject, touch: true);
            if (!released)
            {
                ProcessMove(p, hit.sceneObject);
                ProcessDrag(es, p);
            }
            else
            {
                // A lifted finger hovers over nothing, so exits are sent before its entry is
                // dropped. This follows ProcessPress, which still needs the entry to finish the
                // click or drag.
                HandlePointerExitAndEnter(p, null);
                pointers.Remove(t.fingerId);
            }
        }
        return n > 0;
    }

    /// <summary>
    /// Handles press, then release, so a click that starts and ends within one frame still gets
    /// both halves.
    /// </summary>
    void ProcessPress(EventSystem es, PointerEventData p, bool pressed, bool released, SceneObject? over, bool touch, bool hover = true)
    {
        if (pressed)
        {
            p.eligibleForClick = true;
            p.delta = Vector2.Zero;
            p.dragging = false;
            p.useDragThreshold = true;
            p.pressPosition = p.position;
            p.pointerPressRaycast = p.pointerCurrentRaycast;
            // Clearing the selection before the down event keeps a selection made by a down
            // handler from being wiped.
            DeselectIfSelectionChanged(es, over, p);
            // ProcessMove runs only after this method, so a landing finger gets its enter event
            // here, ahead of the down event.
            if (touch && p.pointerEnter != over) HandlePointerExitAndEnter(p, over);
            // An object that handles clicks but not pointer down becomes the pressed one through
            // the fallback, so the release can still match it.
            var newPressed = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.pointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            float now = Time.unscaledTime;
            // The 0.3 s run from the previous press, not from the first: presses on one object at
            // 0, 0.2 and 0.4 s count 1, 2, 3, and another at 0.8 s starts again at 1.
            if (newPressed is not null && newPressed == p.lastPress && now - p.clickTime < 0.3f) p.clickCount++;
            else p.clickCount = 1;
            p.clickTime = now;
            p.lastPress = newPressed;
            p.pointerPress = newPressed;
            p.rawPointerPress = over;
            // Only a candidate at this point; ProcessDrag decides whether it becomes a drag.
            p.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (p.pointerDrag is not null) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.initializePotentialDrag);
        }
        if (!released) return;
        ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
        // A click needs the release to land on the same click handler that was pressed. Only when
        // that fails can a running drag become a drop.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.pointerPress is not null && p.pointerPress == clickHandler && p.eligibleForClick)
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerClickHandler);
        else if (p.pointerDrag is not null && p.dragging)
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.dropHandler);
        p.eligibleForClick = false;
        p.pointerPress = null;
        p.rawPointerPress = null;
        // Sent after the drop, with pointerDrag and dragging still set so that handlers of both
        // events can read them.
        if (p.pointerDrag is not null && p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
        p.dragging = false;
        p.pointerDrag = null;
        // Leaves the old hover completely, then enters the object under the released mouse button.
        // Touches skip this because ProcessTouches sends their exit.
        if (!touch && hover && over != p.pointerEnter)
        {
            HandlePointerExitAndEnter(p, null);
            HandlePointerExitAndEnter(p, over);
        }
    }

    void ProcessMove(PointerEventData p, SceneObject? over) => HandlePointerExitAndEnter(p, over);

    void ProcessDrag(EventSystem es, PointerEventData p)
    {
        if (p.pointerDrag is null) return;
        bool moving = p.IsPointerMoving();
        if (!p.dragging && moving && ShouldStartDrag(p.pressPosition, p.position, es.pixelDragThreshold, p.useDragThreshold))
        {
            ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.beginDragHandler);
            p.dragging = true;
        }
        // The frame that begins a drag falls through to here, so its first drag event follows in
        // the same call.
        if (!p.dragging || !moving) return;
        // Dragging an object other than the pressed one cancels the press: it gets its up event
        // now and no click later. If both are the same object, the press stays alive.
        if (p.pointerPress != p.pointerDrag)
        {
            ExecuteEvents.Execute(p.pointerPress, p, ExecuteEvents.pointerUpHandler);
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.dragHandler);
    }

    /// <summary>
    /// Compares squares to avoid a root: with a threshold of 10, a move of (6, 8) gives 36 + 64 =
    /// 100 and just starts the drag.
    /// </summary>
    static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (pressPos - currentPos).LengthSquared() >= threshold * threshold;

    static void DeselectIfSelectionChanged(EventSystem es, SceneObject? over, BaseEventData data)
    {
        // The selection survives only if the pressed object's select handler is the selected
        // object itself. The new object is not selected here.
        var handler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (handler != es.currentSelectedObject) es.SetSelectedObject(null, data);
    }

    public override void Deactivate()
    {
        foreach (var p in pointers.Values)
        {
            // End-drag and exit events go out while the pointer data still exists; the dictionary
            // is emptied only afterwards.
            if (p.pointerDrag is not null && p.dragging) ExecuteEvents.Execute(p.pointerDrag, p, ExecuteEvents.endDragHandler);
            HandlePointerExitAndEnter(p, null);
        }
        pointers.Clear();
        mouseSeen = false;
    }
}
