using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Physics;
using Keysmith.Engine.Rendering;
using Keysmith.Showcase;

namespace Keysmith.Tests.Showcase;

/// <summary>
/// Stands in for the rigid-body layer's contacts in these tests: each frame, after the blower has been
/// steered, every key whose bounds its enabled air box newly overlaps is reported to the blower the way
/// the physics step reports a contact.
/// </summary>
public sealed class AirContacts : Component
{
    public Blower blower;
    public BoxCollider air;
    public Transform[] keys = Array.Empty<Transform>();
    readonly HashSet<Transform> _touching = new();

    protected override void LateUpdate()
    {
        if (air == null || !air.IsActiveAndEnabled) { _touching.Clear(); return; }
        var (lo, hi) = AirBounds(air);
        foreach (var key in keys)
        {
            bool touching = Overlaps(lo, hi, key);
            if (!touching) { _touching.Remove(key); continue; }
            if (!_touching.Add(key)) continue;
            var other = key.GameObject.GetComponent<Collider>();
            ((Component)blower).OnContactEnter(new Contact(air, other, key.Position, Vector3.UnitY));
        }
    }

    /// <summary>The world bounds of a box collider whose object is not turned.</summary>
    public static (Vector3 lo, Vector3 hi) AirBounds(BoxCollider box)
    {
        var c = box.Transform.TransformPoint(box.Center);
        var half = box.Size * 0.5f * box.Transform.LossyScale;
        return (c - half, c + half);
    }

    public static bool Overlaps(Vector3 lo, Vector3 hi, Transform key)
    {
        var mesh = key.GameObject.GetComponent<MeshRenderer>().Mesh;
        var klo = key.Position + mesh.BoundsMin;
        var khi = key.Position + mesh.BoundsMax;
        return lo.X < khi.X && hi.X > klo.X && lo.Y < khi.Y && hi.Y > klo.Y && lo.Z < khi.Z && hi.Z > klo.Z;
    }

    /// <summary>Puts the stand-in on the scene's blower.</summary>
    public static AirContacts Attach(BlowController controller)
    {
        var blower = controller.blower.GameObject.GetComponent<Blower>();
        var contacts = controller.blower.GameObject.AddComponent<AirContacts>();
        contacts.blower = blower;
        contacts.air = (BoxCollider)blower.collider;
        contacts.keys = controller.keys;
        return contacts;
    }
}
