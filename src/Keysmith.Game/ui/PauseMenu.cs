using Keysmith.Content;
using System.Globalization;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.UI;

/// <summary>
/// The menu Escape opens: it pauses play (time stands still behind it) and holds the player's
/// choices for sound, music, render scale and pausing in the background, each kept in the stored
/// settings. What only the desktop can do (fullscreen, quit, a picture, starting over) it asks of the
/// host through the actions the host sets; without a host those buttons do nothing.
/// </summary>
public sealed class PauseMenu : Component
{
    public const float MinRenderScale = 0.5f, MaxRenderScale = 1f, ScaleStep = 0.1f, VolumeStep = 0.1f;
    /// <summary>What "RenderScale" holds for the automatic scale: no fixed scale is 0, and an older game reading it keeps its default.</summary>
    public const float AutoScaleStored = 0f;

    /// <summary>The menu's window and the reset confirmation inside it; both hidden until asked for.</summary>
    public GameObject panel, confirm;
    /// <summary>The About panel and its text, filled when it opens.</summary>
    public GameObject about;
    public Label aboutText;
    /// <summary>Where the host keeps the player's data, shown in About.</summary>
    public string dataFolder;
    public Label soundText, volumeText, musicText, scaleText, focusText, toolText;

    public Action toggleFullscreen, quit, savePicture, restart;

    public bool IsOpen { get; private set; }
    public bool SoundOn { get; private set; } = true;
    public float Volume { get; private set; } = 0.8f;
    public bool MusicOn { get; private set; } = true;
    /// <summary>The fixed scale, used when <see cref="AutoScale"/> is off.</summary>
    public float RenderScale { get; private set; } = 1f;
    /// <summary>The scale follows the frame times (the stepper's top step, and the default).</summary>
    public bool AutoScale { get; private set; } = true;
    public bool PauseOnFocusLoss { get; private set; } = true;
    /// <summary>Whether the tools go where the pointer is (the default) or move by its drag.</summary>
    public ToolControl ToolControl { get; private set; } = ToolControl.Follow;

    /// <summary>True while the window is in the background and the player asked for quiet then.</summary>
    public bool MutedInBackground { get; private set; }

    /// <summary>The master volume the sound should play at now.</summary>
    public float EffectiveVolume => SoundOn && !MutedInBackground ? Volume : 0f;

    float _timeScale = 1f;

    protected override void Start()
    {
        var settings = Scene.Settings;
        SoundOn = settings.GetInt(SettingKeys.SoundOn, 1) != 0;
        MusicOn = settings.GetInt(SettingKeys.MusicOn, 1) != 0;
        PauseOnFocusLoss = settings.GetInt(SettingKeys.PauseOnFocusLoss, 1) != 0;
        Volume = ReadUnit(SettingKeys.Volume, Volume, 0f, 1f);
        ToolControl = ToolSteering.Read(settings, Log);
        ReadScale();
        ApplyScale();
        panel?.SetActive(false);
        confirm?.SetActive(false);
        Refresh();
    }

    // A stored number out of its range (edited by hand, or from another version) keeps the default.
    float ReadUnit(string key, float fallback, float min, float max)
    {
        if (!Scene.Settings.HasKey(key)) return fallback;
        float value = Scene.Settings.GetFloat(key, fallback);
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        Log.Error($"stored setting {key} is {value.ToString(CultureInfo.InvariantCulture)}, outside {min}..{max}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    // A fixed scale stored now or by an older version is the player's choice; 0 or none is automatic.
    void ReadScale()
    {
        var settings = Scene.Settings;
        if (!settings.HasKey(SettingKeys.RenderScale)) return;
        float stored = settings.GetFloat(SettingKeys.RenderScale, AutoScaleStored);
        if (stored == AutoScaleStored) return;
        if (float.IsFinite(stored) && stored >= MinRenderScale && stored <= MaxRenderScale)
        {
            AutoScale = false;
            RenderScale = stored;
            return;
        }
        Log.Error($"stored setting {SettingKeys.RenderScale} is {stored.ToString(CultureInfo.InvariantCulture)}, outside {MinRenderScale}..{MaxRenderScale}; using Auto");
    }

    protected override void Update()
    {
        if (!Scene.Input.GetKeyDown(KeyCode.Escape)) return;
        if (confirm != null && confirm.ActiveSelf) CancelReset();
        else if (about != null && about.ActiveSelf) CloseAbout();
        else if (IsOpen) Resume();
        else Open();
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        _timeScale = Scene.Time.TimeScale;
        Scene.Time.TimeScale = 0f;
        confirm?.SetActive(false);
        about?.SetActive(false);
        panel?.SetActive(true);
        Refresh();
    }

    public void Resume()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Scene.Time.TimeScale = _timeScale;
        confirm?.SetActive(false);
        about?.SetActive(false);
        panel?.SetActive(false);
    }

    /// <summary>The host tells the menu when the window gains or loses the player's attention.</summary>
    public void FocusChanged(bool focused)
    {
        if (!PauseOnFocusLoss)
        {
            MutedInBackground = false;
            return;
        }
        MutedInBackground = !focused;
        if (!focused) Open();
    }

    public void ToggleSound() => Store(SettingKeys.SoundOn, SoundOn = !SoundOn);

    // Turning the volume up is asking to hear it.
    public void VolumeUp() => SetVolume(Volume + VolumeStep, SoundOn || Volume + VolumeStep > 0f);

    public void VolumeDown() => SetVolume(Volume - VolumeStep, SoundOn);

    void SetVolume(float value, bool soundOn)
    {
        Volume = Math.Clamp(MathF.Round(value * 10f) / 10f, 0f, 1f);
        Scene.Settings.SetFloat(SettingKeys.Volume, Volume);
        Store(SettingKeys.SoundOn, SoundOn = soundOn);
    }

    public void ToggleMusic() => Store(SettingKeys.MusicOn, MusicOn = !MusicOn);

    // The steps run 50 % .. 100 % and then Auto at the top.
    public void ScaleUp() => SetScale(RenderScale + ScaleStep, auto: AutoScale || RenderScale >= MaxRenderScale);

    public void ScaleDown() => SetScale(AutoScale ? MaxRenderScale : RenderScale - ScaleStep, auto: false);

    void SetScale(float value, bool auto)
    {
        AutoScale = auto;
        RenderScale = Math.Clamp(MathF.Round(value * 10f) / 10f, MinRenderScale, MaxRenderScale);
        Scene.Settings.SetFloat(SettingKeys.RenderScale, auto ? AutoScaleStored : RenderScale);
        Scene.Settings.Save();
        ApplyScale();
        Refresh();
    }

    // The 3D scene is drawn at this share of the window (or one the renderer picks); the interface stays sharp.
    void ApplyScale()
    {
        if (Scene.MainCamera is not { } camera) return;
        camera.AutoRenderScale = AutoScale;
        camera.RenderScale = AutoScale ? MaxRenderScale : RenderScale;
    }

    public void TogglePauseOnFocusLoss()
    {
        Store(SettingKeys.PauseOnFocusLoss, PauseOnFocusLoss = !PauseOnFocusLoss);
        if (!PauseOnFocusLoss) MutedInBackground = false;
    }

    public void ToggleToolControl()
    {
        ToolControl = ToolControl == ToolControl.Follow ? ToolControl.Drag : ToolControl.Follow;
        Scene.Settings.SetInt(SettingKeys.ToolControl, (int)ToolControl);
        Scene.Settings.Save();
        Refresh();
    }

    public void ToggleFullscreen() => toggleFullscreen?.Invoke();

    public void AskReset() => confirm?.SetActive(true);

    public void CancelReset() => confirm?.SetActive(false);

    public void ShowAbout()
    {
        if (aboutText != null) aboutText.Text = AboutText.Compose(Hosting.GameVersion.Line, dataFolder);
        about?.SetActive(true);
    }

    public void CloseAbout() => about?.SetActive(false);

    /// <summary>Forgets every remade key's look and the place in the key order, then starts the scene over.</summary>
    public void ConfirmReset()
    {
        var settings = Scene.Settings;
        foreach (var key in Scene.FindObjectsOfType<KeyBase>(includeInactive: true))
        {
            settings.DeleteKey(key.GameObject.Name);
            settings.DeleteKey(SettingKeys.Break(key.GameObject.Name));
        }
        foreach (var key in new[] { SettingKeys.KeyIndex, SettingKeys.KeyboardText, SettingKeys.Screen }) settings.DeleteKey(key);
        settings.Save();
        Scene.Timelapses?.Clear();
        Log.Info("progress reset: every stored look and the key order cleared");
        Resume();
        restart?.Invoke();
    }

    /// <summary>Closes the menu first, so the picture shows the keyboard rather than the menu.</summary>
    public void SavePicture()
    {
        Resume();
        savePicture?.Invoke();
    }

    public void Quit() => quit?.Invoke();

    void Store(string key, bool value)
    {
        Scene.Settings.SetInt(key, value ? 1 : 0);
        Scene.Settings.Save();
        Refresh();
    }

    void Refresh()
    {
        if (soundText != null) soundText.Text = SoundOn ? "Sound: on" : "Sound: off";
        if (volumeText != null) volumeText.Text = $"Volume {Percent(Volume)}";
        if (musicText != null) musicText.Text = MusicOn ? "Music: on" : "Music: off";
        if (scaleText != null) scaleText.Text = AutoScale ? "Render scale Auto" : $"Render scale {Percent(RenderScale)}";
        if (focusText != null) focusText.Text = PauseOnFocusLoss ? "Pause in background: on" : "Pause in background: off";
        if (toolText != null) toolText.Text = ToolControl == ToolControl.Follow ? "Tool control: follow the pointer" : "Tool control: drag";
    }

    static string Percent(float unit) => ((int)MathF.Round(unit * 100f)).ToString(CultureInfo.InvariantCulture) + " %";
}
