namespace Keysmith.Engine.UI;

/// <summary>Fades and gates a whole subtree; nested groups multiply their opacity and combine their gates.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    /// <summary>When false, buttons and fields below do not react.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, the pointer passes through everything below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
