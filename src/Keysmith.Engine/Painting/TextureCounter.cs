namespace Keysmith.Engine.Painting;

/// <summary>Base of the counters: watches one paintable texture, whose painters report every texel they change.</summary>
public abstract class TextureCounter : Component, ITexelObserver
{
    PaintableTexture? _texture;

    /// <summary>The texture counted; the one on the same object when not set.</summary>
    public PaintableTexture? Texture
    {
        get => _texture ??= GameObject.GetComponent<PaintableTexture>();
        set
        {
            if (_texture == value) return;
            _texture?.RemoveObserver(this);
            _texture = value;
            OnTextureChanged();
        }
    }

    /// <summary>The texture, once activated, with this counter listening to it; null before.</summary>
    protected PaintableTexture? Watched()
    {
        var texture = Texture;
        if (texture == null || !texture.Activated) return null;
        texture.FollowMaterial();
        texture.AddObserver(this);
        return texture;
    }

    protected abstract void OnTextureChanged();

    /// <summary>A batch of changed surface texels and their colours before; the new ones are in the texture.</summary>
    private protected abstract void OnTexelsChanged(PaintableTexture texture, ReadOnlySpan<int> texels, ReadOnlySpan<Color32> before);

    void ITexelObserver.OnSurfaceReleased(PaintableTexture texture) => OnTextureChanged();

    void ITexelObserver.OnTexelsChanged(PaintableTexture texture, ReadOnlySpan<int> texels, ReadOnlySpan<Color32> before) =>
        OnTexelsChanged(texture, texels, before);
}
