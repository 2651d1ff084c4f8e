/*
 * Turns the bytes of an animated PNG into full-canvas pixel arrays. TryDecode wraps Decode, which
 * walks the chunks once and gathers a frame's compressed data in one buffer. The next fcTL, or the
 * end of the file, shows that frame is complete and hands it to Finish. Finish paints it onto a
 * canvas shared by the whole run, so frames have to be finished in file order. Failure arrives as
 * a reason from Decode or as an exception, and TryDecode turns both into false.
 */
using System.Buffers.Binary;

namespace Keysmith.Engine;

/// <summary>
/// Reads back an animated PNG as whole frames. Each frame's data is rebuilt as a plain PNG of its
/// rectangle and decoded by the image library, then laid over the frame before it. Anything out of
/// order (a bad CRC, a sequence gap, a rectangle off the canvas, a frame count that disagrees)
/// makes the file unreadable rather than half shown.
/// </summary>
public static class ApngDecoder
{
    /// <summary>Largest canvas side accepted: timelapse frames are small, a larger header is damage.</summary>
    public const int MaxSide = 1024;
    /// <summary>Most frames accepted.</summary>
    public const int MaxFrames = 1000;

    /// <summary>The whole frames (row 0 at the bottom); false with a reason when the bytes are not a readable animated PNG.</summary>
    public static bool TryDecode(byte[] bytes, out List<Color32[]> frames, out int width, out int height, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? problem)
    {
        frames = new List<Color32[]>();
        width = height = 0;
        try
        {
            problem = Decode(bytes, frames, out width, out height);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = "frame data does not decode: " + e.Message;
        }
        // Decode adds frames as it goes, so those finished before the fault are dropped here.
        if (problem != null) frames.Clear();
        return problem == null;
    }

    static string? Decode(byte[] bytes, List<Color32[]> frames, out int width, out int height)
    {
        width = height = 0;
        if (bytes == null || bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) return "not a PNG";
        // -1 means no acTL has been seen; fcTL is refused until one sets the count.
        int pos = 8, declared = -1;
        uint nextSequence = 0;
        byte[]? ihdr = null;
        Color32[]? canvas = null;
        (int x, int y, int w, int h) rect = default;
        var data = new MemoryStream();
        bool inFrame = false, sawEnd = false;

        while (pos < bytes.Length && !sawEnd)
        {
            // 12 bytes is the least a chunk takes: length, type and CRC of 4 each, with an empty
            // body.
            if (bytes.Length - pos < 12) return "truncated chunk";
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            // Subtracting keeps the test from overflowing when the length is near the int limit; a
            // length with its top bit set reads as negative.
            if (length < 0 || length > bytes.Length - pos - 12) return "truncated chunk";
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var body = bytes.AsSpan(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8 + length));
            // The CRC covers the type and the body but not the length field, hence the start at
            // pos + 4.
            if (Texture2D.Crc32(bytes.AsSpan(pos + 4, length + 4)) != crc) return $"bad CRC in {type}";
            pos += 12 + length;

            // A type with no case here is skipped once its CRC has matched.
            switch (type)
            {
                case "IHDR":
                    if (length != 13) return "bad header";
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return $"canvas {width} x {height} out of range";
                    if (body[8] != 8 || body[9] != 6) return "not 8-bit RGBA";
                    ihdr = body.ToArray();
                    canvas = new Color32[width * height];
                    break;
                case "acTL":
                    if (length != 8) return "bad animation header";
                    declared = BinaryPrimitives.ReadInt32BigEndian(body);
                    if (declared <= 0 || declared > MaxFrames) return $"{declared} frames out of range";
                    break;
                case "fcTL":
                    if (ihdr == null || declared < 0 || length != 26) return "frame control out of place";
                    // fcTL and fdAT share one counter: two frames run fcTL 0, IDAT, fcTL 1, fdAT
                    // 2.
                    if (BinaryPrimitives.ReadUInt32BigEndian(body) != nextSequence++) return "frame sequence out of order";
                    // Must come before rect is replaced, because the gathered data belongs to the
                    // previous rectangle.
                    if (inFrame) Finish(frames, canvas!, rect, data, ihdr, width, height);
                    int w = BinaryPrimitives.ReadInt32BigEndian(body[4..]), h = BinaryPrimitives.ReadInt32BigEndian(body[8..]);
                    int x = BinaryPrimitives.ReadInt32BigEndian(body[12..]), top = BinaryPrimitives.ReadInt32BigEndian(body[16..]);
                    if (w <= 0 || h <= 0 || x < 0 || top < 0 || x + w > width || top + h > height) return "frame off the canvas";
                    // The file counts rows from the top, the canvas from the bottom: height 100,
                    // top 10, h 20 gives y 70.
                    rect = (x, height - top - h, w, h);
                    inFrame = true;
                    break;
                case "IDAT":
                    if (!inFrame || frames.Count != 0) return "image data out of place";
                    data.Write(body);
                    break;
                case "fdAT":
                    if (!inFrame || frames.Count == 0 && data.Length == 0 || length < 4) return "frame data out of place";
                    if (BinaryPrimitives.ReadUInt32BigEndian(body) != nextSequence++) return "frame sequence out of order";
                    // The sequence number is left out so that the bodies join into one compressed
                    // stream.
                    data.Write(body[4..]);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
        }
        if (!sawEnd) return "no end chunk";
        if (!inFrame) return "no frames";
        // No fcTL follows the last frame, so it is finished here. inFrame implies that IHDR came
        // first, which makes canvas and ihdr non-null.
        Finish(frames, canvas!, rect, data, ihdr!, width, height);
        if (frames.Count != declared) return $"{frames.Count} frames where {declared} are declared";
        return null;
    }

    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // Decodes the data gathered for one frame and lays it over the canvas; the frame kept is a copy.
    static void Finish(List<Color32[]> frames, Color32[] canvas, (int x, int y, int w, int h) rect, MemoryStream data,
        byte[] ihdr, int width, int height)
    {
        using var png = new MemoryStream();
        png.Write(Signature);
        var header = (byte[])ihdr.Clone();
        // Only the size changes; the remaining header bytes describe the pixel format and apply to
        // each frame.
        BinaryPrimitives.WriteInt32BigEndian(header, rect.w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), rect.h);
        Texture2D.WriteChunk(png, "IHDR"u8, header);
        Texture2D.WriteChunk(png, "IDAT"u8, data.GetBuffer().AsSpan(0, (int)data.Length));
        Texture2D.WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        // Emptied only after the chunk is written, as that write reads the same buffer.
        data.SetLength(0);

        var image = StbImageSharp.ImageResult.FromMemory(png.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        if (image.Width != rect.w || image.Height != rect.h) throw new InvalidDataException("frame size differs from its control");
        var src = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan());
        // Rows are flipped while copying: with h 3, image row 2 lands on canvas row rect.y. Pixels
        // replace what was there, transparent ones too.
        for (int r = 0; r < rect.h; r++)
            src.Slice((rect.h - 1 - r) * rect.w, rect.w).CopyTo(canvas.AsSpan((rect.y + r) * width + rect.x, rect.w));
        frames.Add((Color32[])canvas.Clone());
    }
}
