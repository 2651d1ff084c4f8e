using System.Collections;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.UI;

namespace Keysmith.Showcase;

/// <summary>
/// The level end screen: names the level just finished and holds the continue button that sends the key home.
/// It fades in and out over about a second and takes input only once fully shown.
/// </summary>
public sealed class ScreenSpaceBG : Component
{
    public static ScreenSpaceBG instance;

    public CanvasGroup background;
    public Label title;
    public GameObject premiumButtons;

    protected override void Start() => instance = this;

    public void FadeBackgroundIn()
    {
        title.Text = "Level " + (KeyCapSelector.instance.key + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        premiumButtons.SetActive(true);
        UiSounds.PlayFanfare(Scene);
        StartSequence(FadeBG(1f));
    }

    /// <summary>True while the pointer is over one of the screen's buttons (Continue, the picture button).</summary>
    public bool PressOnButtons
    {
        get
        {
            var hovered = Scene.UI.Hovered;
            return hovered != null && premiumButtons != null && hovered.Transform.IsChildOf(premiumButtons.Transform);
        }
    }

    public void FadeBackgroundOut() => StartSequence(FadeBG(0f));

    public void ButtonClickPremium()
    {
        // Shut the door at once so a second press cannot send the key home twice.
        background.Interactable = false;
        background.BlocksRaycasts = false;
        StartSequence(FadeBG(0f));
        KeyCapSelector.instance.ReturnKey();
    }

    public IEnumerator FadeBG(float target)
    {
        float a = background.Alpha;
        float t = 0f;
        do
        {
            background.Alpha = a + (target - a) * t;
            t += Time.DeltaTime;
            yield return null;
        }
        while (t < 1f);
        bool shown = target > 0.9f;
        background.Interactable = shown;
        background.BlocksRaycasts = shown;
        background.Alpha = target;
    }
}
