/*
 * Separates error lines from informational ones, deciding GameLog's prefix and console writer.
 */
namespace Keysmith.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
}
