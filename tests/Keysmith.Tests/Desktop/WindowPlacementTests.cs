/*
 * Covers what the desktop host keeps between runs: the window's place and size, and the pictures a
 * player saves. Placement is tested as a pure fit against a list of monitors and as a round trip
 * through in-memory settings. The picture tests work on real files, each in a uniquely named temp
 * folder that is deleted in a finally block.
 */
using Keysmith.Desktop;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Storage;

namespace Keysmith.Tests.Desktop;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// Side by side: the first spans x 0 to 1919, the second x 1920 to 3199 and is 56 pixels
    /// shorter.
    /// </summary>
    static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// Size and place are judged separately: a rejected place keeps its stored size, and an
    /// unusable size keeps its place. For example, x -530 with width 540 leaves only 10 pixels
    /// visible, so the place is dropped while 540 by 960 stays. In the last row y plus height would
    /// overflow an int, and the answer must still be a plain rejection.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 540, 960, 540, 960, true)]       // as it was
    [InlineData(2000, 10, 540, 960, 540, 960, true)]      // on the second monitor
    [InlineData(5000, 50, 540, 960, 540, 960, false)]     // a monitor that is gone
    [InlineData(-530, 50, 540, 960, 540, 960, false)]     // only a sliver left of the screen
    [InlineData(100, -40, 540, 960, 540, 960, false)]     // title bar above the screen
    [InlineData(100, 1050, 540, 960, 540, 960, false)]    // title bar below the screen
    [InlineData(0, 0, 9000, 9000, 1920, 1080, true)]      // larger than any screen
    [InlineData(0, 0, 10, -5, 540, 960, true)]            // a size no window can have
    [InlineData(int.MinValue, int.MaxValue, 540, 960, 540, 960, false)]
    public void A_stored_place_is_used_only_where_the_window_can_be_seen_and_grabbed(
        int x, int y, int w, int h, int expectedW, int expectedH, bool keepsPlace)
    {
        // The trailing 540 and 960 are the default size, which the row with 10 by -5 falls back
        // to.
        var (width, height, position) = new WindowPlacement(x, y, w, h, false).FitTo(TwoMonitors, 540, 960);

        Assert.Equal((expectedW, expectedH), (width, height));
        Assert.Equal(keepsPlace ? (x, y) : null, position);
    }

    [Fact]
    public void The_placement_round_trips_through_the_stored_settings_and_is_absent_until_stored()
    {
        var settings = new MemorySettings(new MemoryLog());
        Assert.Null(WindowPlacement.Read(settings));

        new WindowPlacement(12, 34, 600, 900, true).Store(settings);

        // All four numbers differ, so two values stored under each other's keys would be noticed.
        Assert.Equal(new WindowPlacement(12, 34, 600, 900, true), WindowPlacement.Read(settings));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-600")]
    [InlineData("wide")]
    [InlineData("700.5")]
    public void A_stored_size_no_window_can_have_falls_back_to_the_default_with_a_line(string width)
    {
        var log = new MemoryLog();
        var settings = new MemorySettings(log);
        // A valid placement goes in first, leaving the width as the one bad value when Read runs.
        new WindowPlacement(12, 34, 600, 900, false).Store(settings);
        // The text decides the stored type: "0" and "-600" go in as ints, "700.5" as a float and
        // "wide" as a string, so Read also meets values of the wrong type.
        if (int.TryParse(width, out int whole)) settings.SetInt(WindowPlacement.WidthKey, whole);
        else if (float.TryParse(width, System.Globalization.CultureInfo.InvariantCulture, out float part)) settings.SetFloat(WindowPlacement.WidthKey, part);
        else settings.SetString(WindowPlacement.WidthKey, width);

        Assert.Null(WindowPlacement.Read(settings, log));
        Assert.Contains(log.Infos, l => l.Contains("stored window size") && l.Contains("default size"));
    }

    [Theory]
    [InlineData("/home/p/Bilder", "/home/p", "/home/p/Bilder/Keysmith")]
    [InlineData(null, "/home/p", "/home/p/Pictures/Keysmith")]
    [InlineData("relative/dir", "/home/p", "/home/p/Pictures/Keysmith")]
    [InlineData("  ", "/home/p", "/home/p/Pictures/Keysmith")]
    public void Pictures_go_under_Keysmith_in_the_players_pictures_folder(string xdg, string home, string expected)
    {
        // The lookup is passed in, so the cases never touch the process's real environment.
        string folder = PictureFolder.Resolve(name => name switch { "XDG_PICTURES_DIR" => xdg, "HOME" => home, _ => null });
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void A_second_picture_in_the_same_second_gets_a_name_of_its_own()
    {
        string folder = Path.Combine(Path.GetTempPath(), "keysmith-pictures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var now = new DateTime(2025, 3, 4, 5, 6, 7);
            string first = PictureFolder.NewPicturePath(folder, now);
            // The file must exist before the second call: the name is built from the time alone,
            // and the -2 suffix appears because the first name is taken.
            File.WriteAllBytes(first, [1]);
            string second = PictureFolder.NewPicturePath(folder, now);
            Assert.EndsWith("keysmith-20250304-050607.png", first);
            Assert.EndsWith("keysmith-20250304-050607-2.png", second);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_is_written_whole_or_not_at_all_and_the_line_says_which(bool folderBlocked)
    {
        string root = Path.Combine(Path.GetTempPath(), "keysmith-pictures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // Not created here, so in the unblocked case Write has to make the folder itself.
            string folder = Path.Combine(root, "Keysmith");
            // A file where the folder should be: nothing can be written under it.
            if (folderBlocked) File.WriteAllBytes(folder, [0]);
            string path = Path.Combine(folder, "keysmith-20250304-050607.png");
            // One coloured pixel in the first corner, the others left at their default, makes a
            // flipped or shifted picture fail the comparison below.
            var pixels = new Keysmith.Engine.Color32[6 * 4];
            pixels[0] = new Keysmith.Engine.Color32(200, 10, 20, 255);

            string line = KeyboardShot.Write(pixels, 6, 4, path, new HostLog(TextWriter.Null));

            // Checked for both outcomes: neither success nor failure may leave the partial file
            // behind.
            Assert.False(File.Exists(path + ".part"));
            if (folderBlocked)
            {
                Assert.StartsWith("The picture could not be saved in ", line);
                Assert.False(File.Exists(path));
                return;
            }
            Assert.Equal($"Picture saved to {folder}{Path.DirectorySeparatorChar}\nkeysmith-20250304-050607.png", line);
            // Starts at 1 by 1, so the 6 by 4 size asserted below can only have come from the
            // saved file.
            var back = new Keysmith.Engine.Texture2D(1, 1);
            Assert.True(back.LoadImage(File.ReadAllBytes(path)));
            Assert.Equal((6, 4), (back.Width, back.Height));
            Assert.Equal(pixels, back.Pixels);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
