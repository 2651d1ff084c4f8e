using System.Globalization;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Resin;

/// <summary>
/// Offers three ornaments when the mold is poured (the first always catalogue ornament 0, then one
/// of 1 to 7 and one of 8 to 12) and clears away the ones not chosen once the pick is over.
/// </summary>
public class OrnamentPositioner : Component
{
    public OrnamentSelector[] selectors = new OrnamentSelector[3];
    public Image[] ornamentImages = new Image[3];
    Transform ornamentHolder;

    /// <summary>The parent the offered ornaments are created under.</summary>
    public Transform OrnamentHolder
    {
        get => ornamentHolder;
        set => ornamentHolder = value;
    }

    /// <summary>The offer draws from ornaments 0 to 12, so the catalogue must hold at least this many.</summary>
    public const int OfferedRange = 13;

    protected override void Start() => GameManager.Subscribe(OnChangedGameState);

    protected override void OnDestroy() => GameManager.Unsubscribe(OnChangedGameState);

    public void OnChangedGameState(GameState state)
    {
        if (state == GameState.PickOrnament) Offer();
        else Clear();
    }

    void Offer()
    {
        int i0 = 0;
        int i1 = Random.Range(1, 8);
        int i2 = Random.Range(8, 13);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{i0}\t{i1}\t{i2}"));

        var model = KeyModel.instance;
        if (model == null || model.ornaments.Length < OfferedRange || model.ornamentSprites.Length < OfferedRange || ornamentHolder == null)
        {
            Log.Error($"OrnamentPositioner: the catalogue holds {model?.ornaments.Length ?? 0} ornaments (needs {OfferedRange}) or there is no holder; nothing is offered");
            return;
        }

        Span<int> picks = stackalloc int[] { i0, i1, i2 };
        for (int k = 0; k < picks.Length; k++)
        {
            var template = model.GetOrnament(picks[k]);
            if (template == null) continue;
            var copy = Scene.Instantiate(template, ornamentHolder);
            copy.SetActive(false);
            if (copy.Transform.ChildCount > 0) copy.Transform.GetChild(0).LocalScale = System.Numerics.Vector3.One * 1.5f;
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            if (k < selectors.Length && selectors[k] != null) selectors[k].attachedOrnament = copy.Transform;
            if (k < ornamentImages.Length && ornamentImages[k] != null) ornamentImages[k].Sprite = model.GetOrnamentSprite(picks[k]);
        }
    }

    void Clear()
    {
        if (ornamentHolder == null) return;
        // Destruction waits for the end of the frame, so walking the children here is safe.
        foreach (var child in ornamentHolder.Children)
            Scene.Destroy(child.GameObject);
    }
}
