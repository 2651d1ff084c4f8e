using System.Collections;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Effects;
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
    /// <summary>The praise under the title, written for the key and its decal.</summary>
    public Label line;
    /// <summary>Bursts over the key as the title lands; a bigger burst every tenth key.</summary>
    public ParticleSystem confetti;
    /// <summary>Rings as the title lands.</summary>
    public AudioSource chime;
    /// <summary>The name of the look the key was given (its decal, or its cast); none leaves the line without it.</summary>
    public Func<string> lookName;

    /// <summary>Every this many keys the level end is a bigger beat.</summary>
    public const int MilestoneEvery = 10;
    public const int Burst = 60, MilestoneBurst = 160;

    static readonly string[] Cheers =
    {
        "looking sharp!", "a real beauty!", "fresh off the bench!", "that one shines!", "crisp and clean!", "made to be pressed!",
    };

    static readonly Color[] ConfettiColors =
        { Color.FromHex("#ffd166"), Color.FromHex("#ef476f"), Color.FromHex("#06d6a0"), Color.FromHex("#4cc9f0") };

    protected override void Start() => instance = this;

    public void FadeBackgroundIn()
    {
        int index = KeyCapSelector.instance.key;
        title.Text = "Level " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (line != null) line.Text = PraiseLine(index, KeyLabel(KeyCapSelector.selectedKeyCap), lookName?.Invoke());
        premiumButtons.SetActive(true);
        UiSounds.PlayFanfare(Scene);
        StartSequence(FadeBG(1f));
        StartSequence(Celebrate(IsMilestone(index)));
    }

    public static bool IsMilestone(int index) => (index + 1) % MilestoneEvery == 0;

    /// <summary>"Star Bright on K — looking sharp!"; every tenth key leads with the count.</summary>
    public static string PraiseLine(int index, string key, string look)
    {
        // The cheer moves on with the key and with the look, so two keys in a row seldom read the same.
        int pick = (index + (look?.Length ?? 0) + (key?.Length ?? 0)) % Cheers.Length;
        string cheer = Cheers[(pick + Cheers.Length) % Cheers.Length];
        string made = string.IsNullOrEmpty(look) ? (string.IsNullOrEmpty(key) ? "Key remade" : key + " remade")
            : string.IsNullOrEmpty(key) ? look : look + " on " + key;
        string said = made + " \u2014 " + cheer;
        if (!IsMilestone(index)) return said;
        return (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " keys remade! " + said;
    }

    /// <summary>The key as its legend reads: the object's name without its prefix.</summary>
    static string KeyLabel(Transform key)
    {
        var name = key?.GameObject.Name;
        if (string.IsNullOrEmpty(name)) return null;
        return name.StartsWith("Key_", StringComparison.Ordinal) ? name.Substring(4) : name;
    }

    // As the title lands (the fade is about a second): the chime and the burst over the key.
    IEnumerator Celebrate(bool milestone)
    {
        yield return new WaitForSeconds(0.6f);
        chime?.Play();
        var key = KeyCapSelector.selectedKeyCap;
        if (confetti == null || key == null) yield break;
        confetti.Transform.Position = key.Position + new System.Numerics.Vector3(0, 0.8f, 0);
        int count = (milestone ? MilestoneBurst : Burst) / ConfettiColors.Length;
        foreach (var colour in ConfettiColors)
        {
            confetti.StartColor = colour;
            confetti.Emit(count);
        }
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
