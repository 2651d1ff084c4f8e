using Keysmith.Content;
using System.Collections;
using Keysmith.Engine;
using Keysmith.Engine.Animation;
using Keysmith.Engine.UI;

namespace Keysmith.Notices;

/// <summary>Asks for the terms of use once: accepting is stored, so a later start no longer shows the panel.</summary>
public sealed class TermsPanel : Component
{
    public const string CloseClip = "Close";

    /// <summary>Pops the panel out; none closes it at once.</summary>
    public AnimationPlayer animation;
    /// <summary>Lets taps through to the board as soon as the terms are accepted, while the panel pops out.</summary>
    public CanvasGroup group;
    /// <summary>What the close animates, put back when the panel is shown again.</summary>
    public Transform window;
    public Image backdrop;

    float? _dim;

    protected override void OnEnable()
    {
        // Shown at once at the start (the first tap must find it), and whole again after a close.
        if (group != null) group.BlocksRaycasts = group.Interactable = true;
        if (window != null) window.LocalScale = System.Numerics.Vector3.One;
        if (backdrop != null) backdrop.Color = backdrop.Color.WithAlpha(_dim ??= backdrop.Color.a);
    }

    /// <summary>The panel's link: the terms page in the system browser; the panel stays open.</summary>
    public void OpenLink() => NoticeLinks.Open(Scene, NoticeLinks.TermsPage);

    /// <summary>The accept button.</summary>
    public void AcceptTerms()
    {
        Scene.Settings.SetInt(SettingKeys.AcceptedTerms, 1);
        // Saved now: a player who accepts and quits at once must not be asked again.
        Scene.Settings.Save();
        if (animation == null || !GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            return;
        }
        if (group != null) group.BlocksRaycasts = group.Interactable = false;
        StartSequence(Close());
    }

    IEnumerator Close()
    {
        animation.Play(CloseClip);
        yield return new WaitForSeconds(animation.GetClipLength(CloseClip));
        GameObject.SetActive(false);
    }
}
