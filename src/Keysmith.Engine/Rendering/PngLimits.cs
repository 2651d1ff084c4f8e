using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Keysmith.Engine;

/// <summary>
/// Bounds on a stored picture, checked before it is decoded: a stored value can be edited or damaged
/// into one whose header claims the right size while its image data inflates to many times that, and
/// the decoder would inflate it whole.
/// </summary>
public static class PngLimits
{
    /// <summary>
    /// The longest Base64 text a PNG of a width × height RGBA picture can take: the raw rows (a filter
    /// byte each), what deflate may add to data it cannot shrink (literals of up to 9 bits in fixed
    /// codes, 5 bytes per stored block), the chunks' framing and room for a few small chunks besides.
    /// </summary>
    public static long MaxBase64Length(int width, int height)
    {
        long raw = (long)Math.Max(0, height) * (1 + 4L * Math.Max(0, width));
        long deflated = raw + raw / 8 + 5 * (raw / 65535 + 1) + 6;
        long png = 8 + 25 + 12 + deflated + 12 * (deflated / 8192 + 1) + 4096;
        return 4 * ((png + 2) / 3);
    }

    /// <summary>
    /// Whether the image data inflates to no more than the header's size needs. Inflates into a small
    /// scratch buffer and stops one block past the need, so a bomb costs what a good picture does.
    /// True also for what is no PNG at all or is cut short: the decoder refuses those by itself.
    /// </summary>
    public static bool InflatesWithinHeader(byte[] png, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        problem = null;
        if (!TryNeed(png, out long need)) return true;
        byte[] data = ArrayPool<byte>.Shared.Rent(png.Length);
        byte[] scratch = ArrayPool<byte>.Shared.Rent(1 << 16);
        try
        {
            int length = CopyImageData(png, data);
            long inflated = 0;
            using var z = new ZLibStream(new MemoryStream(data, 0, length, writable: false), CompressionMode.Decompress);
            int read;
            while ((read = z.Read(scratch, 0, scratch.Length)) > 0)
            {
                inflated += read;
                if (inflated > need)
                {
                    problem = $"its image data inflates past the {need} bytes its size needs";
                    return false;
                }
            }
            return true;
        }
        catch (InvalidDataException)
        {
            return true;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
            ArrayPool<byte>.Shared.Return(data);
        }
    }

    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // The bytes the header's picture inflates to: each row's filter byte and pixels, per pass when interlaced.
    static bool TryNeed(byte[] png, out long need)
    {
        need = 0;
        if (png == null || png.Length < 8 + 8 + 13 || !png.AsSpan(0, 8).SequenceEqual(Signature)) return false;
        var ihdr = png.AsSpan(8);
        if (BinaryPrimitives.ReadInt32BigEndian(ihdr) != 13 || !ihdr.Slice(4, 4).SequenceEqual("IHDR"u8)) return false;
        long w = BinaryPrimitives.ReadUInt32BigEndian(ihdr[8..]), h = BinaryPrimitives.ReadUInt32BigEndian(ihdr[12..]);
        int depth = ihdr[16], channels = ihdr[17] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (w == 0 || h == 0 || channels == 0 || depth is not (1 or 2 or 4 or 8 or 16)) return false;
        long bits = (long)channels * depth;
        long Rows(long pw, long ph) => pw == 0 || ph == 0 ? 0 : ph * (1 + (pw * bits + 7) / 8);
        if (ihdr[20] == 0)
        {
            need = Rows(w, h);
            return true;
        }
        // Adam7: seven passes over every 8 × 8 block, each a small picture of its own.
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1], y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        for (int p = 0; p < 7; p++)
            need += Rows((w - x0[p] + dx[p] - 1) / dx[p], (h - y0[p] + dy[p] - 1) / dy[p]);
        return true;
    }

    // The IDAT chunks' contents, one after another: the zlib stream the picture is stored as.
    static int CopyImageData(byte[] png, byte[] into)
    {
        int at = 8, length = 0;
        while (at + 8 <= png.Length)
        {
            long size = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = png.AsSpan(at + 4, 4);
            long end = at + 8 + size;
            if (end > png.Length) size = png.Length - at - 8;
            if (type.SequenceEqual("IDAT"u8))
            {
                png.AsSpan(at + 8, (int)size).CopyTo(into.AsSpan(length));
                length += (int)size;
            }
            if (type.SequenceEqual("IEND"u8) || end + 4 > png.Length) break;
            at = (int)end + 4;
        }
        return length;
    }
}
