/*
 * Covers the life of a painting outside the brush: saving it to the scene's settings, reading it
 * back as PNG bytes, and keeping the designer's material and restored textures untouched. Save
 * writes under the key's name, LoadBytes turns the stored text into bytes and logs what it cannot
 * read, and Texture2D.FromPng rebuilds the pixels for comparison with the rig's.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Tests.Engine.Painting;

public class StoredPaintingTests
{
    [Fact]
    public void A_saved_painting_loads_back_texel_for_texel()
    {
        var rig = new PaintRig();
        rig.AddPainter<PaintSphere>(new Color(0.2f, 0.6f, 0.9f), 0.4f).PaintAt(rig.Paintable, new Vector3(0, 0.5f, 0));

        rig.Texture.Save("Key A");

        var bytes = PaintableTexture.LoadBytes(rig.Scene.Settings, "Key A", rig.Log);
        var loaded = Texture2D.FromPng(bytes);
        Assert.NotNull(loaded);
        Assert.Equal((PaintRig.Size, PaintRig.Size), (loaded.Width, loaded.Height));
        Assert.Equal(rig.Pixels, loaded.Pixels);
        Assert.Empty(rig.Log.Errors);
    }

    [Theory]
    [InlineData(false, "Key A")]
    [InlineData(true, "")]
    [InlineData(true, null)]
    public void Nothing_is_saved_before_activation_or_without_a_name(bool activated, string name)
    {
        var rig = new PaintRig(activated);
        // An earlier value is stored first, so a save that should do nothing is caught if it
        // overwrites or removes it.
        rig.Scene.Settings.SetString("Key A", "earlier");

        rig.Texture.Save(name);

        Assert.Equal("earlier", rig.Scene.Settings.GetString("Key A"));
        Assert.False(rig.Scene.Settings.HasKey(""));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("not Base64 at all!", true)]
    [InlineData("QUJD=", true)]
    public void Absent_empty_or_unreadable_stored_paintings_load_as_no_bytes(string stored, bool reported)
    {
        // A missing or empty entry is a normal state and stays silent, while text that is not
        // Base64 logs one error. The last case fails on length alone: five characters are not a
        // multiple of four.
        var rig = new PaintRig();
        if (stored != null) rig.Scene.Settings.SetString("Key A", stored);

        Assert.Empty(PaintableTexture.LoadBytes(rig.Scene.Settings, "Key A", rig.Log));
        Assert.Equal(reported ? 1 : 0, rig.Log.Errors.Count);
    }

    [Fact]
    public void Painting_uses_a_copy_on_the_renderers_own_material_and_clear_restores_it()
    {
        var rig = new PaintRig();
        Assert.Same(rig.Texture.Current, rig.Renderer.Material.MainTexture);
        Assert.NotSame(rig.Shared, rig.Renderer.Material);
        Assert.NotSame(rig.Texture.Current, rig.Shared.MainTexture);

        rig.AddPainter<ReplacePainter>(Color.Red, 5f).PaintAt(rig.Paintable, Vector3.Zero);
        // Shows that paint really landed; otherwise the checks after Clear would pass on a texture
        // that was never changed.
        Assert.NotEqual(PaintRig.Base, rig.Pixels[rig.Map.CoveredTexels[0]]);
        rig.Texture.Clear();
        Assert.All(rig.Pixels, p => Assert.Equal(PaintRig.Base, p));
        Assert.All(rig.Shared.MainTexture.Pixels, p => Assert.Equal(PaintRig.Base, p));
    }

    [Fact]
    public void A_painting_restored_onto_the_material_after_activation_is_the_one_painted()
    {
        var rig = new PaintRig();
        var restored = new Texture2D(PaintRig.Size, PaintRig.Size, Color.Blue, "restored");
        // Replaces the texture behind PaintableTexture's back, after activation has already made
        // its own copy.
        rig.Renderer.Material.MainTexture = restored;

        rig.AddPainter<ReplacePainter>(Color.Red, 0.3f).PaintAt(rig.Paintable, new Vector3(0, 0.5f, 0));

        Assert.Same(rig.Texture.Current, rig.Renderer.Material.MainTexture);
        // Blue and red together show that the dab went on top of the restored picture, while
        // restored itself stays wholly blue because painting worked on a copy.
        Assert.Contains(new Color32(0, 0, 255, 255), rig.Pixels);
        Assert.Contains(new Color32(255, 0, 0, 255), rig.Pixels);
        Assert.All(restored.Pixels, p => Assert.Equal(new Color32(0, 0, 255, 255), p));
    }
}
