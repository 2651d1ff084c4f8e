using System.Reflection;

namespace Keysmith.Hosting;

/// <summary>The version the release build stamped into the game (a build from a clone says "0.0.0-dev").</summary>
public static class GameVersion
{
    public const string Fallback = "0.0.0-dev";

    public static string Number { get; } = Read();

    /// <summary>What --version prints and the About panel heads with.</summary>
    public static string Line => "Keysmith " + Number;

    static string Read()
    {
        string v = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return string.IsNullOrWhiteSpace(v) ? Fallback : v;
    }
}
