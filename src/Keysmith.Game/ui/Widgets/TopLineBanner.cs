/*
 * On enable and on each LateUpdate, re-places its rectangle at the left, top and width that
 * TopLine.Banner gives for the parent's size.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.UI;

/// <summary>Lays the banner strip into the top line; the strip's height is the banner's own.</summary>
public sealed class TopLineBanner : Component
{
    TopLine _line;

    protected override void OnEnable() => Arrange();

    protected override void LateUpdate() => Arrange();

    void Arrange()
    {
        if (Transform is not RectTransform rect || Transform.Parent is not RectTransform parent) return;
        var (left, top, width) = _line.Banner(this, parent.Size);
        var anchor = new Vector2(0f, 1f);
        // The pivot is the middle of the top edge: left 20 and width 200 give x 120.
        var at = new Vector2(left + width / 2f, -top);
        var size = new Vector2(width, rect.SizeDelta.Y);
        // Unchanged values skip Place.
        if (rect.AnchorMin != anchor || rect.AnchoredPosition != at || rect.SizeDelta != size)
            rect.Place(anchor, size, at, pivot: new Vector2(0.5f, 1f));
    }
}
