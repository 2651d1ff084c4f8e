/*
 * Checks which renderers TextureRandomizer changes on a tray and what it does without textures.
 * Build makes a tray with three caps directly under it, a stand without a KeyCap and a cap nested
 * in the first cap, then loads the scene and steps one frame. Every renderer starts with the same
 * authored material, so one that still holds that instance as its shared material was left alone.
 */
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Resin;

namespace Keysmith.Tests.Resin;

public class TextureRandomizerTests
{
    static (Scene scene, MeshRenderer[] caps, MeshRenderer plain, MeshRenderer grandchild, Material authored) Build(Texture2D[] textures)
    {
        var scene = new Scene(SceneServices.InMemory(3));
        var authored = new Material("authored");
        var tray = scene.CreateObject("tray");
        MeshRenderer Child(string name, Transform parent, bool cap)
        {
            var go = scene.CreateObject(name, parent);
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = authored;
            if (cap) go.AddComponent<KeyCap>().meshRender = r;
            return r;
        }
        var caps = new[] { Child("a", tray.Transform, true), Child("b", tray.Transform, true), Child("c", tray.Transform, true) };
        var plain = Child("stand", tray.Transform, false);
        var grandchild = Child("inner", caps[0].Transform, true);
        // Textures are assigned before Load and Step, so they are in place whichever of the two
        // makes the component act.
        tray.AddComponent<TextureRandomizer>().textures = textures;
        scene.Load();
        scene.Step(0.02f);
        return (scene, caps, plain, grandchild, authored);
    }

    [Fact]
    public void Every_standard_key_directly_under_it_gets_one_of_the_textures()
    {
        var only = new Texture2D(1, 1, Color.Green, "green");
        var (_, caps, plain, grandchild, authored) = Build(new[] { only });

        Assert.All(caps, c => Assert.Same(only, c.Material.MainTexture));
        Assert.Same(authored, plain.SharedMaterial);
        Assert.Same(authored, grandchild.SharedMaterial);
        // The shared material must stay bare, because a texture put on it would also show on the
        // stand and the nested cap.
        Assert.Null(authored.MainTexture);
    }

    [Fact]
    public void Without_textures_the_keys_keep_their_look_and_an_error_is_logged()
    {
        var (scene, caps, _, _, authored) = Build(Array.Empty<Texture2D>());

        Assert.All(caps, c => Assert.Same(authored, c.SharedMaterial));
        Assert.Single(((MemoryLog)scene.Log).Errors);
    }
}
