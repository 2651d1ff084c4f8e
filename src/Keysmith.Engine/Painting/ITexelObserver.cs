namespace Keysmith.Engine.Painting;

/// <summary>Told of every texel a painter changes, in batches as each dab ends, so counts stay current without recounting. Only surface texels are reported, never padding.</summary>
internal interface ITexelObserver
{
    /// <summary>Texels a dab changed, each once, with their colours before it; their new colours are already in the texture.</summary>
    void OnTexelsChanged(PaintableTexture texture, ReadOnlySpan<int> texels, ReadOnlySpan<Color32> before);

    /// <summary>The texture has let go of its surface map: drop anything built on it, to be counted afresh on next use.</summary>
    void OnSurfaceReleased(PaintableTexture texture);
}
