using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Paint;

/// <summary>Hands the cleaning painters the selected key's clean look when cleaning begins.</summary>
public class CleanLook : Component
{
    public ReplacePainter[] painters = Array.Empty<ReplacePainter>();
    /// <summary>Designer data: each standard key's clean texture.</summary>
    public Dictionary<GameObject, Texture2D> cleanTextures = new();

    protected override void Start() => GameManager.Subscribe(OnGameState);

    public void OnGameState(GameState state)
    {
        if (state != GameState.CleanKey || KeyCapSelector.selectedKeyCap == null) return;
        cleanTextures.TryGetValue(KeyCapSelector.selectedKeyCap.GameObject, out var clean);
        foreach (var p in painters) p.Source = clean;
    }
}
