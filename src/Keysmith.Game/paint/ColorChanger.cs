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

    PaintableTexture _reaching;
    float _colourShare = float.NaN;

    protected override void Start() => GameManager.Subscribe(OnStage);

    protected override void OnDestroy() => GameManager.Unsubscribe(OnStage);

    // The paint stage counts the paint laid in it, so it starts its marks afresh on the key as it begins;
    // a key already close to the paint's colour would otherwise count as painted before a stroke.
    void OnStage(GameState state)
    {
        if (state == GameState.PaintKey)
        {
            var texture = KeyCapSelector.selectedKeyCap?.GetComponent<PaintableTexture>();
            if (texture == _reaching) return;
            _reaching?.EndReach();
            _reaching = texture;
            _reaching?.BeginReach();
            _colourShare = float.NaN;
        }
        else if (_reaching != null)
        {
            _reaching.EndReach();
            _reaching = null;
        }
    }

    /// <summary>The paint stage's coverage, 0 to 100: the colour's share of the key, but no more than the share the brush has been over in this stage.</summary>
    public static float PaintLaid(float colourShare, PaintableTexture texture) =>
        texture == null ? colourShare : MathF.Min(colourShare, 100f * texture.ReachedShare);

    public void OnChangedPercentageClean(string amount) => OnReport(Cleaning, replaceClean, amount);

    public void OnChangedPercentage(string amount) => OnReport(Painting, replaceColor, amount);

    public void OnChannelCounter(string amount) => Log.Info("CHANNEL: " + amount);

    void OnReport(Stage stage, HitBetweenPainter second, string amount)
    {
        if (GameManager.gameState != stage.State) return;
        if (!CoverageReport.TryParse(amount, Log, nameof(ColorChanger), out float x)) return;
        if (stage.State == GameState.PaintKey)
        {
            _colourShare = x;
            x = PaintLaid(x, _reaching);
        }
        Reached(stage, second, x);
    }

    // The colour's share is reported only when it moves; a key already in the paint's colour never
    // reports again, so the brush's reach is weighed against the last report every frame.
    protected override void Update()
    {
        if (_reaching != null && GameManager.gameState == GameState.PaintKey && !float.IsNaN(_colourShare))
            Reached(Painting, replaceColor, PaintLaid(_colourShare, _reaching));
    }

    void Reached(Stage stage, HitBetweenPainter second, float x)
    {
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
