namespace Keysmith.Engine.Painting;

/// <summary>Told of every texel a painter changes, inside the paint loop, so counts stay current without recounting. Only surface texels are reported, never padding.</summary>
internal interface ITexelObserver
{
    void OnTexelChanged(PaintableTexture texture, int texel, Color32 before, Color32 after);

    /// <summary>The texture has let go of its surface map: drop anything built on it, to be counted afresh on next use.</summary>
    void OnSurfaceReleased(PaintableTexture texture);
}
