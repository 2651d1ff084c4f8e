using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Rendering;

namespace Keysmith.Resin;

/// <summary>
/// The stand the key base waits on beside the tray. It belongs to picking and sliding in the base only:
/// once the base has gone into the tray the stand is not drawn, so neither the flip, the level end
/// nor a saved picture shows an empty stand lying on the desk.
/// </summary>
public class BaseStand : Component
{
    MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();

    /// <summary>Whether the stand is drawn in a state.</summary>
    public static bool ShownIn(GameState state) => state is GameState.MoveBase or GameState.PickBase;

    protected override void Awake() => _renderers = GameObject.GetComponentsInChildren<MeshRenderer>(true).ToArray();

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    void Apply()
    {
        bool on = ShownIn(GameManager.gameState);
        foreach (var r in _renderers)
            if (r.Enabled != on) r.Enabled = on;
    }
}
