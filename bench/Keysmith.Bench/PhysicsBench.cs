using System.Diagnostics;
using System.Numerics;
using Keysmith.Content;
using Keysmith.Content.Meshes;
using Keysmith.Engine;
using Keysmith.Engine.Physics;

namespace Keysmith.Bench;

/// <summary>
/// One physics step with ten convex pieces of the largest key (the space bar) tumbling onto a box
/// floor and off each other, kicked up again now and then so all keep moving: time per step (mean
/// and p99) and managed bytes allocated per step once warm.
/// </summary>
public static class PhysicsBench
{
    const int Pieces = 10, Warm = 200, Measured = 3000, KickEvery = 45;

    public static int Run()
    {
        var scene = new Scene(SceneServices.InMemory(5));
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -1, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80, 2, 40);

        var shape = KeyboardLayout.Keys.MaxBy(k => k.Shape.Width).Shape;
        var key = Keysmith.Content.Meshes.KeycapMesh.Build(shape);
        var bodies = new List<Rigidbody>();
        foreach (var mesh in Slices(key, Pieces))
        {
            var go = scene.CreateObject("Piece");
            go.Transform.Position = new Vector3(0, 2 + bodies.Count * 0.8f, 0);
            go.Transform.EulerAngles = new Vector3(bodies.Count * 17, bodies.Count * 29, 0);
            go.AddComponent<MeshCollider>().Mesh = mesh;
            go.GetComponent<MeshCollider>().Convex = true;
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = false;
            bodies.Add(rb);
        }
        scene.Load();
        Console.WriteLine($"largest key {key.BoundsSize.X:0.0} x {key.BoundsSize.Y:0.0} x {key.BoundsSize.Z:0.0}, {key.VertexCount} vertices, in {Pieces} pieces");

        var physics = scene.Physics;
        var random = new GameRandom(3);
        void Kick(int step)
        {
            if (step % KickEvery != 0) return;
            foreach (var rb in bodies)
                rb.AddImpulse(new Vector3(random.Range(-2f, 2f), random.Range(4f, 8f), random.Range(-2f, 2f)), rb.Transform.Position + new Vector3(random.Range(-3f, 3f), 0, 0.5f));
        }

        for (int i = 0; i < Warm; i++) { Kick(i); physics.Simulate(physics.FixedTimeStep); }

        var times = new double[Measured];
        var watch = new Stopwatch();
        int sleeping = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++)
        {
            Kick(i);
            watch.Restart();
            physics.Simulate(physics.FixedTimeStep);
            times[i] = watch.Elapsed.TotalMilliseconds;
            foreach (var rb in bodies) if (rb.IsSleeping) sleeping++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"physics step: mean {times.Average():0.000} ms, p50 {times[Measured / 2]:0.000} ms, p99 {times[Measured * 99 / 100]:0.000} ms, max {times[^1]:0.000} ms");
        Console.WriteLine($"allocated: {allocated / (double)Measured:0.0} B per step; asleep {sleeping / (double)(Measured * Pieces):P0} of piece-steps");
        scene.Dispose();
        return 0;
    }

    /// <summary>The key's vertices cut into slabs along its length: each slab's hull is one piece, offset where it sat in the key.</summary>
    static IEnumerable<Mesh> Slices(Mesh key, int count)
    {
        var size = key.BoundsSize;
        int axis = size.X >= size.Z ? 0 : 2;
        float min = key.BoundsMin[axis], width = size[axis] / count;
        for (int s = 0; s < count; s++)
        {
            float lo = min + s * width, hi = lo + width;
            // The slab's vertices, and every vertex pulled onto the two cut planes to close the cut faces.
            var verts = new List<Vector3>();
            foreach (var v in key.Vertices)
            {
                if (v[axis] >= lo && v[axis] <= hi) verts.Add(v);
                var a = v; a[axis] = lo; verts.Add(a);
                var b = v; b[axis] = hi; verts.Add(b);
            }
            var mesh = new Mesh { Vertices = verts.ToArray(), Triangles = Array.Empty<int>() };
            mesh.MarkChanged();
            yield return mesh;
        }
    }
}
