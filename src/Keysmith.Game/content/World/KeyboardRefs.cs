using Keysmith.Engine;
using Keysmith.Engine.Rendering;

namespace Keysmith.Content;

/// <summary>The keyboard: its board, the board swap and finishes, and the keys.</summary>
public sealed class KeyboardRefs
{
    /// <summary>All keys in the designer order (the order they are worked on).</summary>
    public List<KeySlot> Keys;
    /// <summary>Root of board and keys.</summary>
    public GameObject Keyboard;
    /// <summary>The board case; its material's main texture is the board finish.</summary>
    public MeshRenderer Board;
    /// <summary>A hidden copy of the board, waiting above it, that slides down carrying a new finish.</summary>
    public MeshRenderer BoardSwap;
    /// <summary>Every board finish on offer; entry 0 is the board's start look.</summary>
    public List<Texture2D> BoardTextures;
}
