using System.Diagnostics;
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Bench;

/// <summary>Times the painting kit on a keycap-like mesh; see bench/README.md.</summary>
public static class PaintingBench
{
    public static int Run()
    {
        Console.WriteLine($"Painting on a keycap-like mesh ({Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription})");
        foreach (int size in new[] { 256, 512 }) Run(size);
        return 0;
    }

    static void Run(int size)
    {
        var mesh = KeycapMesh.Build();
        var bake = Stopwatch.StartNew();
        var map = SurfaceMap.For(mesh, size, size);
        bake.Stop();

        var scene = new Scene(SceneServices.InMemory(1));
        var key = scene.CreateObject("key");
        var renderer = key.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material("key") { MainTexture = new Texture2D(size, size, Color.Gray) };
        var texture = key.AddComponent<PaintableTexture>();
        var paintable = key.AddComponent<Paintable>();
        var colors = key.AddComponent<ColorCounter>();
        var changes = key.AddComponent<ChangeCounter>();
        var paintText = scene.CreateObject("paint").AddComponent<ColorCounterText>();
        paintText.Counters.Add(colors);
        paintText.Identity = new ColorIdentity(Color.Red);
        var cleanText = scene.CreateObject("clean").AddComponent<ChangeCounterText>();
        cleanText.Counters.Add(changes);
        scene.Load();

        var brush = scene.CreateObject("brush").AddComponent<PaintSphere>();
        brush.Hardness = 0.6f;
        brush.Radius = RadiusForShare(map, new Vector3(0, 0.68f, 0), 0.02f);

        var rng = new Random(5);
        var points = new Vector3[512];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3((float)rng.NextDouble() * 0.6f - 0.3f, 0.68f, (float)rng.NextDouble() * 0.6f - 0.3f);
        var palette = new[] { Color.Red, Color.Blue };

        // Warm up the paths, then time dabs that always change colour, so every texel in reach is written and reported.
        int n = 0;
        void NextDab() { Dab(brush, paintable, palette[n & 1], points[n % points.Length]); n++; }
        void Update() { paintText.TryGetPercent(out _); cleanText.TryGetPercent(out _); }
        for (int i = 0; i < 4000; i++) { NextDab(); Update(); }

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) NextDab();
        long perDabBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1000;

        double dabUs = MedianMicros(2000, NextDab);
        // The same with the counters detached, to show what reporting changes costs.
        colors.Texture = null; changes.Texture = null;
        double bareDabUs = MedianMicros(2000, NextDab);
        colors.Texture = texture; changes.Texture = texture;
        Update();
        // And with nothing left to change: the visiting cost alone.
        brush.Color = Color.Red;
        double visitUs = MedianMicros(2000, () => brush.PaintAt(paintable, points[0]));
        // Coverage update: what the counter texts do each frame after painting.
        double updateUs = MedianMicros(20000, Update);
        double frameUs = MedianMicros(2000, () => { NextDab(); Update(); });
        // A full recount, which happens only on activation, clear or a new counted colour.
        int r = 0;
        double recountUs = MedianMicros(100, () => { paintText.Identity.Color = palette[r++ & 1]; paintText.TryGetPercent(out _); });
        // A stencil region rebuilt and counted, as the decal text does each frame its key turns.
        var stencilObject = scene.CreateObject("stencil");
        stencilObject.Transform.Position = new Vector3(0, 2, 0);
        stencilObject.Transform.EulerAngles = new Vector3(90, 0, 0);
        var stencil = stencilObject.AddComponent<PaintMask>();
        stencil.Texture = new Texture2D(64, 64, Color.White);
        var regionIdentity = new ColorIdentity(Color.Red);
        colors.TryCount(regionIdentity, stencil, out _, out _);
        int turn = 0;
        double scopeUs = MedianMicros(50, () => { key.Transform.EulerAngles = new Vector3(0, turn++ * 0.1f, 0); colors.TryCount(regionIdentity, stencil, out _, out _); });

        // Upload packing: one dab's dirty rectangle, row by row, against a flat copy of as many bytes.
        var image = texture.Current;
        image.ClearDirty();
        Dab(brush, paintable, Color.Green, new Vector3(0, 0.68f, 0));
        var (rx, ry, rw, rh) = image.DirtyRegion;
        var packed = new Color32[rw * rh];
        var flat = new Color32[rw * rh];
        double regionUs = MedianMicros(100000, () => image.CopyRegion(rx, ry, rw, rh, packed));
        double flatUs = MedianMicros(100000, () => image.Pixels.AsSpan(0, flat.Length).CopyTo(flat));

        // A big soft dab, as the brush makes on a key's top face, that always changes colour.
        float small = brush.Radius;
        brush.Radius = RadiusForShare(map, new Vector3(0, 0.68f, 0), 0.2f);
        double bigUs = MedianMicros(200, NextDab);
        colors.Texture = null; changes.Texture = null;
        double bigBareUs = MedianMicros(200, NextDab);
        colors.Texture = texture; changes.Texture = texture;
        Update();

        // A big cleaning dab over ground it already cleaned: every texel in reach is looked up in the
        // clean picture and found unchanged, as the cleaning spray does most frames.
        var clean = scene.CreateObject("clean").AddComponent<ReplacePainter>();
        clean.Radius = brush.Radius;
        clean.Source = Speckled(size);
        clean.PaintAt(paintable, points[0]);
        double cleanUs = MedianMicros(200, () => clean.PaintAt(paintable, points[0]));
        brush.Radius = small;

        var (evenWorst, evenTotal) = FinishingFlow(scene, paintable, map, even: true);
        var (linearWorst, linearTotal) = FinishingFlow(scene, paintable, map, even: false);

        float share = 100f * TexelsWithin(map, new Vector3(0, 0.68f, 0), brush.Radius) / map.CoveredCount;
        Console.WriteLine();
        Console.WriteLine($"texture {size} x {size}: {map.CoveredCount} surface texels, {map.PaintedCount - map.CoveredCount} padding; map baked in {bake.Elapsed.TotalMilliseconds:0.0} ms");
        Console.WriteLine($"  dab (radius {brush.Radius:0.000}, {share:0.0} % of the surface): {dabUs:0.0} us, {perDabBytes} bytes allocated per dab");
        Console.WriteLine($"  big dab (20 % of the surface): {bigUs:0.0} us, without counters {bigBareUs:0.0} us");
        Console.WriteLine($"    without counters {bareDabUs:0.0} us; a dab that changes nothing {visitUs:0.0} us");
        Console.WriteLine($"  big cleaning dab (from a picture) over ground already clean: {cleanUs:0.0} us");
        Console.WriteLine($"  coverage update (colour text + change text): {updateUs:0.00} us; dab + update: {frameUs:0.0} us");
        Console.WriteLine($"  full recount of one colour: {recountUs:0.0} us; a stencil region rebuilt and counted: {scopeUs:0.0} us");
        Console.WriteLine($"  finishing flow over 24 frames, worst / whole: radius by texel share {evenWorst:0} / {evenTotal:0} us, radius growing evenly {linearWorst:0} / {linearTotal:0} us");
        Console.WriteLine($"  dirty region {rw} x {rh}: packed row by row {regionUs:0.00} us, flat copy of the same bytes {flatUs:0.00} us");
    }

    /// <summary>Median over seven batches of the mean time of one call, in microseconds.</summary>
    internal static double MedianMicros(int calls, Action action)
    {
        var batches = new double[7];
        var sw = new Stopwatch();
        for (int b = 0; b < batches.Length; b++)
        {
            sw.Restart();
            for (int i = 0; i < calls; i++) action();
            sw.Stop();
            batches[b] = sw.Elapsed.TotalMilliseconds * 1000 / calls;
        }
        Array.Sort(batches);
        return batches[batches.Length / 2];
    }

    /// <summary>
    /// A ring of replace paint grown from above the key's top face over 24 frames, as the finishing
    /// flow paints: its radius either by the share of texels reached or growing evenly. Median of 5.
    /// </summary>
    static (double worst, double total) FinishingFlow(Scene scene, Paintable target, SurfaceMap map, bool even)
    {
        const int Frames = 24, Bins = 256;
        var ring = scene.CreateObject("ring").AddComponent<ReplacePainter>();
        var from = new Vector3(0.1f, 0.9f, 0.05f);
        float far = 0;
        for (int i = 0; i < 8; i++)
            far = MathF.Max(far, Vector3.Distance(from, new Vector3((i & 1) == 0 ? map.BoundsMin.X : map.BoundsMax.X,
                (i & 2) == 0 ? map.BoundsMin.Y : map.BoundsMax.Y, (i & 4) == 0 ? map.BoundsMin.Z : map.BoundsMax.Z)));
        float reach = far + 0.05f;
        var counts = new int[Bins];
        var radii = new float[Frames];
        map.CountByDistance(from, 1f, reach / Bins, counts, 4);
        int total = counts.Sum();
        for (int f = 0; f < Frames; f++)
        {
            float goal = (f + 1f) / Frames * total;
            int b = 0, within = 0;
            while (b < Bins - 1 && within + counts[b] < goal) within += counts[b++];
            radii[f] = !even ? (f + 1f) / Frames * reach : f == Frames - 1 ? reach : (b + (goal - within) / Math.Max(counts[b], 1)) * reach / Bins;
        }
        var worsts = new double[5];
        var totals = new double[5];
        var sw = new Stopwatch();
        for (int run = 0; run < 5; run++)
        {
            ring.Color = (run & 1) == 0 ? Color.Green : Color.Blue;
            float done = 0;
            for (int f = 0; f < Frames; f++)
            {
                ring.InnerRadius = done;
                ring.Radius = radii[f];
                sw.Restart();
                ring.PaintAt(target, from);
                sw.Stop();
                double us = sw.Elapsed.TotalMilliseconds * 1000;
                worsts[run] = Math.Max(worsts[run], us);
                totals[run] += us;
                done = radii[f];
            }
        }
        Array.Sort(worsts);
        Array.Sort(totals);
        return (worsts[2], totals[2]);
    }

    static Texture2D Speckled(int size)
    {
        var picture = new Texture2D(size, size);
        var rng = new Random(3);
        for (int i = 0; i < picture.Pixels.Length; i++) picture.Pixels[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), 90, 255);
        return picture;
    }

    static void Dab(PaintSphere brush, Paintable target, Color color, Vector3 at)
    {
        brush.Color = color;
        brush.PaintAt(target, at);
    }

    static int TexelsWithin(SurfaceMap map, Vector3 centre, float radius)
    {
        int n = 0;
        foreach (int i in map.CoveredTexels)
            if (Vector3.DistanceSquared(map.Positions[i], centre) <= radius * radius) n++;
        return n;
    }

    internal static float RadiusForShare(SurfaceMap map, Vector3 centre, float share)
    {
        float lo = 0, hi = 2;
        for (int k = 0; k < 30; k++)
        {
            float mid = (lo + hi) / 2;
            if (TexelsWithin(map, centre, mid) < share * map.CoveredCount) lo = mid; else hi = mid;
        }
        return hi;
    }
}
