using Keysmith.Engine;
using Keysmith.Engine.Rendering;

namespace Keysmith.Content;

/// <summary>The desk every station stands on: camera and light, desk and room, monitor, the overview and the canvas.</summary>
public sealed class DeskRefs
{
    /// <summary>Tagged "MainCamera", standing on the overview framing.</summary>
    public GameObject Camera;
    public Camera MainCamera;
    public Light Light;

    public GameObject Desk;
    public GameObject Monitor;
    /// <summary>The monitor's screen quad with its own unlit material.</summary>
    public MeshRenderer Screen;
    /// <summary>Every screen picture on offer; entry 0 is the start-up picture.</summary>
    public List<Texture2D> ScreenTextures;

    /// <summary>The framing that looks down on the whole board.</summary>
    public Transform CamOverview;

    /// <summary>The swatch texture the tool meshes of every station are coloured with.</summary>
    public Texture2D ToolSwatches;

    /// <summary>Root UI object for the canvas; layer UI.</summary>
    public GameObject CanvasRoot;
}
