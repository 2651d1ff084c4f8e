namespace Keysmith.Engine.UI;

/// <summary>The interface of one drawn frame, back to front. Reused from frame to frame.</summary>
public sealed class UIDrawList
{
    static readonly Rect FullUv = new(0, 0, 1, 1);
    readonly List<UIQuad> _quads = new(256);

    public List<UIQuad> Quads => _quads;
    public int Count => _quads.Count;
    public UIQuad this[int index] => _quads[index];

    public void Clear() => _quads.Clear();

    public void Add(in UIQuad quad) => _quads.Add(quad);

    public void Add(Rect screen, Color color, Texture2D? texture = null) => Add(screen, FullUv, color, texture);

    public void Add(Rect screen, Rect uv, Color color, Texture2D? texture)
    {
        // Nothing to see: skip, so hosts never draw empty or invisible quads.
        if (screen.width <= 0f || screen.height <= 0f || color.a <= 0f) return;
        _quads.Add(new UIQuad { Screen = screen, Uv = uv, Color = color, Texture = texture });
    }
}
