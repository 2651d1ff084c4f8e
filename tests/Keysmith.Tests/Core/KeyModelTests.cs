/*
 * Checks how KeyModel looks up ornaments and textures, and that one catalogue survives when a
 * scene holds two. Ornaments are matched by template name, so clones find their template's index,
 * while textures are matched by object identity. Both tests set the component up before Scene.Load
 * and query it afterwards.
 */
using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Tests.Core;

public class KeyModelTests : FreshStatics
{

    [Fact]
    public void Ornaments_and_textures_are_found_by_template_name_and_by_identity()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var model = scene.CreateObject("model").AddComponent<KeyModel>();
        var star = scene.CreateObject("Star");
        var moon = scene.CreateObject("Moon");
        var starAgain = scene.CreateObject("Star");
        var red = new Texture2D(2, 2, Color.Red, "red");
        var blue = new Texture2D(2, 2, Color.Blue, "blue");
        var starPic = Sprite.Create(red);
        var moonPic = Sprite.Create(blue);
        // ornaments and ornamentSprites run in parallel: index 1 is moon in one and moonPic in the
        // other, which the sprite lookups below rely on.
        model.ornaments = new[] { star, moon, starAgain };
        model.ornamentSprites = new[] { starPic, moonPic, starPic };
        model.baseTextures = new[] { red, blue };
        scene.Load();

        var placed = scene.Instantiate(moon);
        Assert.Equal("Moon(Clone)", placed.Name);
        Assert.Equal(1, model.GetIndexOfOrnament(placed));
        Assert.Equal(1, model.GetIndexOfOrnament(scene.Instantiate(placed))); // "Moon(Clone)(Clone)"
        Assert.Equal(0, model.GetIndexOfOrnament(starAgain)); // same name: the lower index
        // Names compare by exact case: "moon" does not match "Moon", and a miss gives -1.
        Assert.Equal(-1, model.GetIndexOfOrnament(scene.CreateObject("moon")));
        Assert.Same(moonPic, model.GetOrnamentSprite(placed));
        Assert.Null(model.GetOrnamentSprite(scene.CreateObject("Comet")));
        Assert.Same(moon, model.GetOrnament(1));
        Assert.Same(moonPic, model.GetOrnamentSprite(1));

        Assert.Equal(1, model.GetIndexOfTexture(blue));
        // Equal size, colour and name are not enough; a different texture object gives -1.
        Assert.Equal(-1, model.GetIndexOfTexture(new Texture2D(2, 2, Color.Blue, "blue")));
        Assert.Same(red, model.GetTexture(0));
    }

    [Fact]
    public void A_second_catalogue_removes_itself()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var first = scene.CreateObject("a").AddComponent<KeyModel>();
        var go = scene.CreateObject("b");
        go.AddComponent<KeyModel>();
        scene.Load();
        scene.Step(0.1f);
        Assert.Same(first, KeyModel.instance);
        Assert.Null(go.GetComponent<KeyModel>());
    }
}
