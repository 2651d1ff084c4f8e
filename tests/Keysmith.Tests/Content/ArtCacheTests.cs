/*
 * Checks the picture cache through the calls the game makes: reading back, refusing bad or stale
 * files, trimming, baking ahead and the keys' looks built on it. ArtCache is static, so the
 * constructor points it at a temp folder and Dispose unhooks it. Tests pass in bake functions that
 * count their runs, then judge the cache by that count or ArtCache.Drawn, by the pixels handed
 * out, by the .px files and by the log. Calling UseFolder again on the same folder stands for a
 * new start, after which pictures must come from the files.
 */
using System.Runtime.InteropServices;
using Keysmith.Content;
using Keysmith.Content.Art;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;

namespace Keysmith.Tests.Content;

public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh Guid keeps one test from finding
    /// pictures another has stored.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "keysmith-artcache-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLog _log = new();
    /// <summary>
    /// Tells a picture read back from one drawn again, which the pixels alone cannot show as both
    /// are equal.
    /// </summary>
    int _bakes;

    public ArtCacheTests() => ArtCache.UseFolder(_folder, _log);

    public void Dispose()
    {
        // Unhooked before the delete, or the static cache would still point at a folder that is
        // gone when the next test class runs.
        ArtCache.UseFolder(null);
        // The folder may be missing: the test that blocks it with a plain file leaves nothing at
        // the path.
        try { Directory.Delete(_folder, true); } catch (DirectoryNotFoundException) { }
    }

    Texture2D Bake()
    {
        // A plain increment will do where the test's own thread bakes; bakes on other threads go
        // through CountedBake.
        _bakes++;
        return Expected();
    }

    static Texture2D Expected()
    {
        var t = new Texture2D(8, 4, "Test picture") { Filter = FilterMode.Point, Linear = true };
        // Pixel i holds (i, 3i, 7, 255). The 32 pixels reach 31 and 93 at most, so no byte wraps
        // and no two pixels are equal: a shifted or reordered read shows up.
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)i, (byte)(i * 3), 7, 255);
        return t;
    }

    /// <summary>
    /// Single fails on none as well as on several, so each use also checks that one request stored
    /// exactly one file.
    /// </summary>
    string OnlyFile() => Assert.Single(Directory.GetFiles(_folder, "*.px"));

    [Fact]
    public void A_later_start_reads_the_picture_back_instead_of_baking_it()
    {
        var first = ArtCache.Get("Test picture", Bake);
        ArtCache.UseFolder(_folder, _log);   // as a new process would start
        var again = ArtCache.Get("Test picture", Bake);

        Assert.Equal(1, _bakes);
        Assert.Equal(first.Pixels, again.Pixels);
        Assert.Equal((8, 4, FilterMode.Point, true), (again.Width, again.Height, again.Filter, again.Linear));
        // A plain hit is silent; a line here would mean the file was refused or could not be
        // stored.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Each_request_gets_its_own_picture_so_painting_one_leaves_the_next_pristine()
    {
        ArtCache.Warm("Test picture", "", Bake);
        var taken = ArtCache.Get("Test picture", Bake);
        // Overwrites the taken picture in place. Had the cache handed out an array it also keeps,
        // the next request would come back blank.
        taken.Fill(new Color32(0, 0, 0, 0));
        var next = ArtCache.Get("Test picture", Bake);

        Assert.NotSame(taken, next);
        Assert.Equal(Expected().Pixels, next.Pixels);
    }

    /// <summary>
    /// Each row pairs the reason the log must give with an edit that causes it: one flipped bit
    /// with the length unchanged, a tail cut off, a file of only 3 bytes, and one of 400 bytes with
    /// the wrong content.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "damaged", path => { var b = File.ReadAllBytes(path); b[^5] ^= 0x40; File.WriteAllBytes(path, b); } },
        { "wrong size", path => { var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..^16]); } },
        { "not a cached picture", path => File.WriteAllBytes(path, new byte[3]) },
        { "not a cached picture", path => File.WriteAllText(path, new string('x', 400)) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_bad_cache_file_is_rebaked_with_a_log_line_and_stored_again(string reason, Action<string> damage)
    {
        ArtCache.Get("Test picture", Bake);
        damage(OnlyFile());
        ArtCache.UseFolder(_folder, _log);

        var read = ArtCache.Get("Test picture", Bake);

        // One bake filled the cache and one replaced the damaged file.
        Assert.Equal(2, _bakes);
        Assert.Equal(Expected().Pixels, read.Pixels);
        Assert.Contains($"art cache: Test picture is rebaked ({reason})", _log.Infos);
        Assert.Equal(1, _log.Count(LogLevel.Info, "rebaked"));
        ArtCache.UseFolder(_folder, _log);
        Assert.Equal(Expected().Pixels, ArtCache.Get("Test picture", Bake).Pixels);
        Assert.Equal(2, _bakes);   // the stored-again file is good
    }

    [Fact]
    public void A_file_made_for_other_inputs_is_never_shown()
    {
        ArtCache.Get("Test picture", "size 8", Bake);
        string stale = OnlyFile();
        ArtCache.UseFolder(_folder, _log);
        // Another bake's file put where this one's would be: found, refused as stale, rebaked.
        ArtCache.Get("Test picture", "size 9", () => new Texture2D(2, 2, new Color(1, 0, 0), "Test picture"));
        // Single also proves that the inputs are part of the file's name: the same picture name
        // with "size 8" and "size 9" gives two files.
        string fresh = Directory.GetFiles(_folder, "*.px").Single(f => f != stale);
        File.Copy(stale, fresh, true);
        ArtCache.UseFolder(_folder, _log);

        var read = ArtCache.Get("Test picture", "size 9", () => new Texture2D(2, 2, new Color(1, 0, 0), "Test picture"));

        // The two bakes differ in size, so 8 x 4 here would mean the stale file was shown.
        Assert.Equal((2, 2), (read.Width, read.Height));
        Assert.Equal(1, _log.Count(LogLevel.Info, "Test picture is rebaked (stale)"));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_says_so_once_and_still_hands_out_every_picture()
    {
        // A plain file where the folder should be: nothing can be stored under it.
        File.WriteAllText(_folder, "in the way");
        // The blocking file is removed here because Dispose only deletes a folder.
        try
        {
            ArtCache.UseFolder(_folder, _log);
            // Five different names, so each one has to be baked and each store fails, yet only one
            // line may be logged.
            for (int i = 0; i < 5; i++)
                Assert.Equal(Expected().Pixels, ArtCache.Get("Test picture " + i, Bake).Pixels);

            Assert.Equal(5, _bakes);
            Assert.Equal(1, _log.Count(LogLevel.Info, "not stored"));
        }
        finally { File.Delete(_folder); }
    }

    [Fact]
    public void Tidying_removes_other_builds_pictures_and_left_temporaries_and_keeps_this_builds()
    {
        ArtCache.Get("Test picture", Bake);
        string ours = OnlyFile();
        // Backdates the file by the given age, since the age of a temporary decides whether it is
        // tidied away.
        string Put(string name, TimeSpan age)
        {
            string path = Path.Combine(_folder, name);
            File.WriteAllBytes(path, new byte[100]);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow - age);
            return path;
        }
        string[] gone =
        [
            Put("0badf00d-0123456789abcdef01234567.px", TimeSpan.Zero),   // another build's
            Put("0123456789abcdef01234567.px", TimeSpan.Zero),            // named as builds before the prefix
            Put(Path.GetFileName(ours) + ".77.3.tmp", TimeSpan.FromHours(2)), // a write cut short by a kill
        ];
        // The fresh temporary may be a write still going on, so it stays. The nine-day-old text
        // file shows that age alone condemns nothing the cache did not make.
        string[] kept = [ours, Put(Path.GetFileName(ours) + ".78.4.tmp", TimeSpan.Zero), Put("notes.txt", TimeSpan.FromDays(9))];

        ArtCache.Trim();

        Assert.All(gone, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        // The count in the log takes in the temporary as well as the two pictures.
        Assert.Equal(1, _log.Count(LogLevel.Info, "art cache: removed 3 pictures"));
    }

    [Fact]
    public void A_cache_over_its_size_loses_its_oldest_pictures_first()
    {
        string[] names = ["Old", "Middle", "New"];
        for (int i = 0; i < names.Length; i++)
        {
            ArtCache.Get(names[i], Bake);
            // The files of earlier rounds are taken out, which leaves the one just made; its path
            // is noted for PathOf, which the next round relies on.
            string made = Directory.GetFiles(_folder, "*.px").Except(names.Take(i).Select(PathOf)).Single();
            // Old is dated three hours back, Middle two and New one, so the order does not hang on
            // how fast the files were written.
            File.SetLastWriteTimeUtc(made, DateTime.UtcNow.AddHours(i - 3));
            _paths[names[i]] = made;
        }
        long each = new FileInfo(_paths["New"]).Length;

        // Room for two of three pictures of the same size: one must go, and the dates make it Old.
        ArtCache.Trim(maxBytes: 2 * each);

        Assert.Equal([false, true, true], names.Select(n => File.Exists(PathOf(n))));
    }

    readonly Dictionary<string, string> _paths = new();
    string PathOf(string name) => _paths[name];

    // ---- Baking ahead: pictures made on other threads while the scene is built ----

    Texture2D CountedBake()
    {
        // Baking ahead may run this on several threads at once, where a plain increment could lose
        // a count.
        Interlocked.Increment(ref _bakes);
        return Expected();
    }

    /// <summary>A second picture drawn from the first, as a decal's preview is drawn from its stencils.</summary>
    Texture2D Derived()
    {
        // A request made from inside a bake: the cache must serve it without blocking itself,
        // whether or not the source is already made.
        var source = ArtCache.Get("Test picture", CountedBake);
        Interlocked.Increment(ref _bakes);
        var t = new Texture2D(source.Width, source.Height, "Test derived");
        // Red takes the source's green, so pixel i holds 3i; the test compares the two channels to
        // prove the right source was used.
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32(source.Pixels[i].g, 0, 0, 255);
        return t;
    }

    [Fact]
    public void Pictures_baked_ahead_are_handed_over_once_each_and_read_again_after()
    {
        // The derived picture is listed first although it needs the second one. Two bakes in all
        // mean that its inner request and the list's own entry shared one.
        ArtCache.BakeAhead(() => ArtCache.Get("Test derived", Derived), () => ArtCache.Get("Test picture", CountedBake));
        Assert.Equal(2, _bakes);

        var picture = ArtCache.Get("Test picture", CountedBake);
        var derived = ArtCache.Get("Test derived", Derived);
        var again = ArtCache.Get("Test picture", CountedBake);

        Assert.Equal(2, _bakes);
        Assert.Equal(Expected().Pixels, picture.Pixels);
        Assert.Equal(Expected().Pixels.Select(p => p.g), derived.Pixels.Select(p => p.r));
        // The second request must give a separate object, as the first now belongs to its taker,
        // who may paint on it.
        Assert.NotSame(picture, again);
        Assert.Equal(picture.Pixels, again.Pixels);
        // A second scene (a restart) bakes nothing ahead: its requests read the files.
        ArtCache.BakeAhead(() => ArtCache.Get("Test picture", () => throw new InvalidOperationException("baked again")));
        // Also proves the throwing bake above never ran, because BakeAhead logs a failure rather
        // than passing it on.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public async Task A_request_for_a_picture_still_baking_ahead_waits_for_it_rather_than_baking_it_twice()
    {
        var cancel = TestContext.Current.CancellationToken;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Holds the bake half done: it signals that it has begun, then waits until the test lets
        // it finish.
        var ahead = Task.Run(() => ArtCache.BakeAhead(() => ArtCache.Get("Test picture", () =>
        {
            started.Set();
            release.Wait(cancel);
            return CountedBake();
        })), cancel);
        // The request may only start once the bake is under way; otherwise it could come first and
        // bake the picture itself.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10), cancel));
        var request = Task.Run(() => ArtCache.Get("Test picture", CountedBake), cancel);
        // The delay has to win, as the request cannot finish while the bake is held.
        Assert.NotSame(request, await Task.WhenAny(request, Task.Delay(50, cancel)));
        release.Set();

        // The time limit turns a deadlock between the two into a failure instead of a hung run.
        await Task.WhenAll(ahead, request).WaitAsync(TimeSpan.FromSeconds(10), cancel);
        Assert.Equal(1, _bakes);
        Assert.Equal(Expected().Pixels, (await request).Pixels);
    }

    [Fact]
    public void A_picture_taken_before_its_turn_ahead_comes_is_not_baked_again_and_a_failing_list_is_only_logged()
    {
        var taken = ArtCache.Get("Test picture", CountedBake);
        ArtCache.BakeAhead(
            () => ArtCache.Get("Test picture", CountedBake),
            () => ArtCache.Get("Broken picture", () => throw new InvalidOperationException("no paint")));

        // The ahead entry found the picture already made, and the broken one throws without
        // counting.
        Assert.Equal(1, _bakes);
        Assert.Equal(Expected().Pixels, taken.Pixels);
        Assert.Contains("art cache: baking ahead stopped (InvalidOperationException: no paint)", _log.Infos);
    }

    // ---- the keys' looks: a first start draws every worn look ahead, and the clean look it is drawn
    // from goes into the folder too, so taking a key in play reads it rather than drawing it ----

    // Painted keys of each style and legend layout; resin keys (wide, tall) are never cleaned.
    static readonly KeyDef[] Keys = new[] { "K", "PgUp", "RCtrl", "F5", "Space", "NumPlus" }.Select(KeyboardLayout.Find).ToArray();

    /// <summary>
    /// Size and checksum stand in for the pixels, so many looks can be compared without keeping
    /// their textures.
    /// </summary>
    static (int width, int height, ulong texels) Digest(Texture2D t) =>
        (t.Width, t.Height, ArtCache.Checksum(MemoryMarshal.AsBytes(t.Pixels.AsSpan())));

    [Fact]
    public void A_first_start_stores_the_clean_looks_of_painted_keys_and_taking_one_draws_nothing()
    {
        Assert.All(Keys, Assert.NotNull);
        // Without a resin key the sums below could not show that such keys get no clean look.
        Assert.Contains(Keys, k => k.Type != KeyType.Painter);
        // What each look is, drawn in memory as a game without a cache folder draws it.
        ArtCache.UseFolder(null);
        var clean = Keys.Where(k => k.Type == KeyType.Painter).ToDictionary(k => k, k => Digest(KeyArt.CleanTexture(k)));
        var dirty = Keys.ToDictionary(k => k, k => Digest(KeyArt.DirtyTexture(k)));

        // Also starts Drawn from zero, so the looks drawn in memory above do not count below.
        ArtCache.UseFolder(_folder, _log);
        ArtCache.BakeAhead(() => KeyArt.Prebake(Keys));
        // One worn look for each key and one clean look for each painted key: with four painted
        // keys of six it would be 6 + 4 = 10.
        Assert.Equal(Keys.Length + clean.Count, ArtCache.Drawn);
        Assert.Equal(Keys.Length + clean.Count, Directory.GetFiles(_folder, "*.px").Length);
        Assert.All(Keys, k => Assert.Equal(dirty[k], Digest(KeyArt.DirtyTexture(k))));
        Assert.All(clean, c => Assert.Equal(c.Value, Digest(KeyArt.CleanTexture(c.Key))));
        // Unchanged after every look was requested, so all of them came from the cache.
        Assert.Equal(Keys.Length + clean.Count, ArtCache.Drawn);

        // A later start reads the worn looks back and stores nothing again.
        ArtCache.UseFolder(_folder, _log);
        ArtCache.BakeAhead(() => KeyArt.Prebake(Keys));
        Assert.All(clean, c => Assert.Equal(c.Value, Digest(KeyArt.CleanTexture(c.Key))));
        Assert.Equal(0, ArtCache.Drawn);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_worn_look_asked_for_before_its_bake_ahead_still_leaves_the_clean_look_to_its_pick()
    {
        var key = KeyboardLayout.Find("K");
        // The scene's request came first: it draws the worn look itself, with no clean picture to store.
        var taken = KeyArt.DirtyTexture(key);
        ArtCache.BakeAhead(() => KeyArt.Prebake(new[] { key }));
        // The worn look was already made, so its bake was skipped, and the clean look that comes
        // with it was not drawn either.
        Assert.Equal(1, ArtCache.Drawn);
        var cleanLook = KeyArt.CleanTexture(key);
        // The clean look is drawn only now, on request.
        Assert.Equal(2, ArtCache.Drawn);
        Assert.Equal((taken.Width, taken.Height), (cleanLook.Width, cleanLook.Height));
    }
}
