#nullable disable
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Keysmith.Engine.Painting;

/// <summary>
/// The paint loop. One dab moves the sphere centre into the paintable's object space once, visits
/// only the surface-map cells its box touches and measures distances in world units, so scaled
/// keys paint the same size. Changed surface texels are gathered with their old colours and
/// handed to the texture's counters in one batch per dab, so each counter walks them in a tight
/// loop; they also grow the texture's dirty region. Nothing is allocated per dab.
/// </summary>
internal static class PaintKernel
{
    // A batch this size covers a big brush dab; a dab that changes more (a wide clean) reports in
    // several. Held per thread, since scenes in tests paint from several at once.
    internal const int BatchSize = 8192;
    [ThreadStatic] static int[] t_changedTexels;
    [ThreadStatic] static Color32[] t_changedBefore;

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
        // Reach is marked for unmasked painters only (the brush): a stencil's closed part is not reached.
        bool marks = painter.MarksReach && !masked && texture.Reach != null;
        var mask = masked ? painter.Mask.Prepare(toWorld) : default;
        float r2 = r * r, invR = 1f / r;
        float inner = MathF.Min(MathF.Max(painter.InnerRadius, 0f), r), inner2 = inner * inner;
        float fullAt = painter.MaskFullAt;
        float hard = Math.Clamp(painter.Hardness, 0f, 1f);
        float invSoft = hard < 1f ? 1f / (1f - hard) : 0f;
        float strength = Math.Clamp(painter.Opacity, 0f, 1f) * Math.Clamp(painter.Color.a, 0f, 1f);
        var paint = painter.Color.ToColor32();
        if (!replaces) paint.a = 255;
        uint paintBits = Bits(paint);

        var pixels = image.Pixels;
        int width = image.Width, height = image.Height;
        // A texel's row without an integer division: exact for any texel index, since (i + 0.5) / width
        // stays at least 0.5 / width away from a whole number and a double is far closer than that.
        double invWidth = 1.0 / width;
        // Where each texel column and row reads the source picture, worked out once a dab rather than per texel.
        Color32[] sourcePixels = null;
        int[] sourceColumn = null, sourceRow = null;
        if (source != null) SourceLookup(source, width, height, out sourcePixels, out sourceColumn, out sourceRow);
        var changedTexels = t_changedTexels ??= new int[BatchSize];
        var changedBefore = t_changedBefore ??= new Color32[BatchSize];
        int changed = 0;
        var start = map.CellStart;
        var texels = map.CellTexel;
        var positions = map.CellPosition;
        var normals = map.CellNormal;
        int nx = map.CellsX, ny = map.CellsY;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;

        // A growing ring (the finishing flow) leaves alone everything nearer than its inner radius:
        // runs of cells wholly inside it are skipped rather than walked texel by texel, and so are
        // cells wholly beyond its outer radius (a thin ring's box holds far more of those than a dab's).
        float objectInner2 = uniform ? inner2 / scale2 : 0f;
        float innerObject2 = uniform && inner > 0f ? inner2 / scale2 * (1f - 1e-3f) : 0f;
        float outerObject2 = objectR2 * (1f + 1e-3f);

        for (int z = z0; z <= z1; z++)
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int row = (z * ny + y) * nx;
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
                    if (marks && map.IsCovered(i)) texture.MarkReached(i);
                    var before = pixels[i];
                    // A texel that already is the paint stays so at any strength: under a brush held
                    // over painted ground that is most of the sphere, spared its falloff and mask.
                    if (source == null && Bits(before) == paintBits) continue;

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
                    if (map.IsCovered(i))
                    {
                        changedTexels[changed] = i;
                        changedBefore[changed] = before;
                        if (++changed == BatchSize)
                        {
                            texture.NotifyChanged(changedTexels, changedBefore, changed);
                            changed = 0;
                        }
                    }
                    if (px < minX) minX = px;
                    if (px > maxX) maxX = px;
                    if (py < minY) minY = py;
                    if (py > maxY) maxY = py;
                }
            }

        if (changed > 0) texture.NotifyChanged(changedTexels, changedBefore, changed);
        if (maxX < 0) return false;
        image.MarkDirty(minX, minY, maxX - minX + 1, maxY - minY + 1);
        return true;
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
