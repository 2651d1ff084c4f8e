namespace Keysmith.Engine.Painting;

/// <summary>Told of every texel a painter changes, inside the paint loop, so counts stay current without recounting. Only surface texels are reported, never padding.</summary>
internal interface ITexelObserver
{
    void OnTexelChanged(PaintableTexture texture, int texel, Color32 before, Color32 after);
}
