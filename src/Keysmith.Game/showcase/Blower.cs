using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Physics;

namespace Keysmith.Showcase;

/// <summary>
/// The air blower: while the finger is down it blows (air, noise, and a collider that knocks keys
/// off); every key it touches is handed to the showcase, which keeps count.
/// </summary>
public sealed class Blower : Component
{
    public BlowController blow;
    public Collider collider;
    public AudioSource source;
    public ParticleSystem particles;

    protected override void Update()
    {
        if (Input.PrimaryPressed) particles?.Play();
        if (Input.PrimaryReleased) particles?.Stop();
        bool held = Input.PrimaryHeld;
        if (collider != null) collider.Enabled = held;
        if (source != null && source.Enabled != held)
        {
            source.Enabled = held;
            if (held) source.Play();
        }
    }

    protected override void OnContactEnter(Contact contact)
    {
        var other = contact.OtherObject;
        if (other != null && other.Tag == "KeyCap") blow?.BlowKeys(other.Transform);
    }
}
