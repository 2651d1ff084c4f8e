using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Paint;

/// <summary>Gives the decal selector's buttons their face and captions each time the selector opens.</summary>
public sealed class DEcalPanel : Component
{
    public Image[] buttons = Array.Empty<Image>();
    public GameObject[] proTexts = Array.Empty<GameObject>();
    public GameObject[] texts = Array.Empty<GameObject>();
    public Sprite proSprite;

    protected override void OnEnable()
    {
        for (int k = 0; k < buttons.Length; k++)
        {
            buttons[k].Sprite = proSprite;
            proTexts[k]?.SetActive(true);
            texts[k]?.SetActive(false);
        }
    }
}
