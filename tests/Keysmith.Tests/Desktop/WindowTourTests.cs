/*
 * The tour runs once in its own process, writing numbered pictures to one folder and game data to
 * another, both under a temporary folder removed on Dispose. The test then rebuilds the expected
 * list of file names from the two stage arrays and compares it in order, before decoding each
 * picture to check its size.
 */
using Keysmith.Engine;
using Keysmith.Tests.Engine.Platform;

namespace Keysmith.Tests.Desktop;

/// <summary>The stage tour in a real window: one picture per stage, each a PNG of the window's size.</summary>
[Collection(OwnProcessCollection.Name)]
[Trait("Category", "Window")]
public sealed class WindowTourTests(ITestOutputHelper output) : IDisposable
{
    const int Width = 160, Height = 120;
    readonly TempFolder _temp = new();
    string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Order matters here and in AfterTheParts: a name's position gives the number its file must
    /// carry.
    /// </summary>
    static readonly string[] Stages =
    {
        "overview", "lift", "decal-choice", "carry", "clean", "paint", "decal-part-1", "decal-part-2",
    };

    static readonly string[] AfterTheParts =
    {
        "mold-fold", "level-end", "return", "smash", "dye", "drip", "stir", "pour", "ornament", "base", "flip",
        "resin-level-end", "showcase-blow", "board-choice", "keys-back", "wallpaper-choice",
    };

    [Fact]
    public void The_tour_saves_every_stage_as_a_png_of_the_window_size_and_quits_cleanly()
    {
        if (!WindowAvailability.Check(output))
            return;
        string pictures = Path.Combine(_dir, "pictures");
        var (code, _, err) = GameProcess.Run(output, TimeSpan.FromMinutes(5), new Dictionary<string, string>(),
            "--tour", pictures, "--size", $"{Width}x{Height}", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(code == 0, $"exit {code}: {err}");

        // Parts beyond the second are there when the chosen decal has them; the numbering runs on after them.
        var files = Directory.GetFiles(pictures, "*.png").Select(Path.GetFileNameWithoutExtension).Order().ToList();
        // The number of decal parts is read from the files, as it depends on the decal. With 4
        // parts, Range(3, 2) adds decal-part-3 and decal-part-4, so mold-fold moves from 09 to 11.
        // Math.Max keeps the count from going negative, which Range rejects; fewer than two parts
        // then fails the comparison below, because Stages lists two.
        int parts = files.Count(f => f.Contains("-decal-part-"));
        var expected = Stages.Concat(Enumerable.Range(3, Math.Max(0, parts - 2)).Select(n => "decal-part-" + n)).Concat(AfterTheParts)
            .Select((name, i) => $"{i + 1:00}-{name}");
        Assert.Equal(expected, files);
        foreach (string file in files)
        {
            var picture = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(pictures, file + ".png")));
            Assert.True(picture != null, file + " does not decode as a PNG");
            Assert.Equal((Width, Height), (picture.Width, picture.Height));
        }
    }
}
