using System.Buffers.Binary;
using System.IO.Compression;

namespace Keysmith.Engine;

/// <summary>
/// Writes frames of one size as an animated PNG. After the first, each frame carries only the
/// rectangle that changed since the one before and is laid over it, so a key's remake (mostly a
/// still key with a patch of fresh paint) stays small. A viewer without animation shows frame one.
/// </summary>
public static class ApngEncoder
{
    /// <summary>
    /// Encodes <paramref name="count"/> frames of width × height pixels (row 0 at the bottom, as
    /// textures hold them), each shown for <paramref name="delayMs"/>, the last one held longer.
    /// </summary>
    public static byte[] Encode(IReadOnlyList<Color32[]> frames, int count, int width, int height, int delayMs, int lastDelayMs)
    {
        if (count <= 0 || count > frames.Count) throw new ArgumentOutOfRangeException(nameof(count));
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        using var ms = new MemoryStream(width * height * 2);
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; header[9] = 6;
        Texture2D.WriteChunk(ms, "IHDR"u8, header);

        Span<byte> actl = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(actl, count);
        BinaryPrimitives.WriteInt32BigEndian(actl[4..], 0);
        Texture2D.WriteChunk(ms, "acTL"u8, actl);

        var raw = new byte[height * (width * 4 + 1)];
        uint sequence = 0;
        Span<byte> fctl = stackalloc byte[26];
        Span<byte> seq = stackalloc byte[4];
        for (int f = 0; f < count; f++)
        {
            var (x, y, w, h) = f == 0 ? (0, 0, width, height) : Changed(frames[f - 1], frames[f], width, height);
            BinaryPrimitives.WriteUInt32BigEndian(fctl, sequence++);
            BinaryPrimitives.WriteInt32BigEndian(fctl[4..], w);
            BinaryPrimitives.WriteInt32BigEndian(fctl[8..], h);
            BinaryPrimitives.WriteInt32BigEndian(fctl[12..], x);
            // Offsets count from the top row; the frames' rows run bottom first.
            BinaryPrimitives.WriteInt32BigEndian(fctl[16..], height - y - h);
            BinaryPrimitives.WriteUInt16BigEndian(fctl[20..], (ushort)(f == count - 1 ? lastDelayMs : delayMs));
            BinaryPrimitives.WriteUInt16BigEndian(fctl[22..], 1000);
            fctl[24] = 0; // dispose: leave the frame in place
            fctl[25] = 0; // blend: the rectangle replaces what was there
            Texture2D.WriteChunk(ms, "fcTL"u8, fctl);

            int length = Filter(frames[f], width, x, y, w, h, raw);
            long start = ms.Position;
            ms.Write([0, 0, 0, 0]);
            if (f == 0) ms.Write("IDAT"u8);
            else
            {
                ms.Write("fdAT"u8);
                BinaryPrimitives.WriteUInt32BigEndian(seq, sequence++);
                ms.Write(seq);
            }
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
                z.Write(raw, 0, length);
            Texture2D.EndChunk(ms, start);
        }
        Texture2D.WriteChunk(ms, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    // The smallest rectangle holding every pixel that differs (one pixel when none does: a frame
    // cannot be empty).
    static (int x, int y, int w, int h) Changed(Color32[] before, Color32[] after, int width, int height)
    {
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            for (int x = 0; x < width; x++)
            {
                if (before[row + x] == after[row + x]) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                maxY = y;
            }
        }
        return maxX < 0 ? (0, 0, 1, 1) : (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    // Rows of the rectangle, top first, each with the "up" filter; returns the bytes written.
    static int Filter(Color32[] frame, int width, int x, int y, int w, int h, byte[] raw)
    {
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(frame.AsSpan());
        int stride = w * 4, o = 0;
        for (int r = 0; r < h; r++)
        {
            int sourceRow = y + h - 1 - r;
            var row = bytes.Slice((sourceRow * width + x) * 4, stride);
            raw[o] = 2;
            var dest = raw.AsSpan(o + 1, stride);
            if (r == 0) row.CopyTo(dest);
            else Texture2D.SubtractRow(row, bytes.Slice(((sourceRow + 1) * width + x) * 4, stride), dest);
            o += stride + 1;
        }
        return o;
    }
}
