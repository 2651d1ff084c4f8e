using System.Numerics;

namespace Keysmith.Bench;

/// <summary>A scripted finger for the frame bench: where it is and which buttons are down for the coming frame, and which phase of play this is.</summary>
public interface IFingerScript
{
    /// <summary>Settles the finger for the coming frame; called once before each scene step.</summary>
    void Next();
    bool Done { get; }
    string Phase { get; }
    Vector2 Pointer { get; }
    bool Primary { get; }
    bool Secondary { get; }
}
