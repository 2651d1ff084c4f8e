using System.Numerics;
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Platform;

namespace Keysmith.Bench;

/// <summary>
/// One resin key from the tap to home, played by the auto-player's finger; each stage is a phase, so
/// the break, the mix, the pour, the ornament drag, the flip and the return are measured apart.
/// </summary>
public sealed class ResinScript : IFingerScript
{
    public Vector2 Pointer { get; private set; }
    public bool Primary { get; private set; }
    public bool Secondary => false;
    public string Phase { get; private set; } = "start";
    public bool Done { get; private set; }

    readonly Scene _scene;
    Autoplay _finger;
    bool _left;

    public ResinScript(Scene scene) => _scene = scene;

    /// <summary>Terms accepted and the key order standing at the first resin key.</summary>
    public static SceneServices Services()
    {
        var services = PlayScript.Services();
        int index = 0;
        var order = KeyboardLayout.DesignerOrder;
        while (index < order.Count && order[index].Type != KeyType.Molder) index++;
        services.Settings.SetInt("KeyIndex", index);
        return services;
    }

    public void Next()
    {
        if (Done) return;
        _finger ??= Autoplay.Attach(_scene);
        var stage = GameManager.gameState;
        if (stage != GameState.PickKey) _left = true;
        else if (_left) { Done = true; Primary = false; return; }
        Phase = stage.ToString();
        _finger.Feed(_scene.Input);
        Pointer = _finger.Pointer;
        Primary = _finger.Down;
    }
}
