namespace Keysmith.Engine;

/// <summary>Waits a number of scaled seconds, counted from the frame the sequence yields it.</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}
