namespace Keysmith.Engine;

/// <summary>Draws a mesh with a material while enabled and its object is active.</summary>
public sealed class MeshRenderer : Component
{
    Material? _shared;
    bool _ownsInstance;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsInstance = false; }
    }

    /// <summary>This renderer's own material instance, copied from the shared one on first use.</summary>
    public Material? Material
    {
        get
        {
            if (!_ownsInstance && _shared != null)
            {
                _shared = new Material(_shared) { Name = _shared.Name + " (Instance)" };
                _ownsInstance = true;
            }
            return _shared;
        }
        set { _shared = value; _ownsInstance = value != null; }
    }

    /// <summary>Whether the host may merge this unmoving renderer with others of the same shader into one draw.</summary>
    public bool Batchable { get; set; }

    /// <summary>
    /// How much of its texture's detail this renderer needs while batched: 1 for all of it, 0.5 (or
    /// less) for half each way, for things small on screen such as keys on the board. Only the copy
    /// in a batch's shared texture is reduced; drawn on its own it keeps its texture as it is.
    /// </summary>
    public float BatchTextureScale { get; set; } = 1f;

    /// <summary>Drawn with the interface camera-independent overlay order; higher draws later among transparents.</summary>
    public int SortingOrder { get; set; }

    protected internal override void OnCopied(Component source)
    {
        // A copy gets its own instance if the source had one, so tinting the copy never tints the source.
        if (_ownsInstance && _shared != null) _shared = new Material(_shared);
    }
}
