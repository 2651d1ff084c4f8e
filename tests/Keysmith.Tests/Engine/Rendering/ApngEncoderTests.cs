/*
 * Checks the animated PNG encoder from two sides: frames must come back from the decoder pixel for
 * pixel, and the raw bytes must form a valid chunk sequence that an ordinary PNG reader can open.
 * Both tests draw on the same generated frames, and the checksum is worked out here independently
 * of the encoder.
 */
using System.Buffers.Binary;
using Keysmith.Engine;

namespace Keysmith.Tests.Engine.Rendering;

public class ApngEncoderTests
{
    // Frames that change in a corner, all over, not at all, and along one edge: each frame's
    // rectangle and its placement on the canvas are exercised.
    static List<Color32[]> Frames(int w, int h)
    {
        // A fixed seed gives the same pixels on every run.
        var rng = new Random(5);
        var first = new Color32[w * h];
        for (int i = 0; i < first.Length; i++) first[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255);
        var frames = new List<Color32[]> { first };
        void Next(Action<Color32[]> change)
        {
            // Each frame starts as a copy of the one before, so only the pixels its change touches
            // differ and earlier frames stay as they were.
            var f = (Color32[])frames[^1].Clone();
            change(f);
            frames.Add(f);
        }
        Next(f => f[(h - 1) * w + w - 1] = new Color32(1, 2, 3, 4));           // top-right pixel
        Next(f => { for (int i = 0; i < f.Length; i++) f[i].r ^= 0x55; });   // everything
        Next(_ => { });                                                      // nothing
        Next(f => { for (int x = 0; x < w; x++) f[x] = new Color32(9, 9, 9, 0); }); // bottom row, transparent
        // A block inside the picture, columns 1 to 3 of rows 2 to 4. At 1 by 1 the loops never
        // run, so the frame repeats the one before.
        Next(f => { for (int y = 2; y < Math.Min(5, h); y++) for (int x = 1; x < Math.Min(4, w); x++) f[y * w + x] = new Color32(200, 10, 10, 128); });
        return frames;
    }

    [Theory]
    [InlineData(7, 9)]
    [InlineData(160, 160)]
    [InlineData(1, 1)]
    public void Every_frame_decodes_back_exactly(int w, int h)
    {
        var frames = Frames(w, h);
        var bytes = ApngEncoder.Encode(frames, frames.Count, w, h, 100, 1000);

        Assert.True(ApngDecoder.TryDecode(bytes, out var decoded, out int dw, out int dh, out string problem), problem);
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(frames.Count, decoded.Count);
        for (int i = 0; i < frames.Count; i++) Assert.Equal(frames[i], decoded[i]);
    }

    [Fact]
    public void Chunks_run_in_order_with_good_CRCs_and_consecutive_sequence_numbers_and_frame_one_is_a_plain_image()
    {
        var frames = Frames(12, 10);
        var bytes = ApngEncoder.Encode(frames, frames.Count, 12, 10, 100, 1000);

        var types = new List<string>();
        var sequence = new List<uint>();
        // Skips the 8-byte PNG signature.
        int pos = 8;
        while (pos < bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            // A chunk is length, type, data, CRC. The CRC covers type and data but not the length,
            // hence the start at +4 and the span of length + 4.
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8 + length)), ReferenceCrc(bytes.AsSpan(pos + 4, length + 4)));
            // Both chunk types begin their data with a number from one shared count, which must
            // run 0, 1, 2 without a gap.
            if (type is "fcTL" or "fdAT") sequence.Add(BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8)));
            if (type == "acTL") Assert.Equal(frames.Count, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos + 8)));
            types.Add(type);
            // 12 is the length, type and CRC fields at 4 bytes each.
            pos += 12 + length;
        }
        Assert.Equal(["IHDR", "acTL", "fcTL", "IDAT"], types.Take(4));
        Assert.Equal("IEND", types[^1]);
        Assert.Equal(Enumerable.Range(0, sequence.Count).Select(i => (uint)i), sequence);
        Assert.Equal(frames.Count, types.Count(t => t == "fcTL"));

        // A viewer that knows nothing of animation shows the first frame.
        var still = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((12, 10), (still.Width, still.Height));
        // Frames hold their bottom row first, while the PNG reader gives the top row first: its
        // first pixel is row 9 of 10, index 108.
        var top = frames[0][9 * 12];
        Assert.Equal([top.r, top.g, top.b, top.a], still.Data.Take(4));
    }

    // Bit by bit, apart from the table-driven one the encoder uses.
    static uint ReferenceCrc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            // The CRC-32 of PNG, lowest bit first, with the reflected polynomial.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? (c >> 1) ^ 0xEDB88320 : c >> 1;
        }
        return ~c;
    }
}
