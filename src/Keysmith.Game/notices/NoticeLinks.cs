using Keysmith.Engine;

namespace Keysmith.Notices;

/// <summary>
/// The two addresses the notices open, and the one way they open them: through the scene's link opener,
/// with a refusal or a missing opener written to the log and never thrown at the player.
/// </summary>
public static class NoticeLinks
{
    public const string TermsPath = "/terms.html";
    public const string StorePrefix = "market://details?id=";

    /// <summary>The game's web site, without a trailing slash; the setup sets it with the other designer values.</summary>
    public static string SiteBase { get; set; } = "https://keysmith.game";

    public static string TermsPage => SiteBase.TrimEnd('/') + TermsPath;

    public static string StorePage(Scene scene) => StorePrefix + scene.ApplicationId;

    /// <returns>True when the opener took the link.</returns>
    public static bool Open(Scene scene, string url)
    {
        var opener = scene.UrlOpener;
        if (opener == null)
        {
            scene.Log.Error($"no link opener: {url} not opened");
            return false;
        }
        try
        {
            if (opener.Open(url)) return true;
            scene.Log.Error($"link not opened: {url}");
        }
        catch (Exception e)
        {
            scene.Log.Error($"link not opened: {url} ({e.Message})");
        }
        return false;
    }
}
