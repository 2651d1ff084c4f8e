using Keysmith.Engine;

namespace Keysmith.Core;

/// <summary>The stage switchboard: for every stage, shows exactly the tools and props that belong to it.</summary>
public class Painters : Component
{
    public GameObject brushPainter;
    public GameObject cleanerPainter;
    public GameObject colorChooser;
    public GameObject decalPainter;
    public GameObject keyPicker;
    public GameObject fluids;
    public GameObject liquid;
    public GameObject cup;
    public GameObject fluidVisualiser;
    public GameObject hammer;
    public GameObject ornamentPicker;
    public GameObject ornamentHolder;
    public GameObject trayBase;
    public GameObject texturePicker;

    protected override void Start() => GameManager.Subscribe(ChangedState);

    public void ChangedState(GameState state)
    {
        int s = (int)state;
        Tool(brushPainter, state == GameState.PaintKey);
        Show(decalPainter, state == GameState.DecalKey);
        Tool(cleanerPainter, state == GameState.CleanKey);
        Show(colorChooser, state == GameState.ChoosColor);
        Show(keyPicker, s is 0 or 1 or 6 or 7);
        Show(fluids, s is 9 or 10 or 11 or 12 or 14 or 15);
        Show(cup, s is 9 or 10 or 11);
        Show(liquid, s is 9 or 11 or 12 or 14 or 15);
        Show(fluidVisualiser, s is 9 or 10 or 11 or 12 or 14 or 15);
        Show(hammer, s is 8 or 10);
        Show(ornamentPicker, s == 12);
        Show(ornamentHolder, s is 12 or 14 or 15);
        Show(trayBase, s is 14 or 15 or 16);
        // The texture picker is only ever shown here; it hides itself once a base is chosen.
        if (state == GameState.PickBase) Show(texturePicker, true);
    }

    static void Show(GameObject go, bool on) => go?.SetActive(on);

    /// <summary>Surface tools fly in and out on their own; a placeholder without the tool is simply shown or hidden.</summary>
    static void Tool(GameObject go, bool show)
    {
        if (go == null) return;
        var tool = go.GetComponent<ISurfaceTool>();
        if (tool != null) tool.Disable(show);
        else go.SetActive(show);
    }
}
