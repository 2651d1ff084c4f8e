using System.Numerics;

namespace Keysmith.Engine.UI;

/// <summary>
/// Calls its listeners when pressed and released over it. Tints its target graphic for hover,
/// press and disabled, and sinks a little while held so it feels pressable.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    Graphic? _target;

    /// <summary>Called in order on each click.</summary>
    public List<Action> OnClick { get; private set; } = new();
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the button's state; defaults to a graphic on the button's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => _target != null && !_target.IsDestroyed ? _target : _target = GetComponent<Graphic>();
        set { if (_target != null) _target.tint = Color.White; _target = value; }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.93f, 0.93f, 0.93f, 1f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>How big the button is drawn while held; 1 turns the effect off.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Held down on this button right now.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>The pointer is over this button.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The scale the button is drawn at now, easing towards its target.</summary>
    internal float visualScale = 1f;

    public void AddListener(Action onClick) { if (onClick != null) OnClick.Add(onClick); }
    public void RemoveListener(Action onClick) => OnClick.Remove(onClick);

    /// <summary>Whether a click would do anything now: this button and every group above it allow it.</summary>
    public bool IsInteractable() => Interactable && UISystem.GroupsAllowInteraction(Transform);

    /// <summary>Runs the listeners as a click would, without the pointer.</summary>
    // The listeners as they were when the click began: one that removes itself (a button wait does)
    // must not make the next one miss the click. Reused, unless a listener clicks this button again.
    readonly List<Action> _calling = new();
    bool _clicking;

    public void Click()
    {
        var calling = _clicking ? new List<Action>(OnClick.Count) : _calling;
        calling.Clear();
        calling.AddRange(OnClick);
        bool outer = !_clicking;
        _clicking = true;
        try
        {
            for (int i = 0; i < calling.Count; i++)
            {
                try { calling[i](); }
                catch (Exception e) { Log.Error($"click on {Name} failed: {e}"); }
            }
        }
        finally
        {
            if (outer)
            {
                _clicking = false;
                _calling.Clear();
            }
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) { }
    void IPointerUpHandler.OnPointerUp(PointerEventData e) { }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) Click();
    }

    internal void UpdateVisual(float dt)
    {
        bool interactable = IsInteractable();
        var tint = !interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
        var target = TargetGraphic;
        if (target != null) target.tint = tint;
        float goal = interactable && IsPressed ? PressedScale : 1f;
        // A quick ease rather than a snap, independent of the frame rate.
        visualScale += (goal - visualScale) * (1f - MathF.Exp(-dt * 30f));
        if (MathF.Abs(goal - visualScale) < 0.001f) visualScale = goal;
    }

    protected override void OnEnable() => Scene.UI.Register(this);

    protected override void OnDisable()
    {
        Scene.UI.Unregister(this);
        IsPressed = IsHovered = false;
        visualScale = 1f;
        if (TargetGraphic != null) TargetGraphic.tint = Color.White;
    }

    protected internal override void OnCopied(Component source)
    {
        OnClick = new List<Action>(((Button)source).OnClick);
        IsPressed = IsHovered = false;
        visualScale = 1f;
    }
}
