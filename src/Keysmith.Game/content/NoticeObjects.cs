using Keysmith.Engine;
using Keysmith.Notices;
using Keysmith.Showcase;

namespace Keysmith.Content;

/// <summary>The notices built by <see cref="NoticesSetup"/>, for the setups that point at them.</summary>
public sealed class NoticeObjects
{
    /// <summary>The hint shown in the keyboard overview: the key selector's tap-to-select object.</summary>
    public GameObject TapPrompt { get; init; }
    public TermsPanel Terms { get; init; }
    public ScreenSpaceBG LevelEnd { get; init; }
    public RatePanel Rate { get; init; }
    /// <summary>The overview's count of remade keys.</summary>
    public ProgressBadge Progress { get; set; }
}
