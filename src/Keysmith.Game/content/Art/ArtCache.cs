using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;

namespace Keysmith.Content.Art;

/// <summary>
/// Procedural pictures are baked once and then reused. With a cache folder (the desktop game) each
/// picture is stored there after its first bake and read back on later starts; the process keeps no
/// spare copy: the first request takes the picture itself, a later one reads the file again. Without
/// a folder (tests build many scenes) a pristine copy stays in memory and every request gets its own.
/// </summary>
public static class ArtCache
{
    /// <summary>Bump when a picture's drawing changes in a way the game's build alone would not show.</summary>
    public const int Version = 1;

    const uint Magic = 0x5850534B;   // "KSPX"
    const int HeaderBytes = 4 + 4 + 4 + 4 + 1 + 1 + 32 + 8;

    sealed record Baked(int Width, int Height, Color32[] Pixels, FilterMode Filter, bool Linear);

    /// <summary>
    /// A picture baked or read ahead of its first request, handed over whole to whoever asks first.
    /// Once taken it lets the picture go and stays behind as a marker, so a late warm-up bakes nothing.
    /// </summary>
    sealed class Pending(Func<Texture2D> make)
    {
        Lazy<Texture2D> _texture = new(make);

        /// <summary>Gets the picture ready (or waits for the thread already doing so); null once taken.</summary>
        public Texture2D Peek() => Volatile.Read(ref _texture)?.Value;

        /// <summary>The picture for the one caller that takes it; null for everyone after.</summary>
        public Texture2D Take() => Interlocked.Exchange(ref _texture, null)?.Value;
    }

    // Set on a thread that lists pictures to bake ahead: their requests warm them instead of taking them.
    [ThreadStatic] static bool t_ahead;

    static readonly ConcurrentDictionary<string, Lazy<Baked>> Pristine = new();
    static readonly ConcurrentDictionary<string, Pending> Ahead = new();
    static string _folder;
    static int _bakedAhead;
    static int _drawn;
    static int _notStoredReported;
    static ILog _log;
    static readonly Lazy<string> BuildStamp = new(MakeBuildStamp);
    // Every file name starts with its build's, so a later build can tell the files it cannot use.
    static readonly Lazy<string> BuildPrefix = new(() =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes($"{Version}\n{BuildStamp.Value}")), 0, 4).ToLowerInvariant() + "-");

    const string FileExtension = ".px";

    /// <summary>The most the cache folder keeps; one build's pictures take about 75 MB.</summary>
    public const long MaxBytes = 200L * 1024 * 1024;

    /// <summary>Pictures drawn since the folder was set, rather than read back or copied: one asked for again is not drawn again.</summary>
    internal static int Drawn => Volatile.Read(ref _drawn);

    /// <summary>Where baked pictures are kept; null keeps them in memory only.</summary>
    public static string Folder => _folder;

    /// <summary>The user's cache folder for the game: $XDG_CACHE_HOME/keysmith, else ~/.cache/keysmith.</summary>
    public static string DefaultFolder() =>
        DefaultFolder(Environment.GetEnvironmentVariable, () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultFolder(Func<string, string> environment, Func<string> userHome)
    {
        // The XDG rules say a relative XDG_CACHE_HOME is invalid and must be ignored.
        string root = environment("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            string home = userHome();
            if (string.IsNullOrEmpty(home)) return null;
            root = Path.Combine(home, ".cache");
        }
        return Path.Combine(root, "keysmith");
    }

    /// <summary>Keeps baked pictures in a folder from now on (null: in memory again). Drops what the process held.</summary>
    public static void UseFolder(string folder, ILog log = null)
    {
        _folder = folder;
        _log = log;
        _bakedAhead = 0;
        _drawn = 0;
        _notStoredReported = 0;
        Pristine.Clear();
        Ahead.Clear();
    }

    public static Texture2D Get(string name, Func<Texture2D> bake) => Get(name, "", bake);

    /// <param name="inputs">What the bake depends on beyond its name and the game's build, as text (sizes, positions).</param>
    public static Texture2D Get(string name, string inputs, Func<Texture2D> bake)
    {
        if (_folder == null)
        {
            var baked = Pristine.GetOrAdd(name, _ => new Lazy<Baked>(() =>
            {
                var t = Draw(bake);
                return new Baked(t.Width, t.Height, (Color32[])t.Pixels.Clone(), t.Filter, t.Linear);
            })).Value;
            var copy = new Texture2D(baked.Width, baked.Height, name) { Filter = baked.Filter, Linear = baked.Linear };
            copy.SetPixels(baked.Pixels);
            return copy;
        }
        var pending = Ahead.GetOrAdd(name, _ => new Pending(() => ReadOrBake(name, inputs, bake)));
        return (t_ahead ? pending.Peek() : pending.Take()) ?? ReadOrBake(name, inputs, bake);
    }

    /// <summary>
    /// Starts getting a picture now (on the calling thread; call it from parallel loops) so that the
    /// next <see cref="Get(string, string, Func{Texture2D})"/> of that name finds it ready. Only with a folder.
    /// </summary>
    public static void Warm(string name, string inputs, Func<Texture2D> bake)
    {
        if (_folder == null) { Get(name, inputs, bake); return; }
        _ = Ahead.GetOrAdd(name, _ => new Pending(() => ReadOrBake(name, inputs, bake))).Peek();
    }

    /// <summary>
    /// Runs each list on the thread pool, side by side, with every picture it asks for baked (or read)
    /// and kept for the first real request instead of handed out: pictures the first frame does not
    /// show are made on spare cores while the scene is built. A list may use the pictures it gets
    /// (to draw others from them) but must not keep them. Only with a folder: without one every
    /// request gets its own copy anyway.
    /// </summary>
    public static void BakeAhead(params Action[] lists)
    {
        // A second scene (a restart) finds its pictures taken already; reading them ahead would be wasted.
        if (_folder == null || Interlocked.Exchange(ref _bakedAhead, 1) == 1) return;
        // One list at a time to each free thread, in the order given: the first are the most wanted.
        Parallel.ForEach(Partitioner.Create(lists, EnumerablePartitionerOptions.NoBuffering), list =>
        {
            t_ahead = true;
            try { list(); }
            // The scene's own request meets the same failure and reports it where it matters.
            catch (Exception e) { Report($"art cache: baking ahead stopped ({e.GetType().Name}: {e.Message})"); }
            finally { t_ahead = false; }
        });
    }

    /// <summary>
    /// Makes sure a picture is in the cache folder, keeping nothing in memory: for pictures that are
    /// held only now and then (a decal's, while it is on offer), so that each time they are wanted
    /// they are read rather than drawn. Only with a folder; a picture stored already costs a look-up.
    /// </summary>
    public static void Store(string name, string inputs, Func<Texture2D> bake)
    {
        if (_folder == null) return;
        var (path, key) = FileOf(name, inputs);
        if (File.Exists(path)) return;
        // What the bake asks for on the way (a preview's stencils) is handed to it, not kept for later.
        bool ahead = t_ahead;
        t_ahead = false;
        try { TryWrite(path, key, Draw(bake)); }
        finally { t_ahead = ahead; }
    }

    static (string path, byte[] key) FileOf(string name, string inputs)
    {
        byte[] key = SHA256.HashData(Encoding.UTF8.GetBytes($"{Version}\n{BuildStamp.Value}\n{name}\n{inputs}"));
        return (Path.Combine(_folder, BuildPrefix.Value + Convert.ToHexString(key, 0, 12).ToLowerInvariant() + FileExtension), key);
    }

    static Texture2D ReadOrBake(string name, string inputs, Func<Texture2D> bake)
    {
        var (path, key) = FileOf(name, inputs);
        if (File.Exists(path))
        {
            var read = TryRead(path, key, name, out string problem);
            if (read != null) return read;
            Report($"art cache: {name} is rebaked ({problem})");
        }
        var texture = Draw(bake);
        TryWrite(path, key, texture);
        return texture;
    }

    static Texture2D Draw(Func<Texture2D> bake)
    {
        Interlocked.Increment(ref _drawn);
        return bake();
    }

    /// <summary>A stored picture, or null with the reason when the file is damaged or made from other inputs.</summary>
    internal static Texture2D TryRead(string path, byte[] key, string name, out string problem)
    {
        problem = null;
        try
        {
            // Unbuffered, and the payload straight into the picture's texels: a decal offered again
            // reads its pictures with no file-sized array beside them.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            long length = file.Length;
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (length < HeaderBytes || file.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes
                || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic)
            {
                problem = "not a cached picture";
                return null;
            }
            int version = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
            int width = BinaryPrimitives.ReadInt32LittleEndian(header[8..]), height = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            if (version != Version || !header.Slice(18, 32).SequenceEqual(key)) { problem = "stale"; return null; }
            if (width <= 0 || height <= 0 || width > 8192 || height > 8192 || length != HeaderBytes + (long)width * height * 4)
            {
                problem = "wrong size";
                return null;
            }
            var texture = new Texture2D(width, height, name) { Filter = (FilterMode)header[16], Linear = header[17] != 0 };
            var payload = MemoryMarshal.AsBytes(texture.Pixels.AsSpan());
            if (file.ReadAtLeast(payload, payload.Length, throwOnEndOfStream: false) < payload.Length) { problem = "wrong size"; return null; }
            if (BinaryPrimitives.ReadUInt64LittleEndian(header[50..]) != Checksum(payload)) { problem = "damaged"; return null; }
            texture.MarkAllDirty();
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "unreadable: " + e.Message; return null; }
    }

    static void TryWrite(string path, byte[] key, Texture2D texture)
    {
        var payload = MemoryMarshal.AsBytes(texture.Pixels.AsSpan());
        var header = new byte[HeaderBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), Version);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), texture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), texture.Height);
        header[16] = (byte)texture.Filter;
        header[17] = texture.Linear ? (byte)1 : (byte)0;
        key.CopyTo(header, 18);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(50), Checksum(payload));
        // Written beside and renamed into place, so a kill mid-write never leaves half a picture under the real name.
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                f.Write(header);
                f.Write(payload);
            }
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs the next start a bake; one line says so for all.
            if (Interlocked.Exchange(ref _notStoredReported, 1) == 0)
                Report($"art cache: {texture.Name} not stored ({e.Message}); pictures are baked on every start until the cache can be written");
            try { File.Delete(temp); } catch (Exception) { }
        }
    }

    /// <summary>
    /// Removes what this build cannot use (pictures of other builds, temporary files left by a kill) and
    /// then the oldest pictures until the folder holds at most <paramref name="maxBytes"/>. Meant for a
    /// worker at start: a picture read meanwhile is read whole or found missing and baked again.
    /// </summary>
    public static void Trim(long maxBytes = MaxBytes)
    {
        string folder = _folder;
        if (folder == null || !Directory.Exists(folder)) return;
        string prefix = BuildPrefix.Value;
        var kept = new List<FileInfo>();
        int removed = 0;
        long removedBytes = 0;
        try
        {
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles())
            {
                bool ours = file.Name.StartsWith(prefix, StringComparison.Ordinal) && file.Name.EndsWith(FileExtension, StringComparison.Ordinal);
                // A temporary file of a write still under way is young; an old one was left by a kill.
                bool staleTemp = file.Name.EndsWith(".tmp", StringComparison.Ordinal) && DateTime.UtcNow - file.LastWriteTimeUtc > TimeSpan.FromMinutes(10);
                bool foreign = !file.Name.StartsWith(prefix, StringComparison.Ordinal) && (file.Name.EndsWith(FileExtension, StringComparison.Ordinal) || staleTemp);
                if (ours) kept.Add(file);
                else if (foreign || staleTemp) Remove(file, ref removed, ref removedBytes);
            }
            long total = kept.Sum(f => f.Length);
            foreach (var file in kept.OrderBy(f => f.LastWriteTimeUtc))
            {
                if (total <= maxBytes) break;
                total -= Remove(file, ref removed, ref removedBytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"art cache: could not tidy {folder} ({e.Message})");
            return;
        }
        if (removed > 0)
            Report($"art cache: removed {removed} pictures this build does not use or the cache had no room for ({removedBytes / (1024 * 1024)} MB)");
    }

    // The bytes freed: the file's length, or 0 when it could not be removed (held open elsewhere, say).
    static long Remove(FileInfo file, ref int removed, ref long removedBytes)
    {
        long length = file.Length;
        try { file.Delete(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        removed++;
        removedBytes += length;
        return length;
    }

    static readonly object LogGate = new();

    // Pictures are read and baked on several threads at once; a log need not expect that.
    static void Report(string line)
    {
        lock (LogGate) _log?.Info(line);
    }

    /// <summary>A fast 64-bit mix of the bytes: finds torn and flipped data, not a defence against tampering.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        // Four lanes, so the multiplies overlap instead of waiting on each other.
        ulong a = 0x9E3779B97F4A7C15, b = 0xC2B2AE3D27D4EB4F, c = 0x165667B19E3779F9, d = (ulong)data.Length;
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = (a ^ words[i]) * 0xFF51AFD7ED558CCD;
            b = (b ^ words[i + 1]) * 0xC4CEB9FE1A85EC53;
            c = (c ^ words[i + 2]) * 0xFF51AFD7ED558CCD;
            d = (d ^ words[i + 3]) * 0xC4CEB9FE1A85EC53;
        }
        for (; i < words.Length; i++) a = (a ^ words[i]) * 0xFF51AFD7ED558CCD;
        for (int j = words.Length * 8; j < data.Length; j++) b = (b ^ data[j]) * 0xC4CEB9FE1A85EC53;
        ulong h = a ^ (b >> 17) ^ (c << 13) ^ (d >> 31) ^ ((ulong)data.Length * 0x94D049BB133111EB);
        return h ^ (h >> 29);
    }

    /// <summary>
    /// Changes whenever the game's code or its legend font changes: every picture is drawn by that
    /// code, so a new build never shows pictures baked by an old one.
    /// </summary>
    static string MakeBuildStamp()
    {
        string font = "";
        try
        {
            font = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(ContentFiles.Find("fonts/DejaVuSans-Bold.ttf"))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId + " " + font;
    }
}
