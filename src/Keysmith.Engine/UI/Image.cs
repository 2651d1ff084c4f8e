using System.Numerics;

namespace Keysmith.Engine.UI;

/// <summary>
/// Draws a sprite, a whole texture or plain colour over the element's rectangle. A sprite with a
/// border is drawn nine-sliced: the corners keep their size and the edges and centre stretch.
/// </summary>
public sealed class Image : Graphic
{
    Sprite? _sprite;

    /// <summary>Setting a sprite also takes its natural slice border (see <see cref="UISprites"/>).</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set { _sprite = value; Border = UISprites.BorderOf(value); }
    }

    /// <summary>Drawn whole when there is no sprite.</summary>
    public Texture2D? Texture { get; set; }
    /// <summary>Slice insets in sprite texels: left, bottom, right, top. Zero draws the sprite stretched.</summary>
    public Vector4 Border { get; set; }
    /// <summary>Greater values draw the slice corners smaller.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;
    public bool FillCenter { get; set; } = true;
    /// <summary>Fits the picture inside the rectangle without stretching it, centred.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Populate(UIDrawList list, in DrawArgs args)
    {
        var tex = _sprite?.Texture ?? Texture;
        var uv = new Rect(0, 0, 1, 1);
        float texW = tex?.Width ?? 1, texH = tex?.Height ?? 1;
        if (_sprite != null && tex != null)
        {
            var r = _sprite.Rect;
            uv = new Rect(r.x / texW, r.y / texH, r.width / texW, r.height / texH);
            texW = r.width; texH = r.height;
        }

        var screen = args.Screen;
        if (PreserveAspect && tex != null) screen = Fit(screen, texW / texH);

        if (_sprite == null || Border == Vector4.Zero)
        {
            args.Add(list, screen, uv, args.Color, tex);
            return;
        }
        Sliced(list, args, _sprite, screen, uv, texW, texH);
    }

    static Rect Fit(Rect r, float aspect)
    {
        if (aspect <= 0f || r.height <= 0f) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    void Sliced(UIDrawList list, in DrawArgs args, Sprite sprite, Rect screen, Rect uv, float texW, float texH)
    {
        var b = Border;
        // Texels to pixels: a sprite at 100 texels per unit shows one texel per reference unit.
        float unitsPerTexel = 100f / (sprite.PixelsPerUnit * Math.Max(0.0001f, PixelsPerUnitMultiplier));
        float l = b.X * unitsPerTexel * args.PixelsPerUnit.X, r = b.Z * unitsPerTexel * args.PixelsPerUnit.X;
        float bo = b.Y * unitsPerTexel * args.PixelsPerUnit.Y, t = b.W * unitsPerTexel * args.PixelsPerUnit.Y;
        // A rectangle smaller than its corners shrinks them evenly instead of overlapping them.
        if (l + r > screen.width && l + r > 0) { float k = screen.width / (l + r); l *= k; r *= k; }
        if (bo + t > screen.height && bo + t > 0) { float k = screen.height / (bo + t); bo *= k; t *= k; }

        Span<float> xs = stackalloc float[] { screen.x, screen.x + l, screen.xMax - r, screen.xMax };
        Span<float> ys = stackalloc float[] { screen.y, screen.y + bo, screen.yMax - t, screen.yMax };
        Span<float> us = stackalloc float[] { uv.x, uv.x + b.X / texW * uv.width, uv.xMax - b.Z / texW * uv.width, uv.xMax };
        Span<float> vs = stackalloc float[] { uv.y, uv.y + b.Y / texH * uv.height, uv.yMax - b.W / texH * uv.height, uv.yMax };
        var tex = sprite.Texture;
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            if (i == 1 && j == 1 && !FillCenter) continue;
            var px = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
            var pu = new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]);
            args.Add(list, px, pu, args.Color, tex);
        }
    }
}
