namespace Keysmith.Engine.Platform;

/// <summary>Opens a web or store link outside the game.</summary>
public interface IUrlOpener
{
    /// <returns>True when the link was handed to the system; false when it was refused or could not be opened.</returns>
    bool Open(string url);
}
