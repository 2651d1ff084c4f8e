using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Physics;
using Keysmith.Resin;

namespace Keysmith.Tests.Resin;

public class BreakableKeyTests : Keysmith.Tests.Core.FreshStatics
{
    sealed class Fixture
    {
        public Scene Scene;
        public BreakableKey Key;
        public Material Resin, Authored;
        public Texture2D[] Textures;
        public GameObject[] Ornaments;
        public GameObject Fragments;
    }

    /// <summary>A resin key named Enter with a base, one fragment, and a catalogue of two textures and two ornaments.</summary>
    static Fixture Build(SceneServices services, int keys = 1)
    {
        var f = new Fixture { Scene = new Scene(services) };
        var scene = f.Scene;
        var model = scene.CreateObject("catalogue").AddComponent<Keysmith.Core.KeyModel>();
        f.Textures = new[] { new Texture2D(1, 1, Color.Red, "red"), new Texture2D(1, 1, Color.Blue, "blue") };
        var templates = scene.CreateObject("templates");
        f.Ornaments = new[] { scene.CreateObject("Star", templates.Transform), scene.CreateObject("Moon", templates.Transform) };
        templates.SetActive(false);
        model.baseTextures = f.Textures;
        model.ornaments = f.Ornaments;
        f.Resin = new Material("resin", "Resin") { Transparent = true };
        f.Authored = new Material("authored");
        for (int i = 0; i < keys; i++)
        {
            var go = scene.CreateObject("Enter");
            var key = go.AddComponent<BreakableKey>();
            key.meshRender = go.AddComponent<MeshRenderer>();
            key.meshRender.SharedMaterial = f.Authored;
            key.baseMesh = scene.CreateObject("base", go.Transform).AddComponent<MeshRenderer>();
            key.baseMesh.SharedMaterial = f.Authored;
            key.NewKeyMaterial = f.Resin;
            f.Fragments = scene.CreateObject("fragments", go.Transform);
            key.pieces = new[] { scene.CreateObject("piece", f.Fragments.Transform).AddComponent<Rigidbody>() };
            f.Key ??= key;
        }
        scene.Load();
        scene.Step(0.1f);
        return f;
    }

    static string Stored(int ornament, Color c, int texture) => new BreakableData { ornament = ornament, color = c, texture = texture }.ToJson();

    [Theory]
    [InlineData(1, 1, "Moon(Clone)", 1)]
    [InlineData(-1, -1, "Star(Clone)", 0)]
    [InlineData(7, 9, "Star(Clone)", 0)] // a catalogue shortened since: the first entries
    public void A_stored_look_is_restored_at_resin_alpha(int ornament, int texture, string copyName, int textureIndex)
    {
        var services = SceneServices.InMemory(1);
        services.Settings.SetString("Enter_break", Stored(ornament, new Color(1, 0.5f, 0, 0.9f), texture));

        var f = Build(services);

        var own = f.Key.meshRender.Material;
        Assert.Equal("Resin", own.Shader);
        Assert.Equal(new Color(1, 0.5f, 0, 0.4f), own.Color);
        Assert.Equal(Color.White, f.Resin.Color); // the shared resin material stays untinted
        Assert.Same(f.Textures[textureIndex], f.Key.baseMesh.Material.MainTexture);
        Assert.Null(f.Authored.MainTexture); // the base got its own instance
        var copy = f.Key.Transform.Find(copyName);
        Assert.NotNull(copy);
        Assert.Equal(Vector3.One * 0.05f, copy.LocalScale);
        Assert.Equal(90f, copy.LocalEulerAngles.Y, 0.01f);
        Assert.False(f.Fragments.ActiveSelf);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    public void An_unreadable_stored_look_keeps_the_authored_look(string stored)
    {
        var services = SceneServices.InMemory(1);
        services.Settings.SetString("Enter_break", stored);

        var f = Build(services);

        Assert.Same(f.Authored, f.Key.meshRender.SharedMaterial);
        Assert.Single(((Keysmith.Engine.Diagnostics.MemoryLog)f.Scene.Log).Errors);
    }

    [Fact]
    public void Stored_form_is_the_three_fields_in_order()
    {
        var json = Stored(3, new Color(1, 0.5f, 0, 0.4f), 2);
        Assert.Equal("{\"ornament\":3,\"color\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":0.4},\"texture\":2}", json);
        var back = BreakableData.FromJson("{\"ornament\":3,\"color\":{\"r\":1.0,\"g\":0.5,\"b\":0.0,\"a\":0.4},\"texture\":2}");
        Assert.Equal((3, 2), (back.ornament, back.texture));
        Assert.Equal(new Color(1, 0.5f, 0, 0.4f), back.color);
    }

    [Fact]
    public void Casting_tints_only_this_key_and_a_hidden_ornament_copy_stays_hidden()
    {
        var f = Build(SceneServices.InMemory(1), keys: 2);
        var keys = f.Scene.FindObjectsOfType<BreakableKey>();
        var ornament = f.Scene.Instantiate(f.Ornaments[1]); // the ornament embedded in the mold
        ornament.SetActive(false);
        ornament.Transform.LocalEulerAngles = new Vector3(0, 0, 30);

        keys[0].SetMat(f.Textures[1], Color.Green, ornament);

        Assert.Equal(new Color(0, 1, 0, 0.4f), keys[0].meshRender.Material.Color);
        Assert.Same(f.Authored, keys[1].meshRender.SharedMaterial);
        var copy = keys[0].Transform.Find("Moon(Clone)(Clone)");
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, copy.LocalPosition);
        Assert.Equal(30f, copy.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void Fragments_replace_the_cap_fall_when_struck_and_the_cap_returns_home()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var keyObject = scene.CreateObject("Enter");
        var key = keyObject.AddComponent<BreakableKey>();
        key.meshRender = keyObject.AddComponent<MeshRenderer>();
        key.mCollider = keyObject.AddComponent<BoxCollider>();
        var group = scene.CreateObject("fragments", keyObject.Transform);
        key.pieces = new[] { scene.CreateObject("a", group.Transform).AddComponent<Rigidbody>(), scene.CreateObject("b", group.Transform).AddComponent<Rigidbody>() };
        group.SetActive(false);
        scene.Load();
        scene.Step(0.1f);

        key.Enable();
        Assert.True(group.ActiveSelf);
        Assert.False(key.meshRender.Enabled);

        key.Break();
        key.Break();
        Assert.False(key.mCollider.Enabled);
        Assert.All(key.pieces, p => Assert.False(p.IsKinematic));
        float y = key.pieces[0].Transform.Position.Y;
        scene.Step(0.1f);
        Assert.True(key.pieces[0].Transform.Position.Y < y);

        key.DoneBreaking();
        Assert.All(key.pieces, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.True(group.ActiveSelf);

        key.Disable();
        Assert.False(group.ActiveSelf);
        Assert.True(key.meshRender.Enabled);
        Assert.True(key.mCollider.Enabled);
        Assert.True(scene.Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit));
        Assert.Same(key.mCollider, hit.Collider);
    }

    [Fact]
    public void A_key_without_fragments_is_enabled_and_disabled_safely()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var key = scene.CreateObject("Space").AddComponent<BreakableKey>();
        scene.Load();
        key.Enable(); key.Break(); key.DoneBreaking(); key.Disable();
        Assert.Empty(((Keysmith.Engine.Diagnostics.MemoryLog)scene.Log).Errors);
    }
}
