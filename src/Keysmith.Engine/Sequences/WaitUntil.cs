namespace Keysmith.Engine;

/// <summary>Waits until the condition holds; it is tested once a frame, from the frame after the yield.</summary>
public sealed class WaitUntil : IWaitCondition
{
    readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public bool KeepWaiting => !_condition();
}
