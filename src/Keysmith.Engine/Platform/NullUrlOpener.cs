namespace Keysmith.Engine.Platform;

/// <summary>Opens nothing: for tests and headless runs, which must never launch a browser.</summary>
public sealed class NullUrlOpener : IUrlOpener
{
    public readonly List<string> Requested = new();
    public bool Open(string url) { Requested.Add(url); return true; }
}
