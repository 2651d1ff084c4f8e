#nullable disable
using StbImageSharp;
using StbImageWriteSharp;

namespace Keysmith.Engine;

/// <summary>
/// A texture with its pixels on the CPU, row 0 at the bottom (texture coordinate v = 0). Edits
/// mark a dirty region; the host uploads only that region and then calls <see cref="ClearDirty"/>.
/// </summary>
public sealed class Texture2D
{
    public string Name { get; set; } = "Texture";
    public int Width { get; private set; }
    public int Height { get; private set; }
    public Color32[] Pixels { get; private set; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    /// <summary>True for data textures (masks, maps) that must not be treated as colour.</summary>
    public bool Linear { get; set; }
    /// <summary>Grows on every change, including a resize.</summary>
    public int Version { get; private set; }
    /// <summary>Grows when the size changes, so the host recreates rather than updates.</summary>
    public int SizeVersion { get; private set; }

    int _dirtyMinX, _dirtyMinY, _dirtyMaxX = -1, _dirtyMaxY = -1;

    public Texture2D(int width, int height, string name = "Texture")
    {
        Name = name;
        Resize(width, height);
    }

    public Texture2D(int width, int height, Color fill, string name = "Texture") : this(width, height, name) => Fill(fill.ToColor32());

    public bool IsDirty => _dirtyMaxX >= _dirtyMinX && _dirtyMaxY >= _dirtyMinY;

    /// <summary>The region changed since the last upload, as x, y, width, height in texels.</summary>
    public (int x, int y, int width, int height) DirtyRegion =>
        IsDirty ? (_dirtyMinX, _dirtyMinY, _dirtyMaxX - _dirtyMinX + 1, _dirtyMaxY - _dirtyMinY + 1) : (0, 0, 0, 0);

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new Color32[Width * Height];
        SizeVersion++;
        MarkAllDirty();
    }

    public Color32 GetPixel(int x, int y) => Pixels[Mathf.Clamp(y, 0, Height - 1) * Width + Mathf.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Pixels[y * Width + x] = c;
        MarkDirty(x, y, 1, 1);
    }

    /// <summary>Bilinear sample at texture coordinates in [0, 1], clamped at the edges.</summary>
    public Color Sample(float u, float v)
    {
        float fx = Mathf.Clamp01(u) * Width - 0.5f, fy = Mathf.Clamp01(v) * Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = GetPixel(x0, y0).ToColor(); var b = GetPixel(x0 + 1, y0).ToColor();
        var c = GetPixel(x0, y0 + 1).ToColor(); var d = GetPixel(x0 + 1, y0 + 1).ToColor();
        return Color.Lerp(Color.Lerp(a, b, tx), Color.Lerp(c, d, tx), ty);
    }

    public void Fill(Color32 c)
    {
        Array.Fill(Pixels, c);
        MarkAllDirty();
    }

    public void SetPixels(Color32[] source)
    {
        if (source.Length != Pixels.Length) throw new ArgumentException("pixel count does not match the texture size");
        Array.Copy(source, Pixels, source.Length);
        MarkAllDirty();
    }

    public void MarkAllDirty() => MarkDirty(0, 0, Width, Height);

    /// <summary>Grows the dirty region by a rectangle of texels.</summary>
    public void MarkDirty(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        int x1 = Math.Min(Width - 1, x + width - 1), y1 = Math.Min(Height - 1, y + height - 1);
        x = Math.Max(0, x); y = Math.Max(0, y);
        if (x1 < x || y1 < y) return;
        if (!IsDirty) { _dirtyMinX = x; _dirtyMinY = y; _dirtyMaxX = x1; _dirtyMaxY = y1; }
        else
        {
            _dirtyMinX = Math.Min(_dirtyMinX, x); _dirtyMinY = Math.Min(_dirtyMinY, y);
            _dirtyMaxX = Math.Max(_dirtyMaxX, x1); _dirtyMaxY = Math.Max(_dirtyMaxY, y1);
        }
        Version++;
    }

    /// <summary>Packs a rectangle of texels row by row into a buffer of at least width × height, as a region upload wants them.</summary>
    public void CopyRegion(int x, int y, int width, int height, Span<Color32> destination)
    {
        for (int row = 0; row < height; row++)
            Pixels.AsSpan((y + row) * Width + x, width).CopyTo(destination.Slice(row * width, width));
    }

    /// <summary>Called by the host once it has uploaded the dirty region.</summary>
    public void ClearDirty() { _dirtyMinX = _dirtyMinY = 0; _dirtyMaxX = _dirtyMaxY = -1; }

    /// <summary>Decodes PNG (or other common image) bytes into this texture, which takes the image's size.</summary>
    public bool LoadImage(byte[] data)
    {
        if (data == null || data.Length == 0) return false;
        ImageResult img;
        try
        {
            img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception)
        {
            return false;
        }
        if (img?.Data == null || img.Width <= 0 || img.Height <= 0) return false;
        if (img.Width != Width || img.Height != Height) Resize(img.Width, img.Height);
        CopyFlipped(img.Data, Pixels, Width, Height);
        MarkAllDirty();
        return true;
    }

    /// <summary>The pixels as a PNG file (top row first, as image files store them).</summary>
    public byte[] EncodeToPNG() => EncodeToPNG(Pixels, Width, Height);

    /// <summary>Pixels of a width × height picture, row 0 at the bottom, as a PNG file.</summary>
    public static byte[] EncodeToPNG(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        // Every stored painting passes through here, on a worker while the key flies home. The
        // image writer's own deflate took 10-40 ms a painting; the runtime's zlib at its fastest
        // level, over rows with the "up" filter (paintings are mostly flat runs), takes a few.
        int stride = width * 4, rawLength = height * (stride + 1);
        var src = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.Slice(0, width * height));
        var raw = System.Buffers.ArrayPool<byte>.Shared.Rent(rawLength);
        try
        {
            int o = 0;
            for (int y = 0; y < height; y++)
            {
                // PNG rows run top first; ours run bottom first.
                var row = src.Slice((height - 1 - y) * stride, stride);
                var dest = raw.AsSpan(o + 1, stride);
                raw[o] = 2;
                if (y == 0) row.CopyTo(dest);
                else SubtractRow(row, src.Slice((height - y) * stride, stride), dest);
                o += stride + 1;
            }

            using var ms = new MemoryStream(rawLength / 4 + 64);
            ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
            Span<byte> header = stackalloc byte[13];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
            header[8] = 8; header[9] = 6; header[10] = 0; header[11] = 0; header[12] = 0;
            WriteChunk(ms, "IHDR"u8, header);

            long idat = ms.Position;
            ms.Write(stackalloc byte[4]);
            ms.Write("IDAT"u8);
            using (var z = new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
                z.Write(raw, 0, rawLength);
            EndChunk(ms, idat);

            WriteChunk(ms, "IEND"u8, ReadOnlySpan<byte>.Empty);
            return ms.ToArray();
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(raw);
        }
    }

    internal static void SubtractRow(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> dest)
    {
        int i = 0, w = System.Numerics.Vector<byte>.Count;
        for (; i + w <= row.Length; i += w)
            (new System.Numerics.Vector<byte>(row[i..]) - new System.Numerics.Vector<byte>(above[i..])).CopyTo(dest[i..]);
        for (; i < row.Length; i++) dest[i] = (byte)(row[i] - above[i]);
    }

    internal static void WriteChunk(MemoryStream ms, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        long start = ms.Position;
        ms.Write(stackalloc byte[4]);
        ms.Write(type);
        ms.Write(data);
        EndChunk(ms, start);
    }

    // Fills in the length of the chunk begun at start and appends its CRC of type and data.
    internal static void EndChunk(MemoryStream ms, long start)
    {
        var buffer = ms.GetBuffer();
        int length = (int)(ms.Position - start - 8);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(buffer.AsSpan((int)start, 4), length);
        uint crc = Crc32(buffer.AsSpan((int)start + 4, length + 4));
        Span<byte> tail = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        ms.Write(tail);
    }

    static uint[] _crcTable;

    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        var table = _crcTable ??= MakeCrcTable();
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static void CopyFlipped(byte[] topDownRgba, Color32[] dest, int w, int h)
    {
        var src = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(topDownRgba.AsSpan());
        for (int y = 0; y < h; y++) src.Slice((h - 1 - y) * w, w).CopyTo(dest.AsSpan(y * w, w));
    }

    public static Texture2D FromPng(byte[] data, string name = "Texture")
    {
        var t = new Texture2D(1, 1, name);
        return t.LoadImage(data) ? t : null;
    }
}
