using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.UI;

/// <summary>
/// A picker that lies as a strip along the bottom of a portrait screen and stands as a column at the
/// right edge of a landscape one, where a strip would cover the middle of the scene (the mold the
/// player drops into). It lays out its bar, its heading and its items; the bar's rise stays the
/// bottom bar's, and in a column there is nothing to rise from.
/// </summary>
public sealed class StripOrColumn : Component
{
    public RectTransform slide;
    public RectTransform panel;
    public RaiseBottomBar raise;
    public RectTransform heading;
    public RectTransform[] items = Array.Empty<RectTransform>();

    public Vector2 stripSize = new(480, 210);
    public Vector2 headingInStrip = new(440, 40), headingAtInStrip = new(0, 76);
    public float itemStep = 140f, itemYInStrip = -22f;

    public Vector2 columnSize = new(196, 520);
    public Vector2 headingInColumn = new(176, 104);
    public float columnItemStep = 128f;
    const float Margin = 16f;

    // The layout last made, so a steady screen costs one size check a frame.
    int _laidOut = -1;
    Vector2 _room;
    float _reserve;
    TopLine _line;

    public bool IsColumn => _laidOut == 1;

    protected override void OnEnable() => Layout();

    protected override void LateUpdate() => Layout();

    void Layout()
    {
        if (Transform is not RectTransform root || slide == null || panel == null) return;
        var room = root.Size;
        int column = room.X > room.Y ? 1 : 0;
        // The column stands under the top line (frame rate, banner), centred in the height left.
        float reserve = column == 1 ? MathF.Max(0f, _line.Bottom(this, room) - Margin) : 0f;
        if (column == _laidOut && room == _room && reserve == _reserve) return;
        _laidOut = column;
        _room = room;
        _reserve = reserve;
        if (column == 1)
        {
            slide.Place(new Vector2(1f, 0.5f), columnSize + new Vector2(Margin, 0), Vector2.Zero, new Vector2(1f, 0.5f));
            // A short landscape window still shows the whole column.
            float s = MathF.Min(1f, (room.Y - 2 * Margin - reserve) / columnSize.Y);
            slide.LocalScale = new Vector3(s, s, 1f);
            // The bar's rise owns the slide's place, so the panel inside it steps down instead.
            panel.Place(new Vector2(0.5f, 0.5f), columnSize, new Vector2(-Margin / 2, -reserve / 2f / s));
            float top = columnSize.Y / 2 - 14f;
            heading?.Place(new Vector2(0.5f, 0.5f), headingInColumn, new Vector2(0, top - headingInColumn.Y / 2));
            float first = top - headingInColumn.Y - 6f - (items.Length > 0 ? items[0].SizeDelta.Y / 2 : 0);
            for (int k = 0; k < items.Length; k++)
                items[k]?.Place(new Vector2(0.5f, 0.5f), items[k].SizeDelta, new Vector2(0, first - k * columnItemStep));
            if (raise != null) raise.startHeight = 0f;
        }
        else
        {
            slide.Place(new Vector2(0.5f, 0f), stripSize, new Vector2(0, stripSize.Y + Margin), new Vector2(0.5f, 1f));
            slide.LocalScale = Vector3.One;
            panel.Place(new Vector2(0.5f, 0.5f), stripSize, Vector2.Zero);
            heading?.Place(new Vector2(0.5f, 0.5f), headingInStrip, headingAtInStrip);
            for (int k = 0; k < items.Length; k++)
                items[k]?.Place(new Vector2(0.5f, 0.5f), items[k].SizeDelta, new Vector2((k - (items.Length - 1) / 2f) * itemStep, itemYInStrip));
            if (raise != null) raise.startHeight = stripSize.Y + Margin;
        }
    }
}
