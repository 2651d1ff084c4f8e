using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Paint;

/// <summary>
/// Owns the paint colour and turns the kit's coverage reports into progress: near the goal it
/// switches on the stage's second painter, at the goal it moves the game on.
/// </summary>
public class ColorChanger : Component
{
    public const string TipColor = "_TipColor";

    /// <summary>The coverage rules of one surface stage.</summary>
    public readonly record struct Stage(GameState State, float SecondPainterAt, float GoalAt, GameState Next);

    public static readonly Stage Cleaning = new(GameState.CleanKey, 55f, 56.5f, GameState.PaintKey);
    public static readonly Stage Painting = new(GameState.PaintKey, 56f, 60f, GameState.DecalKey);

    public PaintSphere paintSphere;
    public ReplacePainter replaceSphere;
    public HitBetweenPainter replaceClean;
    public HitBetweenPainter replaceColor;
    public MeshRenderer brush;
    public ColorIdentity pText;
    public Color[] colors = Array.Empty<Color>();
    public Color color = Color.White;
    /// <summary>Finishes the rest of the key once a stage reaches its goal; none leaves the key as the player left it.</summary>
    public SurfaceFinish finish;

    public void OnChangedPercentageClean(string amount) => OnReport(Cleaning, replaceClean, amount);

    public void OnChangedPercentage(string amount) => OnReport(Painting, replaceColor, amount);

    public void OnChannelCounter(string amount) => Log.Info("CHANNEL: " + amount);

    void OnReport(Stage stage, HitBetweenPainter second, string amount)
    {
        if (GameManager.gameState != stage.State) return;
        if (!CoverageReport.TryParse(amount, Log, nameof(ColorChanger), out float x)) return;
        if (second != null) second.Enabled = x >= stage.SecondPainterAt;
        if (x >= stage.GoalAt && GameManager.gameState == stage.State)
        {
            GameManager.ChangeGameState(stage.Next);
            finish?.FinishSurface(stage.State);
        }
    }

    /// <summary>A colour button: paints in a palette colour and (re)starts the paint stage.</summary>
    public void ChangeColor(int color)
    {
        if ((uint)color >= (uint)colors.Length)
        {
            // A button wired to a missing palette entry must not crash the stage; it does nothing.
            Log.Error($"ColorChanger: no palette colour {color} (palette has {colors.Length})");
            return;
        }
        this.color = colors[color];
        if (paintSphere != null) paintSphere.Color = colors[color];
        if (replaceSphere != null) replaceSphere.Color = this.color;
        GameManager.ChangeGameState(GameState.PaintKey);
        if (brush != null) brush.Material.SetColor(TipColor, colors[color]);
    }

    /// <summary>Sets the paint colour everywhere it shows or counts; the game stage stays.</summary>
    public void SetColor(Color newColor)
    {
        if (brush != null) brush.Material.SetColor(TipColor, newColor);
        color = newColor;
        if (paintSphere != null) paintSphere.Color = newColor;
        if (replaceSphere != null) replaceSphere.Color = newColor;
        if (pText != null) pText.Color = newColor;
    }
}
