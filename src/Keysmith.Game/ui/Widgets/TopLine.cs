using System.Numerics;
using Keysmith.Diagnostics;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.Notices;

namespace Keysmith.UI;

/// <summary>
/// The strip along the top of the screen that belongs to the frame-rate box and the banner line: the
/// banner goes beside the box where the screen is wide enough and under it where not, and the panels
/// that live near the top start below the box, and below the banner while it shows (the level end keeps
/// the banner's room all the time: its picture button shows the banner there). Sizes are in canvas
/// units, measured from the top edge. Keep one in a field of the component that asks: it finds the
/// frame-rate box and the banner once.
/// </summary>
public struct TopLine
{
    public const float Margin = 10f, Gap = 8f;
    public const float BannerWidth = 540f, BannerHeight = 76f;

    FPSDisplay1 _fps;
    GameBanner _banner;
    bool _looked;

    /// <summary>The banner's left edge, top edge (from the top) and width in a canvas of the given size.</summary>
    public (float Left, float Top, float Width) Banner(Component asker, Vector2 room)
    {
        float width = MathF.Max(0f, MathF.Min(BannerWidth, room.X - 2 * Margin));
        float left = (room.X - width) / 2f, top = Margin;
        if (FrameRateBox(asker) is { } box)
        {
            float boxLeft = box.x - Gap, boxRight = box.xMax + Gap;
            if (left < boxRight && left + width > boxLeft)
            {
                if (room.X - Margin - boxRight >= width) left = boxRight;
                else top = MathF.Max(top, box.yMax + Gap);
            }
        }
        return (left, top, width);
    }

    /// <summary>
    /// How far down from the top edge the top line reaches, room below it included: the banner's bottom
    /// while it shows or when <paramref name="keepBannerRoom"/>, else the frame-rate box's.
    /// </summary>
    public float Bottom(Component asker, Vector2 room, bool keepBannerRoom = false)
    {
        Look(asker);
        if (keepBannerRoom || (_banner != null && _banner.Showing != null))
            return Banner(asker, room).Top + BannerHeight + Gap;
        return FrameRateBox(asker) is { } box ? box.yMax + Gap : Margin;
    }

    /// <summary>The frame-rate box in canvas units, y down from the top edge; null when there is none.</summary>
    Rect? FrameRateBox(Component asker)
    {
        Look(asker);
        if (_fps == null || !_fps.Enabled || UISystem.CanvasOf(asker.Transform) is not { } canvas) return null;
        float s = canvas.ScaleFactor;
        var b = _fps.boxREct;
        return new Rect(b.x / s, b.y / s, b.width / s, b.height / s);
    }

    void Look(Component asker)
    {
        if (_looked) return;
        _fps = asker.Scene.FindObjectOfType<FPSDisplay1>();
        _banner = asker.Scene.FindObjectOfType<GameBanner>(includeInactive: true);
        _looked = true;
    }
}
