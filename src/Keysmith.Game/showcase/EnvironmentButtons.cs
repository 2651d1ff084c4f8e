using Keysmith.Engine;
using Keysmith.Engine.Animation;

namespace Keysmith.Showcase;

/// <summary>
/// A desk prop that plays its animation when clicked: its child "Button" carries the clickable
/// picture, and a click plays the prop's default clip from the start, with its sound.
/// </summary>
public sealed class EnvironmentButtons : Component
{
    /// <summary>The prop's own sound, played with its clip.</summary>
    public Engine.Audio.AudioSource sound;
    /// <summary>What else a click does (the lamp switches its light).</summary>
    public Action poked;

    protected override void Awake()
    {
        var player = GetComponent<AnimationPlayer>();
        var button = Transform.Find("Button")?.GameObject.GetComponent<ClickableSprite>();
        if (button == null || player == null)
        {
            Log.Error($"{Name} has no clickable \"Button\" or no animation; it stays still");
            return;
        }
        button.onClick = () =>
        {
            player.Play();
            sound?.Play();
            poked?.Invoke();
        };
    }
}
