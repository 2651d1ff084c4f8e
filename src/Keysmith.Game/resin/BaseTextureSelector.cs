using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Resin;

/// <summary>
/// The base texture picker of a resin key: a tap puts the texture on the key base lying in the mold
/// at once, remembers it for the cast, and moves on to closing the mold.
/// </summary>
public class BaseTextureSelector : Component
{
    /// <summary>The base texture chosen last.</summary>
    public static Texture2D selectedTexture;

    public TrayPourController trayPourController;
    public Texture2D[] baseTextures = Array.Empty<Texture2D>();
    public MeshRenderer baseMat;

    protected override void OnEnable()
    {
        // The liquid station may be assembled after the picker; the scene's own is the one meant.
        trayPourController ??= Scene.FindObjectOfType<TrayPourController>(true);
        baseMat = trayPourController?.keyBase?.GetComponent<MeshRenderer>();
    }

    public void SelectBase(int i)
    {
        if (baseTextures == null || i < 0 || i >= baseTextures.Length)
        {
            Log.Error($"SelectBase: no base texture {i} among {baseTextures?.Length ?? 0}; nothing changes");
            return;
        }
        var texture = baseTextures[i];
        if (baseMat != null) baseMat.Material.MainTexture = texture;
        selectedTexture = texture;
        GameManager.ChangeGameState(GameState.MoveBase);
        // The stage switchboard only ever shows the picker; it goes away once the base is chosen, and
        // showing it for the next resin key takes that key's tray base afresh.
        GameObject.SetActive(false);
    }
}
