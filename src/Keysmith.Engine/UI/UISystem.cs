#nullable disable
using System.Numerics;

namespace Keysmith.Engine.UI;

/// <summary>
/// The interface's event system and drawer. At the start of a frame it finds the front-most
/// element under the pointer (and sets <see cref="Input.PointerOverUI"/>); after the sequences it
/// delivers that frame's pointer callbacks; when the host draws, it fills a list of quads.
/// Nothing here allocates per frame once the interface is built.
/// </summary>
public sealed class UISystem
{
    struct Hit
    {
        public Graphic Graphic;
        public Rect Screen;
    }

    readonly Scene _scene;
    readonly List<Canvas> _canvases = new();
    readonly List<Button> _buttons = new();
    readonly List<Hit> _hits = new();
    readonly List<IImmediateGui> _guiScratch = new();
    readonly PointerEventData _event = new();

    // The press in progress and who gets its callbacks.
    bool _pressing;
    Vector2 _lastPointer;
    IPointerDownHandler _downTarget;
    IDragHandler _dragTarget;
    IPointerUpHandler _upTarget;
    IPointerClickHandler _clickTarget;
    Button _pressedButton;
    // This frame's callbacks, found at the start of the frame and delivered after the sequences.
    bool _fireDown, _fireDrag, _fireUp, _fireClick;
    Vector2 _dragDelta;

    internal UISystem(Scene scene) => _scene = scene;

    /// <summary>The immediate-mode pass, recorded after the canvases when drawing.</summary>
    public ImmediateGui Gui { get; } = new();

    /// <summary>The front-most pointer-blocking element under the pointer this frame, or null.</summary>
    public Graphic Hovered { get; private set; }

    /// <summary>The text field taking typed characters, or null.</summary>
    public InputField Focused { get; private set; }

    /// <summary>Moves typing focus to a field (or to none); the field losing it ends its edit.</summary>
    public void Focus(InputField field)
    {
        if (field == Focused) return;
        var old = Focused;
        Focused = field;
        if (field != null) field.focusTime = _scene.Time.UnscaledTimeSinceStart;
        old?.EndEdit();
    }

    /// <summary>Active canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases { get { SortCanvases(); return _canvases; } }

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(Button b) { if (!_buttons.Contains(b)) _buttons.Add(b); }
    internal void Unregister(Button b) => _buttons.Remove(b);

    // ---- Frame ----

    internal void BeginFrame()
    {
        var input = _scene.Input;
        var pointer = input.PointerPosition;
        Hovered = Raycast(pointer);
        input.PointerOverUI = Hovered != null;

        _fireDown = _fireDrag = _fireUp = _fireClick = false;
        if (input.PrimaryPressed)
        {
            _pressing = true;
            _downTarget = FindHandler<IPointerDownHandler>(Hovered);
            _dragTarget = FindHandler<IDragHandler>(Hovered);
            _upTarget = FindHandler<IPointerUpHandler>(Hovered);
            _clickTarget = FindHandler<IPointerClickHandler>(Hovered);
            _pressedButton = FindHandler<Button>(Hovered);
            _event.PressPosition = pointer;
            _fireDown = _downTarget != null;
            // A press focuses the field under it, if it takes input, and lets go of any other.
            var field = FindHandler<InputField>(Hovered);
            Focus(field != null && field.Interactable && GroupsAllowInteraction(field.Transform) ? field : null);
        }
        else if (_pressing && input.PrimaryHeld && pointer != _lastPointer)
        {
            _dragDelta = pointer - _lastPointer;
            _fireDrag = _dragTarget != null;
        }
        if (_pressing && !input.PrimaryHeld)
        {
            _pressing = false;
            _fireUp = _upTarget != null;
            // A click needs the release over the very element the press went down on.
            _fireClick = _clickTarget != null && FindHandler<IPointerClickHandler>(Hovered) == _clickTarget;
        }
        _lastPointer = pointer;

        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            b.IsHovered = Hovered != null && Hovered.Transform.IsChildOf(b.Transform);
            b.IsPressed = _pressing && b == _pressedButton && b.IsHovered;
        }
    }

    internal void DispatchEvents()
    {
        var pointer = _scene.Input.PointerPosition;
        _event.Position = pointer;
        if (_fireDown && Alive(_downTarget)) { _event.Delta = Vector2.Zero; Deliver(_downTarget, 0); }
        if (_fireDrag && Alive(_dragTarget)) { _event.Delta = _dragDelta; Deliver(_dragTarget, 1); }
        if (_fireUp && Alive(_upTarget)) { _event.Delta = Vector2.Zero; Deliver(_upTarget, 2); }
        if (_fireClick && Alive(_clickTarget)) { _event.Delta = Vector2.Zero; Deliver(_clickTarget, 3); }
        _fireDown = _fireDrag = _fireUp = _fireClick = false;
        if (!_pressing) { _downTarget = null; _dragTarget = null; _upTarget = null; _clickTarget = null; _pressedButton = null; }

        float dt = _scene.Time.UnscaledDeltaTime;
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].UpdateVisual(dt);
    }

    void Deliver(object handler, int kind)
    {
        try
        {
            switch (kind)
            {
                case 0: ((IPointerDownHandler)handler).OnPointerDown(_event); break;
                case 1: ((IDragHandler)handler).OnDrag(_event); break;
                case 2: ((IPointerUpHandler)handler).OnPointerUp(_event); break;
                default: ((IPointerClickHandler)handler).OnPointerClick(_event); break;
            }
        }
        catch (Exception e)
        {
            _scene.Log?.Error($"pointer callback on {(handler as Component)?.Name} failed: {e}");
        }
    }

    static bool Alive(object handler) => handler is Component c && !c.IsDestroyed && c.IsActiveAndEnabled;

    /// <summary>The nearest component of a kind on the element or its parents: pointer events bubble up.</summary>
    static T FindHandler<T>(Graphic hit) where T : class
    {
        if (hit == null) return null;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && !comps[i].IsDestroyed && comps[i].Enabled) return h;
        }
        return null;
    }

    /// <summary>False when a group on the object or above it switches interaction off.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    // ---- Hit testing ----

    /// <summary>The front-most element at a screen point that takes the pointer, or null.</summary>
    public Graphic Raycast(Vector2 screenPoint)
    {
        _hits.Clear();
        WalkCanvases(null);
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (_hits[i].Screen.Contains(screenPoint)) return _hits[i].Graphic;
        return null;
    }

    /// <summary>Where an element lies on screen in pixels, or an empty rectangle if it is on no canvas.</summary>
    public Rect GetScreenRect(RectTransform rect)
    {
        var canvas = CanvasOf(rect);
        return canvas != null && canvas.Refresh(out var space) ? space.ToScreen(rect) : default;
    }

    /// <summary>The centre of an element on screen, where a test or the auto-player taps it.</summary>
    public Vector2 ScreenCenterOf(GameObject element) =>
        element?.Transform is RectTransform rt ? GetScreenRect(rt).center : Vector2.Zero;

    /// <summary>The outermost canvas holding an element, or null.</summary>
    public static Canvas CanvasOf(Transform t)
    {
        Canvas found = null;
        for (; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    // ---- Drawing ----

    /// <summary>Clears the list and fills it with this frame's interface, back to front: canvases, then the immediate-mode pass.</summary>
    public void BuildDrawList(UIDrawList list)
    {
        list.Clear();
        WalkCanvases(list);
        Gui.Record(_scene, _guiScratch);
        ImmediatePass.Emit(Gui, list, _scene.Screen.Height, this);
    }

    void WalkCanvases(UIDrawList list)
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
            if (IsRoot(_canvases[i]) && _canvases[i].Refresh(out var space)) Walk(_canvases[i].Transform, space, 1f, true, 1f, Vector2.Zero, list);
    }

    /// <summary>
    /// One element and its subtree, in hierarchy order, for hit testing (no list) or drawing.
    /// Press scaling is carried down as pixel p drawn at p * s + o.
    /// </summary>
    void Walk(Transform t, in CanvasSpace space, float alpha, bool blocks, float s, Vector2 o, UIDrawList list)
    {
        var comps = t.GameObject.components;
        var rt = t as RectTransform;
        Rect rect = default;
        if (rt != null) rect = space.ToScreen(rt);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is CanvasGroup g) { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
            else if (c is Button b && list != null && b.visualScale != 1f && rt != null)
            {
                var centre = rect.center * s + o;
                o = o * b.visualScale + centre * (1f - b.visualScale);
                s *= b.visualScale;
            }
        }
        // An invisible subtree draws nothing, but it still takes the pointer unless a group says otherwise.
        if (list != null && alpha <= 0f) return;
        if (rt != null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.Enabled || gr.IsDestroyed) continue;
                if (list == null)
                {
                    if (gr.RaycastTarget && blocks) _hits.Add(new Hit { Graphic = gr, Screen = rect });
                    continue;
                }
                var color = gr.Color * gr.tint;
                color.a *= alpha;
                if (color.a <= 0f) continue;
                gr.Populate(list, new DrawArgs(rect, PixelsPerUnit(rt, rect, space.Scale), color, s, o));
                if (gr is Label label) ReportMissing(label.ResolvedFont);
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed) Walk(child, space, alpha, blocks, s, o, list);
        }
        // The caret goes over the field's text.
        if (list != null && Focused != null && Focused.Transform == t && Focused.IsActiveAndEnabled)
            Focused.EmitCaret(list, space, s, o, alpha);
    }

    /// <summary>A canvas inside another is drawn as part of the outer one.</summary>
    static bool IsRoot(Canvas c) => CanvasOf(c.Transform) == c;

    static Vector2 PixelsPerUnit(RectTransform rt, Rect screen, float canvasScale)
    {
        var size = rt.Size;
        return new Vector2(
            MathF.Abs(size.X) > 1e-4f ? screen.width / MathF.Abs(size.X) : canvasScale,
            MathF.Abs(size.Y) > 1e-4f ? screen.height / MathF.Abs(size.Y) : canvasScale);
    }

    internal void ReportMissing(Font font)
    {
        if (!font.IsMissing || font.missingReported) return;
        font.missingReported = true;
        _scene.Log?.Error($"font {font.Name} is missing, its text is not drawn: {font.Problem}");
    }

    void SortCanvases()
    {
        // Few canvases, nearly always already in order: an insertion sort, without allocating.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    static int Compare(Canvas a, Canvas b)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        return HierarchyOrder(a.Transform, b.Transform);
    }

    /// <summary>Negative when a comes first in a depth-first walk of the scene.</summary>
    static int HierarchyOrder(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        // An ancestor comes before its descendants.
        while (da > db) { a = a.Parent; da--; if (a == b) return 1; }
        while (db > da) { b = b.Parent; db--; if (b == a) return -1; }
        while (a.Parent != b.Parent) { a = a.Parent; b = b.Parent; }
        return a.GetSiblingIndex().CompareTo(b.GetSiblingIndex());
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (; t.Parent != null; t = t.Parent) d++;
        return d;
    }
}
