using System.Numerics;

namespace Keysmith.Engine.UI;

/// <summary>The pointer as an event handler sees it, in pixels from the bottom left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }
}

/// <summary>The pointer went down on this element (or one of its children).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The pointer moved while held, after going down on this element.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>The pointer was released after going down on this element, wherever it is now.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>The pointer went down and came up on this same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
