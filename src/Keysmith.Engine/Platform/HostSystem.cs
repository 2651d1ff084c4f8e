namespace Keysmith.Engine.Platform;

/// <summary>The desktop systems the game knows how to live on. Anything else is treated as Linux.</summary>
internal enum HostSystem
{
    Linux,
    MacOS,
    Windows,
}
