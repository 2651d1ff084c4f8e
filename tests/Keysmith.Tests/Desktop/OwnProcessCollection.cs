namespace Keysmith.Tests.Desktop;

/// <summary>
/// Tests whose game runs wholly in child processes: nothing of the game's static state in this process
/// is read or written by them, so they run beside the in-process tests. A test here that opens a window
/// must not be one that finds its window by title with the mouse (those stay in <see cref="WindowCollection"/>).
/// </summary>
[CollectionDefinition(Name)]
public sealed class OwnProcessCollection
{
    public const string Name = "Own process";
}
