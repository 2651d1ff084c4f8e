using System.Numerics;
using System.Runtime.CompilerServices;

namespace Keysmith.Engine.Painting;

/// <summary>
/// The paint loop. One dab moves the sphere centre into the paintable's object space once, visits
/// only the surface-map cells its box touches and measures distances in world units, so scaled
/// keys paint the same size. Changed surface texels are gathered with their old colours and
/// handed to the texture's counters in one batch per dab, so each counter walks them in a tight
/// loop; they also grow the texture's dirty region. A big dab is shared among a few cores.
/// Nothing is allocated per dab.
/// </summary>
internal static class PaintKernel
{
    // A batch this size covers a big brush dab; a dab that changes more (a wide clean) reports in
    // several. The lists are the painting thread's own, since scenes in tests paint from several at once.
    internal const int BatchSize = 8192;

    public static bool Dab(Paintable target, Painter painter, Vector3 worldCentre) => Dab(target, painter, worldCentre, false);

    /// <summary>A dab centred on a point given in the target's object space when <paramref name="objectSpace"/>.</summary>
    public static bool Dab(Paintable target, Painter painter, Vector3 centre, bool objectSpace)
    {
        var texture = target.PaintTexture;
        texture.FollowMaterial();
        var map = texture.Surface;
        var image = texture.Current;
        float r = painter.Radius;
        if (map == null || image == null || !(r > 0)) return false;

        var toWorld = target.Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toObject)) return false;
        var c = objectSpace ? centre : Vector3.Transform(centre, toObject);
        // The world sphere is an ellipsoid in object space; its box half-sizes are r times the
        // lengths of the inverse's columns.
        var ext = r * new Vector3(
            MathF.Sqrt(toObject.M11 * toObject.M11 + toObject.M21 * toObject.M21 + toObject.M31 * toObject.M31),
            MathF.Sqrt(toObject.M12 * toObject.M12 + toObject.M22 * toObject.M22 + toObject.M32 * toObject.M32),
            MathF.Sqrt(toObject.M13 * toObject.M13 + toObject.M23 * toObject.M23 + toObject.M33 * toObject.M33));
        if (!map.CellRange(c - ext, c + ext, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)) return false;

        // Rotation and uniform scale, the usual case, lets distances be measured in object space.
        bool uniform = IsUniform(toWorld, out float scale2);
        float objectR2 = uniform ? r * r / scale2 : 0f;

        bool replaces = painter.Replaces;
        var source = painter.ReplaceSource;
        bool masked = painter.Mask != null;
        var mask = masked ? painter.Mask.Prepare(toWorld) : default;
        float r2 = r * r, invR = 1f / r;
        float inner = MathF.Min(MathF.Max(painter.InnerRadius, 0f), r), inner2 = inner * inner;
        float fullAt = painter.MaskFullAt;
        float hard = Math.Clamp(painter.Hardness, 0f, 1f);
        float invSoft = hard < 1f ? 1f / (1f - hard) : 0f;
        float strength = Math.Clamp(painter.Opacity, 0f, 1f) * Math.Clamp(painter.Color.a, 0f, 1f);
        var paint = painter.Color.ToColor32();
        if (!replaces) paint.a = 255;

        var job = t_job ??= new DabJob();
        job.Pixels = image.Pixels;
        job.Width = image.Width;
        // A texel's row without an integer division: exact for any texel index, since (i + 0.5) / width
        // stays at least 0.5 / width away from a whole number and a double is far closer than that.
        job.InvWidth = 1.0 / image.Width;
        job.Kinds = map.TexelKinds;
        // Where each texel column and row reads the source picture, worked out once a dab rather than per texel.
        job.SourcePixels = null;
        if (source != null) SourceLookup(source, image.Width, image.Height, out job.SourcePixels, out job.SourceColumn, out job.SourceRow);
        job.Map = map;
        job.Centre = c;
        job.ToWorld = toWorld;
        job.Uniform = uniform;
        job.Scale2 = scale2;
        job.ObjectR2 = objectR2;
        job.R2 = r2;
        job.Inner2 = inner2;
        job.InvR = invR;
        job.Hard = hard;
        job.InvSoft = invSoft;
        job.Strength = strength;
        job.Paint = paint;
        job.HasSource = source != null;
        job.Replaces = replaces;
        job.Masked = masked;
        job.Mask = mask;
        job.FullAt = fullAt;
        // A growing ring (the finishing flow) leaves alone everything nearer than its inner radius:
        // runs of cells wholly inside it are skipped rather than walked texel by texel, and so are
        // cells wholly beyond its outer radius (a thin ring's box holds far more of those than a dab's).
        job.ObjectInner2 = uniform ? inner2 / scale2 : 0f;
        job.InnerObject2 = uniform && inner > 0f ? inner2 / scale2 * (1f - 1e-3f) : 0f;
        job.OuterObject2 = objectR2 * (1f + 1e-3f);
        job.X0 = x0;
        job.X1 = x1;
        job.Y0 = y0;
        job.Rows = y1 - y0 + 1;
        job.Z0 = z0;
        job.Texture = texture;
        bool any;
        int minX, minY, maxX, maxY;
        try { any = job.Run((z1 - z0 + 1) * job.Rows, out minX, out minY, out maxX, out maxY); }
        finally { job.LetGo(); }
        if (!any) return false;
        image.MarkDirty(minX, minY, maxX - minX + 1, maxY - minY + 1);
        return true;
    }

    [ThreadStatic] static DabJob t_job;

    /// <summary>A dab over this many surface entries or more is shared among a few cores.</summary>
    internal const int SharedFrom = 12000;
    /// <summary>At most this many cores work one dab: beyond it the hand-off costs more than it saves.</summary>
    internal const int MaxShares = 4;

    /// <summary>Off, every dab is walked alone (tests compare the two).</summary>
    internal static bool ShareBigDabs = true;
    /// <summary>Dabs shared among cores so far.</summary>
    internal static int SharedDabs;

    /// <summary>
    /// One dab's settings and the walk over its cells. A big dab is cut into runs of cell rows, each
    /// walked on its own core into its own list of changes; texels belong to one cell each, so the runs
    /// never touch the same texel, and the counters hear every list on the painting thread afterwards.
    /// </summary>
    sealed class DabJob
    {
        public Color32[] Pixels;
        public int Width;
        public double InvWidth;
        public byte[] Kinds;
        public Color32[] SourcePixels;
        public int[] SourceColumn, SourceRow;
        public SurfaceMap Map;
        public PaintableTexture Texture;
        public Vector3 Centre;
        public Matrix4x4 ToWorld;
        public bool Uniform, HasSource, Replaces, Masked;
        public float Scale2, ObjectR2, R2, Inner2, InvR, Hard, InvSoft, Strength, FullAt;
        public float ObjectInner2, InnerObject2, OuterObject2;
        public Color32 Paint;
        public PaintMask.Sampler Mask;
        public int X0, X1, Y0, Rows, Z0;

        /// <summary>Held between dabs, the job would keep the last key's pixels and stencil alive.</summary>
        public void LetGo()
        {
            (Texture, Map, Pixels, Kinds, SourcePixels) = (null, null, null, null, null);
            Mask = default;
        }

        readonly Share[] _shares = new Share[MaxShares];
        readonly ManualResetEventSlim _done = new(false);
        int _pending;
        Exception _failed;

        public DabJob()
        {
            for (int i = 0; i < _shares.Length; i++) _shares[i] = new Share(this);
        }

        /// <summary>Walks every cell row of the dab's box; true when a texel changed, with the changed texels' bounds.</summary>
        public bool Run(int rows, out int minX, out int minY, out int maxX, out int maxY)
        {
            int shares = SharesFor(rows);
            for (int s = 0; s < shares; s++)
            {
                var share = _shares[s];
                share.From = rows * s / shares;
                share.To = rows * (s + 1) / shares;
                share.Reset();
            }
            if (shares == 1) Walk(_shares[0]);
            else
            {
                _failed = null;
                _done.Reset();
                _pending = shares - 1;
                for (int s = 1; s < shares; s++)
                {
                    // Armed only once set up: a hand-off left over from an earlier dab may run at any time.
                    Volatile.Write(ref _shares[s].Waiting, 1);
                    ThreadPool.UnsafeQueueUserWorkItem(_shares[s], preferLocal: false);
                }
                Walk(_shares[0]);
                // Runs no core has taken up yet (a busy pool) are walked here rather than waited for.
                for (int s = 1; s < shares; s++) _shares[s].TryWalk();
                _done.Wait();
                if (_failed != null) throw new InvalidOperationException("a shared dab failed", _failed);
            }
            minX = minY = int.MaxValue;
            maxX = maxY = -1;
            for (int s = 0; s < shares; s++)
            {
                var share = _shares[s];
                minX = Math.Min(minX, share.MinX);
                minY = Math.Min(minY, share.MinY);
                maxX = Math.Max(maxX, share.MaxX);
                maxY = Math.Max(maxY, share.MaxY);
            }
            return maxX >= 0;
        }

        int SharesFor(int rows)
        {
            int cores = Math.Min(Math.Min(Environment.ProcessorCount, MaxShares), rows);
            if (!ShareBigDabs || cores < 2 || EntriesIn(0, rows) < SharedFrom) return 1;
            Interlocked.Increment(ref SharedDabs);
            return cores;
        }

        /// <summary>Surface entries from the first cell of one run of rows to the last of another: a bound on what they hold.</summary>
        int EntriesIn(int from, int to)
        {
            if (to <= from) return 0;
            var start = Map.CellStart;
            int nx = Map.CellsX, ny = Map.CellsY;
            int first = ((Z0 + from / Rows) * ny + Y0 + from % Rows) * nx + X0;
            int last = ((Z0 + (to - 1) / Rows) * ny + Y0 + (to - 1) % Rows) * nx + X1;
            return start[last + 1] - start[first];
        }

        void Finish(Exception failed)
        {
            if (failed != null) _failed = failed;
            if (Interlocked.Decrement(ref _pending) == 0) _done.Set();
        }

        sealed class Share(DabJob job) : IThreadPoolWorkItem
        {
            public int From, To, MinX, MinY, MaxX, MaxY;
            /// <summary>1 while the run waits for a core; whoever turns it to 0 walks it.</summary>
            public int Waiting;
            public readonly int[] Texels = new int[BatchSize];
            public readonly Color32[] Before = new Color32[BatchSize];

            public void Reset()
            {
                MinX = MinY = int.MaxValue;
                MaxX = MaxY = -1;
            }

            public void Execute() => TryWalk();

            public void TryWalk()
            {
                if (Interlocked.CompareExchange(ref Waiting, 0, 1) != 1) return;
                Exception failed = null;
                try { job.Walk(this); }
                catch (Exception e) { failed = e; }
                job.Finish(failed);
            }
        }

        /// <summary>
        /// Paints the texels of one run of cell rows and hands its changes to the counters whenever its
        /// list is full and at its end: its texels are its own, so their colours are final by then.
        /// </summary>
        void Walk(Share share)
        {
            var pixels = Pixels;
            int width = Width;
            double invWidth = InvWidth;
            var kinds = Kinds;
            var sourcePixels = SourcePixels;
            var sourceColumn = SourceColumn;
            var sourceRow = SourceRow;
            var map = Map;
            var c = Centre;
            var toWorld = ToWorld;
            bool uniform = Uniform, hasSource = HasSource, replaces = Replaces, masked = Masked;
            float scale2 = Scale2, objectR2 = ObjectR2, r2 = R2, inner2 = Inner2, invR = InvR, hard = Hard, invSoft = InvSoft;
            float strength = Strength, fullAt = FullAt, objectInner2 = ObjectInner2, innerObject2 = InnerObject2, outerObject2 = OuterObject2;
            var paint = Paint;
            uint paintBits = Bits(paint);
            var mask = Mask;
            var start = map.CellStart;
            var texels = map.CellTexel;
            var positions = map.CellPosition;
            var normals = map.CellNormal;
            int nx = map.CellsX, ny = map.CellsY;
            int x0 = X0, x1 = X1;
            var changedTexels = share.Texels;
            var changedBefore = share.Before;
            int capacity = changedTexels.Length;
            int changed = 0;
            int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;

            for (int p = share.From; p < share.To; p++)
            {
                int z = Z0 + p / Rows, y = Y0 + p % Rows;
                int row = (z * ny + y) * nx;
                for (int x = x0; x <= x1; x++)
                {
                    int first = x;
                    if (innerObject2 > 0f)
                    {
                        // Most of the grid is empty (a surface in a box): those cells cost one comparison.
                        if (start[row + x] == start[row + x + 1] || Untouched(map, x, y, z, c, innerObject2, outerObject2)) continue;
                        while (x < x1 && (start[row + x + 1] == start[row + x + 2] || !Untouched(map, x + 1, y, z, c, innerObject2, outerObject2))) x++;
                    }
                    else x = x1;
                    int end = start[row + x + 1];
                    for (int k = start[row + first]; k < end; k++)
                    {
                        var d = positions[k] - c;
                        float d2;
                        // Both rims are compared in one space, so a texel on the edge between two rings of a
                        // growing flow falls in exactly one of them (scaling back first could drop it from both).
                        if (uniform)
                        {
                            d2 = d.LengthSquared();
                            if (d2 > objectR2 || d2 < objectInner2) continue;
                            d2 *= scale2;
                        }
                        else
                        {
                            d2 = Vector3.TransformNormal(d, toWorld).LengthSquared();
                            if (d2 > r2 || d2 < inner2) continue;
                        }

                        int i = texels[k];
                        var before = pixels[i];
                        // A texel that already is the paint stays so at any strength: under a brush held
                        // over painted ground that is most of the sphere, spared its falloff and mask.
                        if (!hasSource && Bits(before) == paintBits) continue;

                        // The stencil first: most of a masked sphere lies under its clear part or faces away,
                        // where nothing lands whatever the falloff.
                        float through = 1f;
                        if (masked)
                        {
                            float a = mask.Alpha(positions[k], normals[k]);
                            through = a >= fullAt ? 1f : a;
                            if (through <= 0f) continue;
                        }
                        float f;
                        if (replaces) f = 1f;
                        else
                        {
                            float t = MathF.Sqrt(d2) * invR;
                            if (t <= hard) f = strength;
                            else
                            {
                                float u = (1f - t) * invSoft;
                                f = strength * u * u * (3f - 2f * u);
                            }
                        }
                        if (masked) f *= through;
                        int f256 = (int)(f * 256f + 0.5f);
                        if (f256 <= 0) continue;

                        int py = (int)((i + 0.5) * invWidth), px = i - py * width;
                        var goal = paint;
                        if (sourcePixels != null) goal = sourcePixels[sourceRow[py] + sourceColumn[px]];
                        var after = f256 >= 256 ? goal : Mix(before, goal, f256);
                        if (Bits(after) == Bits(before)) continue;

                        pixels[i] = after;
                        // Padding is painted but never counted.
                        if (kinds[i] == SurfaceMap.CoveredTexel)
                        {
                            changedTexels[changed] = i;
                            changedBefore[changed] = before;
                            if (++changed == capacity)
                            {
                                Texture.NotifyChanged(changedTexels, changedBefore, changed);
                                changed = 0;
                            }
                        }
                        if (px < minX) minX = px;
                        if (px > maxX) maxX = px;
                        if (py < minY) minY = py;
                        if (py > maxY) maxY = py;
                    }
                }
            }

            if (changed > 0) Texture.NotifyChanged(changedTexels, changedBefore, changed);
            (share.MinX, share.MinY, share.MaxX, share.MaxY) = (minX, minY, maxX, maxY);
        }
    }

    [ThreadStatic] static int[] t_sourceColumn, t_sourceRow;

    // The source texel each column and row of the painted texture takes: the nearest at the texel's centre.
    static void SourceLookup(Texture2D source, int width, int height, out Color32[] pixels, out int[] column, out int[] row)
    {
        pixels = source.Pixels;
        column = t_sourceColumn is { } c && c.Length >= width ? c : t_sourceColumn = new int[width];
        row = t_sourceRow is { } r && r.Length >= height ? r : t_sourceRow = new int[height];
        int sw = source.Width, sh = source.Height;
        for (int x = 0; x < width; x++) column[x] = Math.Min((int)((x + 0.5f) * sw / width), sw - 1);
        for (int y = 0; y < height; y++) row[y] = Math.Min((int)((y + 0.5f) * sh / height), sh - 1) * sw;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Bits(Color32 c) => Unsafe.BitCast<Color32, uint>(c);

    static bool Untouched(SurfaceMap map, int x, int y, int z, Vector3 c, float inner2, float outer2) =>
        map.CellWithin(x, y, z, c, inner2) || map.CellBeyond(x, y, z, c, outer2);

    static bool IsUniform(in Matrix4x4 m, out float scale2)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        scale2 = x.LengthSquared();
        float tol = 1e-4f * scale2;
        return scale2 > 0 && MathF.Abs(y.LengthSquared() - scale2) <= tol && MathF.Abs(z.LengthSquared() - scale2) <= tol
            && MathF.Abs(Vector3.Dot(x, y)) <= tol && MathF.Abs(Vector3.Dot(y, z)) <= tol && MathF.Abs(Vector3.Dot(x, z)) <= tol;
    }

    /// <summary>Moves each channel towards the target by f/256, rounding away from the old value so weak dabs still arrive.</summary>
    static Color32 Mix(Color32 a, Color32 b, int f256) =>
        new(Channel(a.r, b.r, f256), Channel(a.g, b.g, f256), Channel(a.b, b.b, f256), Channel(a.a, b.a, f256));

    static byte Channel(byte from, byte to, int f256)
    {
        int d = to - from;
        return (byte)(from + (d * f256 + (d > 0 ? 128 : -128)) / 256);
    }
}
