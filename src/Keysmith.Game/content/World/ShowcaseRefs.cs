using Keysmith.Engine;

namespace Keysmith.Content;

/// <summary>The showcase: the blower and the framings of the blow and the screen.</summary>
public sealed class ShowcaseRefs
{
    /// <summary>The air blower, inactive, at its start.</summary>
    public GameObject Blower;
    public Transform BlowerStart;
    public Transform CamBlow;
    public Transform CamScreen;
}
