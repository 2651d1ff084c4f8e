using Keysmith.Content.Art;
using Keysmith.Engine.Platform;

namespace Keysmith.Tests.Engine.Platform;

/// <summary>Where the data and the art cache go on Linux: an absolute XDG folder is used, a relative one is invalid and ignored.</summary>
public sealed class XdgFoldersTests
{
    const string Home = "/home/player";

    public static TheoryData<string, string, string> Roots => new()
    {
        // value of the variable, data folder, art cache folder
        { "/srv/xdg", "/srv/xdg/keysmith", "/srv/xdg/keysmith" },
        { "relative/xdg", Home + "/.local/share/keysmith", Home + "/.cache/keysmith" },
        { "./xdg", Home + "/.local/share/keysmith", Home + "/.cache/keysmith" },
        { "", Home + "/.local/share/keysmith", Home + "/.cache/keysmith" },
        { null, Home + "/.local/share/keysmith", Home + "/.cache/keysmith" },
    };

    [Theory]
    [MemberData(nameof(Roots))]
    public void Only_an_absolute_xdg_folder_is_taken(string value, string data, string cache)
    {
        Assert.Equal(data, DataFolder.Locate(null, HostSystem.Linux, name => name == "XDG_DATA_HOME" ? value : null, _ => Home));
        Assert.Equal(cache, ArtCache.DefaultFolder(name => name == "XDG_CACHE_HOME" ? value : null, () => Home));
    }
}
