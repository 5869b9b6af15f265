using System.Numerics;
using Platform.Input;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The UI of an engine: lays out every enabled canvas from the screen size each frame, keeps the draw list the front
/// end draws from, answers the pointer-over-UI test by finger, turns touches into presses and clicks (a click is a
/// release over the control the press began on), and moves the keyboard focus (Tab, Shift+Tab and the arrows move it,
/// Enter or Space presses the focused control, Escape raises <see cref="Back"/>).
/// Runs right after input is read; the gesture service asks it about new fingers before that, so the first question
/// of a frame lays out first.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<TextLabel> _labels = new();
    private readonly List<TextLabel> _worldLabels = new();
    private readonly List<UiGraphic> _draw = new();
    private readonly List<UiSelectable> _selectables = new();
    private readonly Dictionary<int, UiSelectable> _pressed = new();
    private readonly Dictionary<int, bool> _over = new();
    private readonly List<int> _scratchIds = new();
    private long _sequence;
    private long _layoutStamp = -1;
    private float _layoutWidth;
    private float _layoutHeight;
    private long _stamp;

    public UiSystem(Engine engine)
    {
        _engine = engine;
        engine.Gestures.IsOverUi = IsOverUiForGestures;
    }

    /// <summary>The UI system of <paramref name="engine"/>, if it has one.</summary>
    public static UiSystem? Of(Engine? engine) => engine?.GetSystem<UiSystem>();

    /// <summary>Raised when the player asks to go back (Escape on the desktop).</summary>
    public event Action? Back;

    /// <summary>Which code points the font can draw; text fields refuse the others. Set by the front end.</summary>
    public Func<int, bool>? GlyphFilter { get; set; }

    /// <summary>The control with the keyboard focus, if any.</summary>
    public UiSelectable? Focused { get; private set; }

    public bool HasFocus => Focused is not null;

    /// <summary>A text field has the focus: keys are text, not steering.</summary>
    public bool IsTyping => Focused is UiTextInput;

    /// <summary>Every graphic of the enabled canvases at the last layout, in drawing order (canvases by sort order).</summary>
    public IReadOnlyList<UiGraphic> DrawList => _draw;

    /// <summary>Text labels outside any canvas, drawn in the world.</summary>
    public IReadOnlyList<TextLabel> WorldLabels => _worldLabels;

    /// <summary>The enabled root canvases at the last layout, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _roots;

    /// <summary>Whether finger <paramref name="fingerId"/> is touching and over a UI element in this frame.</summary>
    public bool IsPointerOverUi(int fingerId) => _over.TryGetValue(fingerId, out var over) && over;

    /// <summary>Whether a screen point lies over a UI element (at the current layout).</summary>
    public bool IsPointOverUi(Vector2 screenPoint)
    {
        EnsureLayout();
        return HitTest(screenPoint) is not null;
    }

    /// <summary>The topmost graphic that takes pointers at a screen point, or null.</summary>
    public UiGraphic? HitTest(Vector2 screenPoint)
    {
        for (var i = _draw.Count - 1; i >= 0; i--)
        {
            var g = _draw[i];
            var canvas = g.Canvas;
            if (!g.RaycastTarget || canvas is null || canvas.Mode != CanvasMode.ScreenSpace || !canvas.Interactive)
            {
                continue;
            }

            if (g.Rect.Contains(screenPoint))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>Gives the keyboard focus to a control (null clears it).</summary>
    public void Focus(UiSelectable? control)
    {
        if (ReferenceEquals(Focused, control))
        {
            return;
        }

        var previous = Focused;
        Focused = control;
        if (previous is not null)
        {
            previous.IsFocused = false;
            previous.OnFocusChanged(false);
        }

        if (control is not null)
        {
            control.IsFocused = true;
            control.OnFocusChanged(true);
        }
    }

    /// <summary>Lays out at the input's screen size unless this frame already did.</summary>
    public void EnsureLayout()
    {
        var w = _engine.Touches.ScreenWidth;
        var h = _engine.Touches.ScreenHeight;
        if (_layoutStamp == _engine.Time.FrameCount && w == _layoutWidth && h == _layoutHeight)
        {
            return;
        }

        Layout(w, h);
    }

    /// <summary>Lays every enabled canvas out for a screen of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Layout(float width, float height)
    {
        _layoutStamp = _engine.Time.FrameCount;
        _layoutWidth = width;
        _layoutHeight = height;
        _stamp++;
        _draw.Clear();
        _selectables.Clear();
        _roots.Clear();
        foreach (var canvas in _canvases)
        {
            var parent = canvas.SceneObject.Parent;
            if (parent is null || !UnderCanvas(parent))
            {
                _roots.Add(canvas);
            }
        }

        // Insertion sort: stable, and allocation-free for the handful of canvases a scene has.
        for (var i = 1; i < _roots.Count; i++)
        {
            var c = _roots[i];
            var j = i - 1;
            while (j >= 0 && Compare(_roots[j], c) > 0)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }

            _roots[j + 1] = c;
        }

        foreach (var canvas in _roots)
        {
            ScreenRect area;
            float unit;
            if (canvas.Mode == CanvasMode.ScreenSpace)
            {
                area = Canvas.ComputeArea(width, height, canvas.ReferenceResolution, out unit);
            }
            else
            {
                unit = 1f;
                area = new ScreenRect(-canvas.WorldSize.X * canvas.WorldPivot.X, -canvas.WorldSize.Y * canvas.WorldPivot.Y, canvas.WorldSize.X, canvas.WorldSize.Y);
            }

            canvas.Scale = unit;
            canvas.Area = area;
            var worldUnits = canvas.Mode == CanvasMode.WorldSpace ? canvas.WorldUnitsPerUnit : 1f;
            Visit(canvas.SceneObject, rect: null, canvas, area, unit, worldUnits, Vector2.One, Vector2.Zero);
        }

        _worldLabels.Clear();
        foreach (var label in _labels)
        {
            if (label.LayoutFrame != _stamp && label.Enabled && !UnderCanvas(label.SceneObject))
            {
                _worldLabels.Add(label);
            }
        }
    }

    // A lookup by concrete type over the plain list, both parts in one pass: layout walks every UI object every
    // frame, and the generic lookups test types through the runtime's slower shared-generic casts and the lists'
    // interfaces.
    private static (UiRect? Rect, Canvas? Canvas) PartsOf(SceneObject obj)
    {
        UiRect? rect = null;
        Canvas? canvas = null;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect r when rect is null && !r.IsDestroyed:
                    rect = r;
                    break;
                case Canvas c when canvas is null && !c.IsDestroyed:
                    canvas = c;
                    break;
            }
        }

        return (rect, canvas);
    }

    private static bool UnderCanvas(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (PartsOf(t.SceneObject).Canvas is not null)
            {
                return true;
            }
        }

        return false;
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);

    // rect is the object's own rect, looked up by the caller; a canvas's root is laid out as its canvas's area.
    private void Visit(SceneObject obj, UiRect? rect, Canvas canvas, in ScreenRect parentRect, float unit, float worldUnits, Vector2 scale, Vector2 offset)
    {
        ScreenRect own;
        ScreenRect drawn;
        Vector2 childScale;
        Vector2 childOffset;
                if (rect is not null)
        {
            rect.Layout(parentRect, unit, worldUnits, canvas.Mode == CanvasMode.ScreenSpace, scale, offset, out childScale, out childOffset);
            own = rect.UnscaledRect;
            drawn = rect.Rect;
        }
        else
        {
            own = parentRect;
            childScale = scale;
            childOffset = offset;
            drawn = UiRect.Map(parentRect, scale, offset);
        }

        var components = obj.ComponentList;
        var interactive = canvas.Mode == CanvasMode.ScreenSpace && canvas.Interactive;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiSelectable selectable && selectable.Enabled && !selectable.IsDestroyed)
            {
                var target = selectable.ResolveTarget();
                if (target is not null)
                {
                    target.StateTint = selectable.CurrentTint;
                    target.TintStamp = _stamp;
                }

                if (interactive)
                {
                    _selectables.Add(selectable);
                }
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is UiGraphic graphic && graphic.Enabled && !graphic.IsDestroyed)
            {
                graphic.Rect = drawn;
                graphic.Canvas = canvas;
                graphic.DrawScale = unit * MathF.Abs(childScale.Y);
                graphic.LayoutFrame = _stamp;
                if (graphic.TintStamp != _stamp)
                {
                    graphic.StateTint = Color.White;
                }

                _draw.Add(graphic);
            }
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var (childRect, nested) = PartsOf(child);
            if (nested is not null && !nested.Enabled)
            {
                continue;
            }

            Visit(child, childRect, canvas, own, unit, worldUnits, childScale, childOffset);
        }
    }

    void IEngineSystem.AfterInput()
    {
        EnsureLayout();
        _over.Clear();
        var touches = _engine.Touches.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var hit = HitTest(touch.Position);
            _over[touch.FingerId] = hit is not null;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    PressBegan(touch.FingerId, hit);
                    break;
                case TouchPhase.Ended:
                    PressEnded(touch.FingerId, hit);
                    break;
            }
        }

        // Fingers the input stopped reporting cannot stay pressed.
        if (_pressed.Count > 0)
        {
            _scratchIds.Clear();
            foreach (var id in _pressed.Keys)
            {
                if (!_over.ContainsKey(id))
                {
                    _scratchIds.Add(id);
                }
            }

            foreach (var id in _scratchIds)
            {
                Release(id);
            }
        }

        HandleKeys();
    }

    private void PressBegan(int fingerId, UiGraphic? hit)
    {
        var control = hit is null ? null : ControlOf(hit);
        if (control is { Interactable: false })
        {
            control.Refuse();
        }

        if (control is null || !control.Interactable)
        {
            // A press anywhere else ends typing.
            if (Focused is UiTextInput)
            {
                Focus(null);
            }

            return;
        }

        Release(fingerId);
        _pressed[fingerId] = control;
        control.PressCount++;
        if (Focused is not null && !ReferenceEquals(Focused, control))
        {
            Focus(null);
        }
    }

    private void PressEnded(int fingerId, UiGraphic? hit)
    {
        if (!_pressed.Remove(fingerId, out var control))
        {
            return;
        }

        control.PressCount = Math.Max(0, control.PressCount - 1);
        if (hit is not null && ReferenceEquals(ControlOf(hit), control) && control.Interactable && control.IsActiveAndEnabled)
        {
            control.Activate();
        }
    }

    private void Release(int fingerId)
    {
        if (_pressed.Remove(fingerId, out var control))
        {
            control.PressCount = Math.Max(0, control.PressCount - 1);
        }
    }

    private static UiSelectable? ControlOf(UiGraphic hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiSelectable s && s.Enabled && !s.IsDestroyed)
                {
                    return s;
                }
            }
        }

        return null;
    }

    private void HandleKeys()
    {
        if (Focused is not null && (!Focused.IsActiveAndEnabled || Focused.IsDestroyed))
        {
            Focus(null);
        }

        var keys = _engine.Touches.KeysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            switch (keys[i])
            {
                case "Tab":
                    MoveFocus(+1);
                    break;
                case "Shift+Tab":
                    MoveFocus(-1);
                    break;
                case "Down" or "Right" when Focused is not null && Focused is not UiTextInput:
                    MoveFocus(+1);
                    break;
                case "Up" or "Left" when Focused is not null && Focused is not UiTextInput:
                    MoveFocus(-1);
                    break;
                case "Enter":
                    if (Focused is UiTextInput)
                    {
                        // Losing the focus ends the edit and reports the text.
                        Focus(null);
                    }
                    else
                    {
                        Focused?.Activate();
                    }

                    break;
                case "Space" when Focused is not null && Focused is not UiTextInput:
                    Focused.Activate();
                    break;
                case "Backspace" when Focused is UiTextInput field:
                    field.Backspace();
                    break;
                case "Escape":
                    if (Focused is not null)
                    {
                        Focus(null);
                    }

                    Back?.Invoke();
                    break;
            }
        }

        if (Focused is UiTextInput input)
        {
            var characters = _engine.Touches.Characters;
            for (var i = 0; i < characters.Count; i++)
            {
                input.Type(characters[i], GlyphFilter);
            }
        }
    }

    private void MoveFocus(int direction)
    {
        EnsureLayout();
        var count = _selectables.Count;
        if (count == 0)
        {
            return;
        }

        var start = Focused is null ? (direction > 0 ? -1 : count) : _selectables.IndexOf(Focused);
        if (start < 0 && Focused is not null)
        {
            start = direction > 0 ? -1 : count;
        }

        for (var step = 1; step <= count; step++)
        {
            var index = ((start + direction * step) % count + count) % count;
            var candidate = _selectables[index];
            if (candidate.Interactable && candidate.IsActiveAndEnabled)
            {
                Focus(candidate);
                return;
            }
        }
    }

    private bool IsOverUiForGestures(int fingerId, Vector2 position)
    {
        EnsureLayout();
        return HitTest(position) is not null;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.Sequence = _sequence++;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void RegisterLabel(TextLabel label)
    {
        if (!_labels.Contains(label))
        {
            _labels.Add(label);
        }
    }

    internal void UnregisterLabel(TextLabel label)
    {
        _labels.Remove(label);
        _worldLabels.Remove(label);
    }

    internal void Forget(UiSelectable control)
    {
        if (ReferenceEquals(Focused, control))
        {
            Focus(null);
        }

        if (_pressed.Count == 0)
        {
            return;
        }

        _scratchIds.Clear();
        foreach (var (id, pressed) in _pressed)
        {
            if (ReferenceEquals(pressed, control))
            {
                _scratchIds.Add(id);
            }
        }

        foreach (var id in _scratchIds)
        {
            _pressed.Remove(id);
        }
    }
}
