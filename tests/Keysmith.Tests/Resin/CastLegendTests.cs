using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.Resin;

namespace Keysmith.Tests.Resin;

public class CastLegendTests : Keysmith.Tests.Core.FreshStatics
{
    const int Size = 32;
    static readonly Color Light = Color.FromHex("#f7f3ea"), Dark = Color.FromHex("#3b3f4a");

    sealed class Fixture
    {
        public Scene Scene;
        public BreakableKey Key;
        public Texture2D[] Bases;
    }

    /// <summary>A resin key named Enter whose legend is a block of texels 10..19, with a white and a black base texture.</summary>
    static Fixture Build(SceneServices services, bool legend = true)
    {
        var f = new Fixture { Scene = new Scene(services) };
        var model = f.Scene.CreateObject("catalogue").AddComponent<KeyModel>();
        f.Bases = new[] { new Texture2D(4, 4, Color.White, "white"), new Texture2D(4, 4, Color.Black, "black") };
        model.baseTextures = f.Bases;
        model.ornaments = new[] { f.Scene.CreateObject("Star") };
        model.ornaments[0].SetActive(false);
        var go = f.Scene.CreateObject("Enter");
        f.Key = go.AddComponent<BreakableKey>();
        f.Key.meshRender = go.AddComponent<MeshRenderer>();
        f.Key.meshRender.SharedMaterial = new Material("authored");
        f.Key.baseMesh = f.Scene.CreateObject("base", go.Transform).AddComponent<MeshRenderer>();
        f.Key.baseMesh.SharedMaterial = new Material("base");
        f.Key.NewKeyMaterial = new Material("resin", "Resin") { Transparent = true };
        if (legend)
        {
            var l = go.AddComponent<KeyLegend>();
            l.mark = (w, h) =>
            {
                var m = new InkMark(w, h, 4, 4, 26, 26);
                for (int y = 10; y < 20; y++)
                    for (int x = 10; x < 20; x++)
                        m.Add(x, y, 1f);
                return m;
            };
            l.style = new InkStyle(Light, Dark, 2, 0.8f, 4);
            (l.width, l.height) = (Size, Size);
        }
        f.Scene.Load();
        f.Scene.Step(0.1f);
        return f;
    }

    [Theory]
    [InlineData(1f, 0.95f, 0.6f, 0, false)]    // a pale dye over a white base: dark letters
    [InlineData(0.1f, 0.15f, 0.4f, 0, true)]   // a deep blue one: light letters
    [InlineData(1f, 0.95f, 0.6f, 1, true)]     // the pale dye over a black base reads dark: light letters
    public void A_cast_key_carries_its_legend_in_its_main_texture_in_the_ink_that_stands_out_from_the_cast(
        float r, float g, float b, int baseTexture, bool lightInk)
    {
        var f = Build(SceneServices.InMemory(1));

        f.Key.SetMat(f.Bases[baseTexture], new Color(r, g, b, 1f), null);

        var own = f.Key.meshRender.Material;
        Assert.Equal(("Resin", 0.4f), (own.Shader, own.Color.a));
        var print = own.MainTexture;
        Assert.NotNull(print);
        Assert.Equal((Size, Size), (print.Width, print.Height));
        // Under the legend the texel is all ink (alpha 0: nothing of it is resin), in the ink that stands out.
        var ink = (lightInk ? Light : Dark).ToColor32();
        Assert.Equal(new Color32(ink.r, ink.g, ink.b, 0), print.GetPixel(15, 15));
        // Its rim, of the other ink, partly covers the texel next to it; away from it is resin alone.
        var rim = print.GetPixel(15, 21);
        Assert.InRange(rim.a, (byte)1, (byte)254);
        Assert.Equal(new Color32(255, 255, 255, 255), print.GetPixel(2, 2));
        Assert.Equal(new Color32(255, 255, 255, 255), print.GetPixel(15, 28));
    }

    [Fact]
    public void A_stored_cast_shows_its_legend_from_the_start_and_the_stored_record_keeps_its_three_fields()
    {
        var services = SceneServices.InMemory(1);
        const string record = "{\"ornament\":0,\"color\":{\"r\":0.1,\"g\":0.15,\"b\":0.4,\"a\":0.4},\"texture\":0}";
        services.Settings.SetString("Enter_break", record);

        var f = Build(services);

        var print = f.Key.meshRender.Material.MainTexture;
        Assert.NotNull(print);
        Assert.Equal(0, print.GetPixel(15, 15).a);

        // Cast again and home: the same texture is printed anew, and the record is written as before.
        f.Key.Enable();
        f.Key.SetMat(f.Bases[0], new Color(0.1f, 0.15f, 0.4f, 1f), null);
        Assert.Same(print, f.Key.meshRender.Material.MainTexture);
        f.Key.Disable();
        Assert.Equal("{\"ornament\":-1,\"color\":{\"r\":0.1,\"g\":0.15,\"b\":0.4,\"a\":0.4},\"texture\":0}", services.Settings.GetString("Enter_break"));
    }

    [Fact]
    public void A_cast_key_without_a_legend_is_resin_alone()
    {
        var f = Build(SceneServices.InMemory(1), legend: false);
        f.Key.SetMat(f.Bases[0], Color.Red, null);
        Assert.Null(f.Key.meshRender.Material.MainTexture);
    }
}
