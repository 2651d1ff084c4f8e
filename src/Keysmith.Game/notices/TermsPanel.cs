using Keysmith.Engine;

namespace Keysmith.Notices;

/// <summary>Asks for the terms of use once: accepting is stored, so a later start no longer shows the panel.</summary>
public sealed class TermsPanel : Component
{
    public const string AcceptedKey = "AcceptedTerms";

    /// <summary>The panel's link: the terms page in the system browser; the panel stays open.</summary>
    public void OpenLink() => NoticeLinks.Open(Scene, NoticeLinks.TermsPage);

    /// <summary>The accept button.</summary>
    public void AcceptTerms()
    {
        Scene.Settings.SetInt(AcceptedKey, 1);
        // Saved now: a player who accepts and quits at once must not be asked again.
        Scene.Settings.Save();
        GameObject.SetActive(false);
    }
}
