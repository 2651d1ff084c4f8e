/*
 * Asks the runtime which system it is on; neither Windows nor macOS means Linux.
 */
namespace Keysmith.Engine.Platform;

internal static class HostSystems
{
    public static HostSystem Current =>
        OperatingSystem.IsWindows() ? HostSystem.Windows
        : OperatingSystem.IsMacOS() ? HostSystem.MacOS
        : HostSystem.Linux;
}
