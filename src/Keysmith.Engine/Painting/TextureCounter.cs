namespace Keysmith.Engine.Painting;

/// <summary>Base of the counters: watches one paintable texture, whose painters report every texel they change.</summary>
public abstract class TextureCounter : Component, ITexelObserver
{
    PaintableTexture _texture;

    /// <summary>The texture counted; the one on the same object when not set.</summary>
    public PaintableTexture Texture
    {
        get => _texture ??= GameObject?.GetComponent<PaintableTexture>();
        set
        {
            if (_texture == value) return;
            _texture?.RemoveObserver(this);
            _texture = value;
            OnTextureChanged();
        }
    }

    /// <summary>The texture, once activated, with this counter listening to it; null before.</summary>
    protected PaintableTexture Watched()
    {
        var texture = Texture;
        if (texture == null || !texture.Activated) return null;
        texture.FollowMaterial();
        texture.AddObserver(this);
        return texture;
    }

    protected abstract void OnTextureChanged();

    protected abstract void OnTexelChanged(PaintableTexture texture, int texel, Color32 before, Color32 after);

    void ITexelObserver.OnSurfaceReleased(PaintableTexture texture) => OnTextureChanged();

    void ITexelObserver.OnTexelChanged(PaintableTexture texture, int texel, Color32 before, Color32 after) =>
        OnTexelChanged(texture, texel, before, after);
}
