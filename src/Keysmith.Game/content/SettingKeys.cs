namespace Keysmith.Content;

/// <summary>
/// The names the game's choices and progress are stored under. Saved files from earlier versions
/// are read by these names, so a value here never changes once shipped.
/// </summary>
public static class SettingKeys
{
    /// <summary>The key the player is on (0 is the first).</summary>
    public const string KeyIndex = "KeyIndex";
    /// <summary>1 once the terms have been accepted.</summary>
    public const string AcceptedTerms = "AcceptedTerms";
    /// <summary>1 once the rating prompt has been shown, so it comes only once.</summary>
    public const string ShowedRate = "ShowedRate";
    /// <summary>The showcase keyboard's chosen picture.</summary>
    public const string KeyboardText = "KeyboardText";
    /// <summary>The showcase monitor's chosen picture.</summary>
    public const string Screen = "Screen";
    public const string SoundOn = "SoundOn";
    public const string Volume = "Volume";
    public const string MusicOn = "MusicOn";
    public const string RenderScale = "RenderScale";
    public const string PauseOnFocusLoss = "PauseOnFocusLoss";
    /// <summary>How a tool is steered by the pointer: follow or drag.</summary>
    public const string ToolControl = "ToolControl";
    /// <summary>Added to a key's name for the resin key stored under that name.</summary>
    public const string BreakSuffix = "_break";

    /// <summary>Where a finished key named <paramref name="keyName"/> keeps its resin cast.</summary>
    public static string Break(string keyName) => keyName + BreakSuffix;
}
