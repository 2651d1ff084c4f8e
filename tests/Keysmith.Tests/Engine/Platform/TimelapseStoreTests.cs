/*
 * Exercises the store that keeps one animated picture per key in a folder: a write cut off at
 * different moments, damaged files, clearing and the size bound. Pictures come from the real
 * encoder, each marked by its shade, so a test can tell by one pixel which write it reads back.
 * Folder and log last for one test, while stores are made anew as needed.
 */
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Platform;

namespace Keysmith.Tests.Engine.Platform;

public sealed class TimelapseStoreTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly MemoryLog _log = new();
    /// <summary>
    /// Each use builds a new store on the same folder, so a later read sees what is on disk and
    /// nothing an earlier instance held, as after a restart.
    /// </summary>
    TimelapseStore Store => new(_folder.Path, _log);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The shade fills the red channel of every pixel; green steps by 20 per frame (0, 20, 40), so
    /// no two neighbouring frames are alike.
    /// </summary>
    static byte[] Timelapse(byte shade, int frames = 3)
    {
        var list = new List<Color32[]>();
        for (int f = 0; f < frames; f++)
        {
            var px = new Color32[8 * 8];
            Array.Fill(px, new Color32(shade, (byte)(f * 20), 0, 255));
            list.Add(px);
        }
        return ApngEncoder.Encode(list, frames, 8, 8, 100, 500);
    }

    sealed class Killed : Exception;

    public static TheoryData<bool, string> KillMoments => new()
    {
        // had an old file, where the kill lands
        { false, "none" },
        { false, "partial" },
        { false, "written" },
        { true, "none" },
        { true, "partial" },
        { true, "written" },
    };

    [Theory]
    [MemberData(nameof(KillMoments))]
    public void A_kill_during_a_write_leaves_the_old_timelapse_or_the_new_one_or_none(bool hadOld, string moment)
    {
        if (hadOld) Assert.True(Store.Write("Key A", Timelapse(10)));
        // The callback gets the partial file's path, and throwing from it stops the write before
        // the move. For "written" it touches nothing, so the whole partial file stays behind.
        Assert.Throws<Killed>(() => Store.Write("Key A", Timelapse(200), partial =>
        {
            // What the disk holds when the process dies: the partial file cut short, or whole but not yet moved.
            if (moment == "partial") File.WriteAllBytes(partial, Timelapse(200)[..40]);
            if (moment == "none") File.Delete(partial);
            throw new Killed();
        }));

        var again = Store;
        bool read = again.TryRead("Key A", out var frames, out _, out _);
        Assert.Equal(hadOld, read);
        // Red 10 is the old picture; 200 would mean the killed write had got through.
        if (read) Assert.Equal(10, frames[0][0].r);
        Assert.Empty(_log.Errors);

        // The next write after the restart replaces what was left, partial file and all.
        Assert.True(again.Write("Key A", Timelapse(200)));
        Assert.True(again.TryRead("Key A", out frames, out _, out _));
        Assert.Equal(200, frames[0][0].r);
        Assert.Single(Directory.GetFiles(again.Folder));
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut short", b => b[..(b.Length / 2)] },
        { "a flipped byte", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0xFF; return c; } },
        { "not a picture", _ => "hello"u8.ToArray() },
        { "empty", _ => [] },
        { "a still picture", _ => new Texture2D(4, 4).EncodeToPNG() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_timelapse_is_skipped_with_a_log_line(string what, Func<byte[], byte[]> damage)
    {
        var store = Store;
        Directory.CreateDirectory(store.Folder);
        File.WriteAllBytes(store.PathOf("Key /"), damage(Timelapse(50)));

        Assert.False(store.TryRead("Key /", out var frames, out _, out _), what);
        Assert.Null(frames);
        Assert.Contains(_log.Errors, e => e.Contains("timelapse of Key /"));
    }

    [Fact]
    public void Clearing_removes_every_timelapse_and_a_key_without_one_reads_none_quietly()
    {
        var store = Store;
        store.Write("Key A", Timelapse(1));
        store.Write("Key B", Timelapse(2));
        // A leftover partial file of a third key, which Clear has to remove as well.
        File.WriteAllBytes(store.PathOf("Key C") + ".part", [1, 2]);

        store.Clear();

        Assert.Empty(Directory.GetFiles(store.Folder));
        Assert.False(store.TryRead("Key A", out _, out _, out _));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_timelapse_over_the_bound_is_not_written()
    {
        // One byte over the bound; the refusal gives false, no file and one logged error.
        Assert.False(Store.Write("Key A", new byte[TimelapseStore.MaxBytes + 1]));
        Assert.False(File.Exists(Store.PathOf("Key A")));
        Assert.Single(_log.Errors);
    }
}
