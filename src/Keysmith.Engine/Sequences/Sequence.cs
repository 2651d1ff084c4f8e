using System.Collections;

namespace Keysmith.Engine;

/// <summary>A running frame-stepped routine. It can be waited on by another sequence.</summary>
public sealed class Sequence : IWaitCondition
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal double waitUntilTime;
    internal int resumeFrame;

    public Component? Owner { get; internal set; }
    public bool IsDone { get; internal set; }

    bool IWaitCondition.KeepWaiting => !IsDone;
}
