using Keysmith.Engine;

namespace Keysmith.Content;

/// <summary>Marks a station's sweep, so whatever stands within it can be told apart as that station's.</summary>
public sealed class StationBackdrop : Component
{
    public string station;
}
