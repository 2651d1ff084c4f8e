namespace Keysmith.Desktop.Rendering;

/// <summary>What the last drawn frame cost, for the log and the bench.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Triangles;
    public int Renderers;
    public int BatchedRenderers;
    public int Clusters;
    public int TransparentRenderers;
    /// <summary>Meshes drawn on their own, outside any batch, opaque or not.</summary>
    public int LoneRenderers;
    public int TextureUploads;
    public int BatchRebuilds;
    public int UiCommands;
    /// <summary>Pixel size the 3D scene was drawn at (the window's, unless a render scale is set).</summary>
    public int SceneWidth, SceneHeight;

    public override readonly string ToString() =>
        $"{DrawCalls} draw calls, {Triangles} triangles, {Renderers} renderers ({BatchedRenderers} in {Clusters} batches, " +
        $"{LoneRenderers} alone, {TransparentRenderers} transparent), {TextureUploads} texture uploads, {BatchRebuilds} batch rebuilds, {UiCommands} UI commands";
}
