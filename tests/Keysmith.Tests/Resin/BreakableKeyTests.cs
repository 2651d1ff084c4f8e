using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Physics;
using Keysmith.Resin;

namespace Keysmith.Tests.Resin;

public class BreakableKeyTests
{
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
