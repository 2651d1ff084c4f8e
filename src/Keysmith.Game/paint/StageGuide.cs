using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Painting;
using Keysmith.Engine.UI;

namespace Keysmith.Paint;

/// <summary>
/// Tells the player what to do at each paint stage and how far along they are: a short
/// instruction over a meter that fills as the stage's coverage climbs to its goal, then a word of
/// praise with a chime and a sparkle on the key when the stage, and then the key, is done.
/// </summary>
public class StageGuide : Component
{
    public const string CleanText = "Drag to clean", PaintText = "Paint it", SprayText = "Spray the decal";
    /// <summary>What the card says once a part has reached its goal, until the player moves on.</summary>
    public const string PartDoneText = "Part done \u2014 Next part";
    public const string CleanPraise = "Sparkling!", PaintPraise = "Lovely!", PartPraise = "Nice!", KeyPraise = "Beautiful!";
    /// <summary>How long a word of praise stays up.</summary>
    public const float PraiseSeconds = 1.4f;

    public GameObject panel;
    public Label label;
    /// <summary>The meter's fill, anchored at the left; its right anchor follows the progress.</summary>
    public RectTransform fill;
    public Image fillImage;
    public ColorChanger changer;
    public DecalComtroller decal;
    public AudioSource chime;
    public ParticleSystem sparkle;

    GameState _state;
    int _part = -1;
    bool _goalSeen;
    float _praiseUntil = -1f;
    string _pendingPraise;

    /// <summary>The meter's reading, 0 to 1 (1 at the stage's goal).</summary>
    public float Progress { get; private set; }

    protected override void Start() => GameManager.Subscribe(OnGameState);

    public void OnGameState(GameState state)
    {
        var from = _state;
        _state = state;
        // The praise waits for the finishing flow: it is earned when the key looks done, not a moment before.
        if (from == GameState.CleanKey && state == GameState.PaintKey) _pendingPraise = CleanPraise;
        else if (from == GameState.PaintKey && state == GameState.DecalKey) _pendingPraise = PaintPraise;
        _goalSeen = false;
        _part = -1;
    }

    void Praise(string word)
    {
        label.Text = word;
        Progress = 1f;
        _praiseUntil = Time.TimeSinceStart + PraiseSeconds;
        chime?.Play();
        var key = KeyCapSelector.selectedKeyCap;
        if (sparkle != null && key != null)
        {
            sparkle.Transform.Position = key.Position + new Vector3(0, 0.6f, 0);
            sparkle.Play();
        }
        Show(1f);
    }

    protected override void Update()
    {
        if (_pendingPraise != null && !(changer?.finish?.Running ?? false))
        {
            Praise(_pendingPraise);
            _pendingPraise = null;
        }
        bool praising = Time.TimeSinceStart < _praiseUntil;
        var key = KeyCapSelector.selectedKeyCap;
        string text = null;
        float share = 0f, goal = 1f;
        switch (_state)
        {
            case GameState.CleanKey when key != null && key.GetComponent<ChangeCounter>() is { } changed:
                text = CleanText;
                share = 100f * changed.Share;
                goal = ColorChanger.Cleaning.GoalAt;
                break;
            case GameState.PaintKey when key != null && changer != null && key.GetComponent<ColorCounter>() is { } painted:
                text = PaintText;
                share = ColorChanger.PaintLaid(100f * painted.Share(changer.pText), key.GetComponent<PaintableTexture>());
                goal = ColorChanger.Painting.GoalAt;
                break;
            case GameState.DecalKey when decal != null:
                if (decal.i != _part)
                {
                    // The last part done means the key is done.
                    // The level end screen opens over the top at once: the key's praise is its chime and sparkle, the card goes.
                    if (_part >= 0 && decal.i == -1)
                    {
                        Praise(KeyPraise);
                        panel.SetActive(false);
                    }
                    _part = decal.i;
                    _goalSeen = false;
                }
                // Only once the can is out: before the first part the sprayer is enabled but its can is
                // still put away, and the stencil coming down would be counted afresh every frame.
                if (_part >= 0 && key != null && decal.stampManger.sprayer.IsActiveAndEnabled && key.GetComponent<ColorCounter>() is { } sprayed)
                {
                    text = SprayText;
                    share = 100f * sprayed.Share(decal.colorCounter, decal.mask);
                    goal = decal.data.partsData[_part].threshold;
                }
                break;
        }
        if (praising) return;
        if (text == null)
        {
            if (panel.ActiveSelf) panel.SetActive(false);
            return;
        }
        float progress = goal > 0 ? Math.Clamp(share / goal, 0f, 1f) : 1f;
        if (_state == GameState.DecalKey && progress >= 1f && !_goalSeen)
        {
            _goalSeen = true;
            Praise(PartPraise);
            return;
        }
        if (_state == GameState.DecalKey && _goalSeen) text = PartDoneText;
        if (!ReferenceEquals(label.Text, text)) label.Text = text;
        Progress = progress;
        Show(progress);
    }

    // Parsed once: the meter is refreshed every frame and must not allocate.
    static readonly Color GoalColor = Color.FromHex("#6fcf97"), FillColor = Color.FromHex("#f2a65a");

    void Show(float progress)
    {
        if (!panel.ActiveSelf) panel.SetActive(true);
        var max = new Vector2(Math.Max(progress, 0.02f), 1f);
        if (fill.AnchorMax != max) fill.AnchorMax = max;
        var colour = progress >= 1f ? GoalColor : FillColor;
        if (fillImage.Color != colour) fillImage.Color = colour;
    }
}
