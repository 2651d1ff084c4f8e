/*
 * Checks how a key cap takes its painting from the settings at scene load and writes it back on
 * Disable, under the name of its scene object. Build makes a scene with one key over the given
 * services and runs its first step, so a test has to store whatever should be restored before
 * calling it. A second Build over the same services plays the part of a restart. Refused paintings
 * show in two places: the in-memory log, and the renderer still holding the designer material
 * instance. The base class clears the process-wide statics around each test.
 */
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.Engine.Storage;
using Keysmith.UI;

namespace Keysmith.Tests.Core;

public class KeyCapTests : FreshStatics
{

    sealed class Key
    {
        public Scene Scene;
        public KeyCap Cap;
        public Material Designer;
        public Texture2D DesignerTexture;
    }

    /// <summary>
    /// The size is the side of the square designer texture, and a stored painting is accepted only
    /// when it matches, so tests that store one must choose both together. The name doubles as the
    /// settings key.
    /// </summary>
    static Key Build(SceneServices services, string name = "KeyQ", int size = 4)
    {
        var scene = new Scene(services);
        var go = scene.CreateObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) },
            UV = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        var designerTexture = new Texture2D(size, size, Color.White, "legend");
        var designer = new Material("key") { MainTexture = designerTexture };
        renderer.SharedMaterial = designer;
        var cap = go.AddComponent<KeyCap>();
        cap.meshRender = renderer;
        cap.linearAnimator = go.AddComponent<LinearAnimator>();
        cap.paintableTexture = go.AddComponent<PaintableTexture>();
        cap.colorCounter = go.AddComponent<ColorCounter>();
        cap.paintable = go.AddComponent<Paintable>();
        // Switched off before the scene loads, so a test that finds them on after Enable knows
        // that Enable did it.
        foreach (var c in new Component[] { cap.linearAnimator, cap.paintableTexture, cap.colorCounter, cap.paintable }) c.Enabled = false;
        scene.Load();
        scene.Step(1 / 60f);
        return new Key { Scene = scene, Cap = cap, Designer = designer, DesignerTexture = designerTexture };
    }

    /// <summary>
    /// Produces the form the settings hold: a PNG of one flat colour, as Base64 text.
    /// </summary>
    static string StoredPng(int w, int h, Color c) => Convert.ToBase64String(new Texture2D(w, h, c).EncodeToPNG());

    [Fact]
    public void A_stored_painting_becomes_the_main_texture_of_the_keys_own_material()
    {
        var services = SceneServices.InMemory(1);
        services.Settings.SetString("KeyQ", StoredPng(4, 4, Color.Red));

        var key = Build(services);

        var tex = key.Cap.meshRender.Material.MainTexture;
        Assert.Equal((4, 4), (tex.Width, tex.Height));
        Assert.Equal(Color.Red.ToColor32(), tex.GetPixel(1, 1));
        Assert.False(tex.Linear);
        // The designer material, shared with other keys, is untouched.
        Assert.Same(key.DesignerTexture, key.Designer.MainTexture);
        Assert.NotSame(key.Designer, key.Cap.meshRender.SharedMaterial);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")] // Base64 of bytes that are no image
    public void Without_a_usable_stored_painting_the_key_keeps_its_designer_material(string stored)
    {
        var services = SceneServices.InMemory(1);
        // Null stands for no entry at all, which is a different case from an entry holding an
        // empty string.
        if (stored != null) services.Settings.SetString("KeyQ", stored);

        var key = Build(services);

        Assert.Same(key.Designer, key.Cap.meshRender.SharedMaterial);
        Assert.Same(key.DesignerTexture, key.Designer.MainTexture);
    }

    /// <summary>
    /// The key's texture is 4 x 4. The first two cases are wrong in one direction only, so a check
    /// of width alone or height alone would let one of them through.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(4, 3)]
    [InlineData(64, 64)]
    public void A_stored_painting_of_another_size_is_refused_by_name_and_the_next_return_stores_one_that_fits(int w, int h)
    {
        var services = SceneServices.InMemory(1);
        services.Settings.SetString("KeyQ", StoredPng(w, h, Color.Red));

        var key = Build(services);

        Assert.Same(key.DesignerTexture, key.Designer.MainTexture);
        Assert.Same(key.Designer, key.Cap.meshRender.SharedMaterial);
        // The log line has to carry both the key's name and the refused size, such as "3 x 4".
        Assert.Contains(((Keysmith.Engine.Diagnostics.MemoryLog)services.Log).Errors, line => line.Contains("KeyQ") && line.Contains($"{w} x {h}"));

        // No stroke is painted here: being enabled once is enough for Disable to replace the
        // refused entry with a 4 x 4 one.
        key.Cap.Enable();
        key.Cap.Disable();
        var stored = Convert.FromBase64String(services.Settings.GetString("KeyQ"));
        Assert.True(PaintableTexture.TryReadImageSize(stored, out int sw, out int sh));
        Assert.Equal((4, 4), (sw, sh));
    }

    /// <summary>A PNG whose header says <paramref name="size"/> square RGBA and whose image data is <paramref name="inflated"/> zero bytes.</summary>
    static byte[] PngInflatingTo(int size, int inflated)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        void Chunk(string type, byte[] data)
        {
            // PNG lengths are four bytes, highest first, and count the data alone, without type or
            // checksum: the 13 bytes of IHDR give 0, 0, 0, 13.
            png.Write([(byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length]);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]); // the decoder does not check chunk checksums
        }
        // Only the low two bytes of width and height are filled, so size must stay below 65536;
        // 256 becomes 0, 0, 1, 0. The 8 and 6 after them mean eight bits a channel and RGBA.
        Chunk("IHDR", [0, 0, (byte)(size >> 8), (byte)size, 0, 0, (byte)(size >> 8), (byte)size, 8, 6, 0, 0, 0]);
        using (var zipped = new MemoryStream())
        {
            // The zlib stream writes its last block when disposed, so its using must end before
            // ToArray copies the result.
            using (var z = new System.IO.Compression.ZLibStream(zipped, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
                z.Write(new byte[inflated]);
            Chunk("IDAT", zipped.ToArray());
        }
        Chunk("IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Random bytes in all four channels hardly compress, which brings the encoded text close to
    /// the longest a painting of this size needs. The fixed seed gives the same image on each run.
    /// </summary>
    static string Noise(int size)
    {
        var t = new Texture2D(size, size);
        var random = new Random(5);
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        return Convert.ToBase64String(t.EncodeToPNG());
    }

    /// <summary>
    /// A null refusal marks a painting that must be accepted; otherwise it is text the log line
    /// must contain. The limit of 262400 is 256 rows of 1 filter byte plus 256 x 4 colour bytes, or
    /// 256 x 1025. The functions put off building the large strings until a case runs.
    /// </summary>
    public static TheoryData<string, Func<string>, string> OversizedPaintings => new()
    {
        { "noise, the least a painting compresses", () => Noise(256), null },
        { "image data of 64 MB behind a 256 x 256 header", () => Convert.ToBase64String(PngInflatingTo(256, 64 << 20)), "inflates past the 262400 bytes" },
        { "a good painting padded past any 256 x 256 one", () => Noise(256) + new string('A', 400_000), "characters, more than a 256 x 256 painting takes" },
    };

    [Theory]
    [MemberData(nameof(OversizedPaintings))]
    public void A_stored_painting_larger_than_the_keys_size_can_be_is_refused_before_it_is_decoded(string what, Func<string> stored, string refusal)
    {
        var services = SceneServices.InMemory(1);
        services.Settings.SetString("KeyQ", stored());
        // Read after stored() has built its string, so that cost stays out of the measurement,
        // while everything Build allocates counts towards the 16 MB limit. The counter covers this
        // thread only, so tests running in parallel don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var key = Build(services, size: 256);

        var errors = ((Keysmith.Engine.Diagnostics.MemoryLog)services.Log).Errors;
        // The noise case guards the other side: a limit set too tight would refuse a genuine
        // painting. It returns before the allocation check, which applies to refusals only.
        if (refusal == null)
        {
            Assert.Empty(errors);
            Assert.NotSame(key.Designer, key.Cap.meshRender.SharedMaterial);
            return;
        }
        Assert.Same(key.Designer, key.Cap.meshRender.SharedMaterial);
        Assert.Contains(errors, line => line.StartsWith("stored painting of KeyQ") && line.Contains(refusal));
        // Only the refusal's scratch: nothing near the 64 MB a whole inflate takes.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, what);
    }

    [Fact]
    public void Enable_switches_the_key_on_and_Disable_stores_the_painting_then_switches_it_off()
    {
        var services = SceneServices.InMemory(1);
        var key = Build(services);
        var cap = key.Cap;

        cap.Enable();
        Assert.True(cap.linearAnimator.Enabled && cap.paintableTexture.Enabled && cap.colorCounter.Enabled && cap.paintable.Enabled);
        // Filling the current texture directly takes the place of brush strokes.
        cap.paintableTexture.Current.Fill(Color.Blue.ToColor32());
        cap.Disable();

        Assert.False(cap.linearAnimator.Enabled || cap.paintableTexture.Enabled || cap.colorCounter.Enabled || cap.paintable.Enabled);
        Assert.True(services.Settings.HasKey("KeyQ"));

        // The next start shows the painting.
        var again = Build(services);
        Assert.Equal(Color.Blue.ToColor32(), again.Cap.meshRender.Material.MainTexture.GetPixel(2, 2));
    }

    [Fact]
    public void Disable_before_any_painting_leaves_an_earlier_stored_painting_alone()
    {
        var services = SceneServices.InMemory(1);
        // At 2 x 2 this doesn't fit the 4 x 4 key, so loading refuses it, and the stored text must
        // still survive unchanged.
        var earlier = StoredPng(2, 2, Color.Green);
        services.Settings.SetString("KeyQ", earlier);
        var fresh = SceneServices.InMemory(1);

        Build(services).Cap.Disable();
        // With nothing stored, Disable must not create an entry either, or a key that was never
        // painted would gain one.
        Build(fresh).Cap.Disable();

        Assert.Equal(earlier, services.Settings.GetString("KeyQ"));
        Assert.False(fresh.Settings.HasKey("KeyQ"));
    }
}
