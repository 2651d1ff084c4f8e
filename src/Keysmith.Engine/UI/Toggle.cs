namespace Keysmith.Engine.UI;

/// <summary>An on/off switch: each click flips it and shows or hides its checkmark.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    bool _isOn;

    public bool Interactable { get; set; } = true;
    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark { get; set; }
    public List<Action<bool>> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowCheckmark();
            for (int i = 0; i < OnValueChanged.Count; i++)
            {
                try { OnValueChanged[i](value); }
                catch (Exception e) { Log.Error($"toggle {Name} listener failed: {e}"); }
            }
        }
    }

    /// <summary>Sets the state without calling the listeners, for restoring saved choices.</summary>
    public void SetIsOnWithoutNotify(bool value) { _isOn = value; ShowCheckmark(); }

    void ShowCheckmark() { if (Checkmark != null) Checkmark.Enabled = _isOn; }

    protected override void OnEnable() => ShowCheckmark();

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (Interactable && UISystem.GroupsAllowInteraction(Transform)) IsOn = !IsOn;
    }

    protected internal override void OnCopied(Component source) =>
        OnValueChanged = new List<Action<bool>>(((Toggle)source).OnValueChanged);
}
