/*
 * Checks what OrnamentSetup.Install puts into a scene: a KeyModel whose ornaments, pictures and
 * base textures go together, and pickers that take over from what the switchboard held before. The
 * tests call Install on a bare scene with a canvas and then load it, so the new objects are in
 * place when the scene starts. Sizes are worked out from mesh bounds and scales, without playing
 * the stages.
 */
using System.Numerics;
using Keysmith.Content;
using Keysmith.Content.Meshes;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Resin;

public class OrnamentCatalogueTests : Keysmith.Tests.Core.FreshStatics
{
    static (Scene scene, KeyModel model, OrnamentRefs refs) Install()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var canvas = scene.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        var refs = OrnamentSetup.Install(scene, new DeskRefs { CanvasRoot = canvas }, new KeyboardRefs());
        scene.Load();
        return (scene, KeyModel.instance, refs);
    }

    [Fact]
    public void The_catalogue_holds_13_named_ornaments_with_pictures_and_distinct_base_finishes()
    {
        var (_, model, refs) = Install();

        Assert.Equal(13, model.ornaments.Length);
        // Pictures are looked up by the ornament's index, so the arrays must match in length.
        Assert.Equal(model.ornaments.Length, model.ornamentSprites.Length);
        Assert.Equal(13, model.ornaments.Select(o => o.Name).Distinct().Count());
        Assert.All(model.ornaments, o =>
        {
            Assert.False(o.ActiveInHierarchy); // the templates never show themselves
            // The mesh must sit on the first child, since the offer scales that child and leaves
            // the root at 1.
            Assert.True(o.GetComponent<MeshRenderer>() == null && o.Transform.GetChild(0).GetComponent<MeshRenderer>()?.Mesh?.VertexCount > 0);
        });
        Assert.All(model.ornamentSprites, s => Assert.Contains(s.Texture.Pixels, p => p.a > 0));

        Assert.True(model.baseTextures.Length >= 6);
        var looks = model.baseTextures.Select(Average).ToArray();
        for (int i = 0; i < looks.Length; i++)
            for (int j = i + 1; j < looks.Length; j++)
                Assert.True(Vector3.Distance(looks[i], looks[j]) > 0.05f, $"{model.baseTextures[i].Name} and {model.baseTextures[j].Name} look alike");
        // A cast key stores the index of its base in the catalogue: the picker offers the very same objects.
        Assert.Equal(model.baseTextures, refs.BaseSelector.baseTextures);
    }

    /// <summary>
    /// Mean colour with channels from 0 to 1, alpha left out. The 0.05 asked for between two means
    /// is about 13 of 255 steps in one channel; textures that differ only in pattern count as
    /// alike.
    /// </summary>
    static Vector3 Average(Texture2D t)
    {
        var sum = Vector3.Zero;
        foreach (var p in t.Pixels) sum += new Vector3(p.r, p.g, p.b) / 255f;
        return sum / t.Pixels.Length;
    }

    [Fact]
    public void An_ornament_is_the_same_size_inside_a_key_brought_home_and_one_restored_and_fits_inside_a_letter_key()
    {
        var (scene, model, _) = Install();
        foreach (var template in model.ornaments)
        {
            var mesh = template.Transform.GetChild(0).GetComponent<MeshRenderer>().Mesh;
            float templateChild = template.Transform.GetChild(0).LocalScale.X;
            // Brought home: offered with the charm at 1.5, shrunk with the key from 2.75; restored: a copy at 0.05.
            var home = (mesh.BoundsMax - mesh.BoundsMin) * 1.5f / 2.75f;
            // Only the scales differ: 1.5 / 2.75 is 0.545, so the template's child has to be
            // scaled by about 0.545 / 0.05 = 10.9. A change to any of these numbers needs the
            // template changed with it.
            var restored = (mesh.BoundsMax - mesh.BoundsMin) * templateChild * 0.05f;
            Assert.True(Vector3.Distance(home, restored) < 1e-3f, template.Name);
            // A letter key at mid-height is about 1.3 across and 1.3 tall.
            Assert.InRange(MathF.Max(home.X, home.Z), 0.5f, 1.1f);
            Assert.InRange(home.Y, 0.05f, 0.5f);
            // This is the width before the division by 2.75, so together with the 1.1 limit above
            // a charm may be 1.8 to about 3.0 wide here.
            Assert.InRange(1.5f * MathF.Max(mesh.BoundsMax.X - mesh.BoundsMin.X, mesh.BoundsMax.Z - mesh.BoundsMin.Z), 1.8f, 3.5f); // dragged, 20 units ahead
        }
    }

    [Fact]
    public void The_pickers_replace_the_switchboards_stand_ins_and_start_hidden()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var canvas = scene.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        var switchboard = scene.CreateObject("Painters").AddComponent<Painters>();
        var standIn = scene.CreateObject("Ornament Picker stand-in");
        switchboard.ornamentPicker = standIn;

        var refs = OrnamentSetup.Install(scene, new DeskRefs { CanvasRoot = canvas }, new KeyboardRefs());
        scene.Load();
        scene.Step(0.02f);

        Assert.Same(refs.OrnamentPicker, switchboard.ornamentPicker);
        Assert.Same(refs.OrnamentHolder, switchboard.ornamentHolder);
        Assert.Same(refs.TexturePicker, switchboard.texturePicker);
        Assert.True(standIn.IsDestroyed);
        Assert.False(refs.OrnamentPicker.ActiveSelf);
        Assert.False(refs.TexturePicker.ActiveSelf);
        // With the Key layer in the mask, the ray cast on release passes through keys to the mold.
        Assert.All(refs.Slots, s => Assert.NotEqual(0, s.toIgnore & Layers.Mask(Layers.Key)));
    }
}
