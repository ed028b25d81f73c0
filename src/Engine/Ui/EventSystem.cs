using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// The UI's input, one per scene (<see cref="Of"/>): right after input is polled and before any Update, it lays
/// out every canvas, ray-casts the pointer and delivers pointer enter and exit, down, up, click, begin drag (after
/// <see cref="DragThreshold"/> pixels), drag and end drag to the handler interfaces of the topmost hit object,
/// or of its nearest ancestor that has one. Disabled behaviours and inactive objects receive nothing.
/// Arrow keys, the d-pad or the left stick (y down, as on screen) move a <see cref="Selected"/> focus between <see cref="Selectable"/>s, Tab
/// (Shift+Tab backwards) walks them in reading order; Enter, Space or gamepad A clicks the focused one, so every menu works without a mouse.
/// </summary>
public sealed class EventSystem : IPointerEventSystem
{
    readonly Scene.Scene _scene;
    // room enough for every screen's graphics and nesting up front: a list that grows when a busier screen or a deeper
    // hover than ever before first shows (mid-race) takes memory in that frame
    readonly List<Canvas> _canvases = new(16), _canvasSnapshot = new(16);
    readonly List<UiRaycastResult> _hits = new(64);
    readonly List<Graphic> _graphics = new(GraphicsRoom);
    readonly List<Selectable> _selectables = [];
    int _topCanvasSelectables;
    readonly List<SceneObject> _hovered = new(32), _hoverScratch = new(32);

    /// <summary>Graphics a canvas walk has room for before its list grows.</summary>
    internal const int GraphicsRoom = 512;
    SceneObject? _downTarget, _clickTarget, _dragTarget, _pressHit;
    Vector2 _pressPosition;
    bool _pressed, _dragging, _stickLatched;
    readonly PointerEventData _data;

    EventSystem(Scene.Scene scene)
    {
        _scene = scene;
        _data = new PointerEventData(this);
    }

    /// <summary>The scene's event system, created (with the UI renderer when a window exists) on first use.</summary>
    public static EventSystem Of(Scene.Scene scene) => scene.GetOrAddSystem(static s =>
    {
        if (Raylib_cs.Raylib.IsWindowReady()) s.AddSystem(new UiRenderer(s));
        return new EventSystem(s);
    });

    /// <summary>Pixels the pointer must move while held before a drag begins; 10 by default.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether arrows, d-pad, Enter and A drive the focus; true by default.</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>The control with keyboard/gamepad focus, or null (pointer use clears it).</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>Whether the pointer is over any raycast-target graphic.</summary>
    public bool IsPointerOverUi
    {
        get
        {
            RaycastAll(_scene.Input.PointerPosition, _hits);
            return _hits.Count > 0;
        }
    }

    /// <summary>Active canvases, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        // stable: equal sort orders keep the order they were enabled in
        var ordered = _canvases.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
        _canvases.Clear();
        _canvases.AddRange(ordered);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The active canvases in drawing order, copied into a list reused by every call (walk it before the next).</summary>
    internal List<Canvas> CanvasSnapshot()
    {
        _canvasSnapshot.Clear();
        _canvasSnapshot.AddRange(_canvases);
        return _canvasSnapshot;
    }

    /// <summary>Focuses <paramref name="selectable"/> (null clears the focus).</summary>
    public void SetSelected(Selectable? selectable) => Selected = selectable;

    /// <summary>Fills <paramref name="results"/> (cleared first) with every raycast-target graphic under the
    /// screen position, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<UiRaycastResult> results)
    {
        results.Clear();
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            _graphics.Clear();
            CollectGraphics(canvas.SceneObject, _graphics);
            for (var i = _graphics.Count - 1; i >= 0; i--)
            {
                var g = _graphics[i];
                if (g.RaycastTarget && g.Raycast(screenPosition)) results.Add(new UiRaycastResult(g, canvas.SortOrder, i));
            }
        }
    }

    /// <summary>Active, enabled graphics below <paramref name="obj"/> in drawing order.</summary>
    internal static void CollectGraphics(SceneObject obj, List<Graphic> into)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) if (components[i] is Graphic { IsActiveAndEnabled: true } g) into.Add(g);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectGraphics(t.GetChild(i).SceneObject, into);
    }

    /// <summary>Lays out every active canvas for the current screen size.</summary>
    public void RefreshLayout()
    {
        // a refresh may switch canvases on or off: walk a copy, kept for the next frame
        var canvases = CanvasSnapshot();
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) canvases[i].Refresh();
    }

    void IPointerEventSystem.ProcessPointer() => Process();

    internal void Process()
    {
        RefreshLayout();
        var input = _scene.Input;
        if (Selected != null && !Selected.IsSelectable) Selected = null;
        if (NavigationEnabled) Navigate(input);
        var position = input.PointerPosition;
        var delta = input.PointerDelta;
        if (input.PointerPressed) Press(position, delta);
        if (_pressed && input.PointerHeld) Move(position, delta);
        if (_pressed && !input.PointerHeld) Release(position, delta);
        // a still pointer rarely changes what it is over: look again every few frames only
        if (delta != Vector2.Zero || input.PointerPressed || input.PointerReleased || _scene.Time.FrameCount % 8 == 0) Hover(position, delta);
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it reached (the hit and its ancestors).</summary>
    void Hover(Vector2 position, Vector2 delta)
    {
        _hoverScratch.Clear();
        for (var t = TopHit(position)?.Transform; t != null; t = t.Parent) _hoverScratch.Add(t.SceneObject);
        for (var i = 0; i < _hovered.Count; i++)
        {
            if (_hoverScratch.Contains(_hovered[i])) continue;
            Execute<IPointerExitHandler>(_hovered[i], Data(position, delta), static (h, e) => h.OnPointerExit(e));
        }
        for (var i = _hoverScratch.Count - 1; i >= 0; i--)
        {
            if (_hovered.Contains(_hoverScratch[i])) continue;
            Execute<IPointerEnterHandler>(_hoverScratch[i], Data(position, delta), static (h, e) => h.OnPointerEnter(e));
        }
        _hovered.Clear();
        _hovered.AddRange(_hoverScratch);
    }

    /// <summary>Whether the pointer is over <paramref name="obj"/> or one of its children, as of this frame's events.</summary>
    public bool IsHovered(SceneObject obj) => _hovered.Contains(obj);

    PointerEventData Data(Vector2 position, Vector2 delta) =>
        _data.Set(_scene.Time.FrameCount, position, delta, _pressPosition, _pressHit, fromNavigation: false);

    SceneObject? TopHit(Vector2 position)
    {
        RaycastAll(position, _hits);
        return _hits.Count > 0 ? _hits[0].SceneObject : null;
    }

    void Press(Vector2 position, Vector2 delta)
    {
        Selected = null;
        _pressed = true;
        _dragging = false;
        _pressPosition = position;
        _pressHit = TopHit(position);
        _downTarget = HandlerObject<IPointerDownHandler>(_pressHit);
        _clickTarget = HandlerObject<IPointerClickHandler>(_pressHit);
        _dragTarget = HandlerObject<IBeginDragHandler>(_pressHit) ?? HandlerObject<IDragHandler>(_pressHit);
        Execute<IPointerDownHandler>(_downTarget, Data(position, delta), static (h, e) => h.OnPointerDown(e));
    }

    void Move(Vector2 position, Vector2 delta)
    {
        if (_dragTarget == null) return;
        if (!_dragging && Vector2.Distance(position, _pressPosition) >= DragThreshold)
        {
            _dragging = true;
            Execute<IBeginDragHandler>(_dragTarget, Data(position, delta), static (h, e) => h.OnBeginDrag(e));
            // a drag taken over by another object (a list under a button) ends the press on the first one
            var pressed = _downTarget ?? _clickTarget;
            if (pressed != null && pressed != _dragTarget)
            {
                Execute<IPointerUpHandler>(pressed, Data(position, delta), static (h, e) => h.OnPointerUp(e));
                _downTarget = _clickTarget = null;
            }
        }
        if (_dragging && delta != Vector2.Zero)
        {
            Execute<IDragHandler>(_dragTarget, Data(position, delta), static (h, e) => h.OnDrag(e));
        }
    }

    void Release(Vector2 position, Vector2 delta)
    {
        if (_dragging)
        {
            Execute<IEndDragHandler>(_dragTarget, Data(position, delta), static (h, e) => h.OnEndDrag(e));
        }
        Execute<IPointerUpHandler>(_downTarget ?? _clickTarget, Data(position, delta), static (h, e) => h.OnPointerUp(e));
        if (_clickTarget != null && HandlerObject<IPointerClickHandler>(TopHit(position)) == _clickTarget)
        {
            Execute<IPointerClickHandler>(_clickTarget, Data(position, delta), static (h, e) => h.OnPointerClick(e));
        }
        _pressed = _dragging = false;
        _downTarget = _clickTarget = _dragTarget = _pressHit = null;
    }

    void Navigate(InputState input)
    {
        var dir = Vector2.Zero;
        if (input.IsKeyPressed(Key.Left) || input.IsButtonPressed(GamepadButton.Left)) dir = new Vector2(-1, 0);
        else if (input.IsKeyPressed(Key.Right) || input.IsButtonPressed(GamepadButton.Right)) dir = new Vector2(1, 0);
        else if (input.IsKeyPressed(Key.Up) || input.IsButtonPressed(GamepadButton.Up)) dir = new Vector2(0, -1);
        else if (input.IsKeyPressed(Key.Down) || input.IsButtonPressed(GamepadButton.Down)) dir = new Vector2(0, 1);
        // the left stick moves one step per push: it must come back near the centre before the next
        var stick = input.GamepadStick;
        if (_stickLatched && stick.Length() < 0.3f) _stickLatched = false;
        else if (!_stickLatched && stick.Length() > 0.6f)
        {
            _stickLatched = true;
            if (dir == Vector2.Zero) dir = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        }
        if (dir != Vector2.Zero)
        {
            CollectSelectables();
            Selected = Selected == null ? First() : Nearest(Selected, dir) ?? Selected;
        }
        else if (input.IsKeyPressed(Key.Tab))
        {
            CollectSelectables();
            Selected = Step(Selected, input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift) ? -1 : 1);
        }
        if (Selected == null && (input.IsKeyPressed(Key.Enter) || input.IsButtonPressed(GamepadButton.A)))
        {
            CollectSelectables();
            Selected = DefaultSelectable();
        }
        // Space presses only a control that has the focus: with none (in a race) it stays the throttle
        if (Selected != null && (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space) || input.IsButtonPressed(GamepadButton.A)))
        {
            // the press belongs to the focused control; no later reader in this frame sees it
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            var center = Selected.RectTransform.WorldRect.Center;
            var data = _data.Set(_scene.Time.FrameCount, center, Vector2.Zero, center, Selected.SceneObject, fromNavigation: true);
            Selected.Flash();
            Execute<IPointerClickHandler>(Selected.SceneObject, data, static (h, e) => h.OnPointerClick(e));
        }
    }

    void CollectSelectables()
    {
        _selectables.Clear();
        _topCanvasSelectables = 0;
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            if (!_canvases[c].IsActiveAndEnabled) continue;
            foreach (var s in _canvases[c].SceneObject.GetComponentsInChildren<Selectable>())
                if (s.IsSelectable) _selectables.Add(s);
            if (_topCanvasSelectables == 0) _topCanvasSelectables = _selectables.Count;
        }
    }

    /// <summary>The first focusable control marked as its screen's default, looked for on the topmost canvas with
    /// controls only, so a panel over the menu (pause, quit question) never presses the menu's play below it.</summary>
    Selectable? DefaultSelectable()
    {
        for (var i = 0; i < _topCanvasSelectables; i++)
            if (_selectables[i].IsDefault) return _selectables[i];
        return null;
    }

    /// <summary>The top-left-most control of the topmost canvas that has any.</summary>
    Selectable? First()
    {
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in _selectables)
        {
            var c = s.RectTransform.WorldRect.Center;
            var score = c.Y * 4 + c.X;
            if (score < bestScore) { best = s; bestScore = score; }
        }
        return best;
    }

    /// <summary>The next control in reading order (rows top to bottom, each left to right) after <paramref name="from"/>, wrapping;
    /// the first (or, backwards, the last) when nothing has the focus.</summary>
    Selectable? Step(Selectable? from, int direction)
    {
        if (_selectables.Count == 0) return null;
        _selectables.Sort(static (a, b) => ReadingOrder(a).CompareTo(ReadingOrder(b)));
        var at = from == null ? -1 : _selectables.IndexOf(from);
        if (at < 0) return direction > 0 ? _selectables[0] : _selectables[^1];
        return _selectables[((at + direction) % _selectables.Count + _selectables.Count) % _selectables.Count];

        // a row is a band 40 pixels tall, so controls side by side with slightly different centres share it
        static (int Row, float X) ReadingOrder(Selectable s)
        {
            var c = s.RectTransform.WorldRect.Center;
            return ((int)MathF.Floor(c.Y / 40f), c.X);
        }
    }

    /// <summary>The control whose centre lies most directly in <paramref name="dir"/>; sideways distance counts double.</summary>
    Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var origin = from.RectTransform.WorldRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in _selectables)
        {
            if (s == from) continue;
            var v = s.RectTransform.WorldRect.Center - origin;
            var along = Vector2.Dot(v, dir);
            if (along <= 0.5f) continue;
            var side = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            var score = along + 2 * side;
            if (score < bestScore) { best = s; bestScore = score; }
        }
        return best;
    }

    /// <summary>The object at or above <paramref name="start"/> with a live handler of type <typeparamref name="T"/>.</summary>
    public static SceneObject? HandlerObject<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!obj.ActiveInHierarchy) return null;
            // by index: a foreach over the read-only list would box its enumerator on every press
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && Live(components[i])) return obj;
        }
        return null;
    }

    static bool Live(Component c) => c.IsAlive && c.SceneObject.ActiveInHierarchy && (c is not Behaviour b || b.Enabled);

    void Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> deliver) where T : class
    {
        if (target == null || !target.ActiveInHierarchy) return;
        // components a handler adds wait for the next event; removals happen only at the end of the frame
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            // a handler may deactivate the object; the rest then receive nothing
            if (c is not T handler || !Live(c)) continue;
            if (_scene.ThrowOnCallbackException) deliver(handler, data);
            else
            {
                try { deliver(handler, data); }
                catch (Exception e) { Diagnostics.Log.Exception(e); }
            }
        }
    }
}
