using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Physics;

namespace Keysmith.Tests.Engine.Physics;

/// <summary>A loaded scene with a static floor whose top is at y = 0, and helpers to drop things on it.</summary>
sealed class PhysicsRig : IDisposable
{
    public const float Frame = 0.0166f;
    public Scene Scene { get; } = new(SceneServices.InMemory(1));
    public GameObject Floor { get; }

    /// <param name="loaded">False leaves loading to the test, so what it adds is built with the scene.</param>
    public PhysicsRig(float floorSize = 60f, bool loaded = true)
    {
        Floor = Scene.CreateObject("Floor");
        Floor.Tag = "Desk";
        Floor.Transform.Position = new Vector3(0, -1, 0);
        Floor.AddComponent<BoxCollider>().Size = new Vector3(floorSize, 2, floorSize);
        if (loaded) Scene.Load();
    }

    public void Step(int frames) { for (int i = 0; i < frames; i++) Scene.Step(Frame); }

    /// <summary>A slanted chunk like a piece of a broken key cap: a skewed box, so it has no flat face straight down.</summary>
    public static Mesh Chunk(float w, float h, float d, float skew)
    {
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            float x = (i & 1) == 0 ? -w / 2 : w / 2, y = (i & 2) == 0 ? -h / 2 : h / 2, z = (i & 4) == 0 ? -d / 2 : d / 2;
            if (y > 0) x += skew;
            if (z > 0 && x > 0) y += skew * 0.3f;
            v[i] = new Vector3(x + 0.7f, y, z); // off-centre, as pieces cut from a whole key are
        }
        var m = new Mesh
        {
            Vertices = v,
            Triangles = new[] { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 },
        };
        m.MarkChanged();
        return m;
    }

    public GameObject Fragment(Mesh mesh, Vector3 position, Vector3 euler, bool kinematic = false)
    {
        var go = Scene.CreateObject("Fragment");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        go.AddComponent<MeshRenderer>().Mesh = mesh;
        go.AddComponent<MeshCollider>().Convex = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return go;
    }

    /// <summary>The lowest point of an object's mesh in the world.</summary>
    public static float Lowest(GameObject go)
    {
        var mesh = go.GetComponent<MeshRenderer>().Mesh;
        float low = float.MaxValue;
        foreach (var v in mesh.Vertices) low = MathF.Min(low, go.Transform.TransformPoint(v).Y);
        return low;
    }

    public void Dispose() => Scene.Dispose();
}

/// <summary>Writes down every contact its object is told about.</summary>
sealed class ContactLog : Component
{
    public readonly List<Contact> Contacts = new();
    protected internal override void OnContactEnter(Contact contact) => Contacts.Add(contact);
}
