using Keysmith.Engine;
using Keysmith.Engine.Rendering;

namespace Keysmith.Showcase;

/// <summary>
/// The desk lamp's switch: a click turns the scene's key light down to a dim glow or back up, over a
/// quarter of a second, and the bulb goes dark or lights with it, so the whole desk answers the click.
/// </summary>
public sealed class LampSwitch : Component
{
    /// <summary>Share of the light left when the lamp is off: the room's own light still shows the desk.</summary>
    public const float OffShare = 0.4f;
    public const float FadeSeconds = 0.25f;

    /// <summary>The light the lamp gives; the scene's first directional light when not set.</summary>
    public Light light;
    public Transform bulb;

    float _onIntensity = -1f, _level = 1f;
    public bool On { get; private set; } = true;

    public void Toggle()
    {
        light ??= FindKeyLight();
        if (light != null && _onIntensity < 0f) _onIntensity = light.Intensity;
        On = !On;
    }

    Light FindKeyLight()
    {
        foreach (var l in Scene.FindObjectsOfType<Light>(includeInactive: false))
            if (l.Directional) return l;
        return null;
    }

    protected override void Update()
    {
        float target = On ? 1f : 0f;
        if (_level == target) return;
        float step = Time.DeltaTime / FadeSeconds;
        _level = _level < target ? MathF.Min(target, _level + step) : MathF.Max(target, _level - step);
        if (light != null && _onIntensity >= 0f) light.Intensity = _onIntensity * (OffShare + (1f - OffShare) * _level);
        if (bulb != null) bulb.LocalScale = new System.Numerics.Vector3(0.35f + 0.65f * _level);
    }
}
