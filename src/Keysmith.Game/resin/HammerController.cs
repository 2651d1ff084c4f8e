using System.Collections;
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Engine.Effects;

namespace Keysmith.Resin;

/// <summary>
/// The hammer at the break spot: it drops in when a resin key arrives, swings on a tap, smashes the
/// key at the bottom of the swing and a second later sends the camera on to the liquid table.
/// </summary>
public sealed class HammerController : Component
{
    const float DropHeight = 15f;
    const float DropSeconds = 0.7f;
    const float SwingSeconds = 0.7f;
    const float ImpactTime = 0.6f;
    const float Yaw = -16.576f;

    public Transform hammer;
    /// <summary>The swing: 0 at rest, up to 1 at the top of the wind-up, back down by the impact.</summary>
    public AnimationCurve curve;
    /// <summary>The puff of the blow; it stands where the hammer meets the key.</summary>
    public ParticleSystem particle;
    BreakableKey key;
    bool hitting;
    Vector3 chachedPos;
    Vector3 startPos;

    /// <summary>Chips that spray off with the dust.</summary>
    public ParticleSystem chips;
    public AudioSource hitSound;
    /// <summary>What shakes with the blow (the main camera), how long and how far.</summary>
    public Transform shakeTarget;
    public float shakeSeconds = 0.3f;
    public float shakeAmount = 0.3f;

    public bool Hitting => hitting;
    public Vector3 RestPosition => startPos;
    public BreakableKey Key => key;

    protected override void Start()
    {
        GameManager.Subscribe(OnChangedState);
        if (hammer == null) return;
        startPos = hammer.Position;
        hammer.Position = startPos + DropHeight * Rotation.Up;
    }

    protected override void OnDestroy() => GameManager.Unsubscribe(OnChangedState);

    public void OnChangedState(GameState state)
    {
        switch (state)
        {
            case GameState.MovingSpecKey:
                key = KeyCapSelector.selectedKeyCap?.GetComponent<BreakableKey>();
                break;
            case GameState.BreakingSpecKey:
                StartSequence(BringHammer());
                break;
            case GameState.MakeLiquid:
                key?.DoneBreaking();
                break;
        }
    }

    protected override void Update()
    {
        // Over the interface too: at the break spot the whole screen is the hammer's.
        if (GameManager.gameState == GameState.BreakingSpecKey && Input.PrimaryPressed && !hitting)
        {
            hitting = true;
            StartSequence(HitKey());
        }
    }

    IEnumerator BringHammer()
    {
        hitting = true;
        float t = 0f;
        var from = startPos + DropHeight * Rotation.Up;
        while (t < DropSeconds)
        {
            if (hammer != null) hammer.Position = from + (startPos - from) * Mathf.Clamp01(t / DropSeconds);
            t += Time.DeltaTime;
            yield return null;
        }
        if (hammer != null) hammer.Position = startPos;
        hitting = false;
    }

    IEnumerator HitKey()
    {
        float t = 0f;
        float startY = hammer != null ? hammer.Position.Y : 0f;
        chachedPos = hammer != null ? hammer.Position : Vector3.Zero;
        while (t < SwingSeconds)
        {
            float c = curve?.Evaluate(t / SwingSeconds) ?? 0f;
            float y = startY + 0.5f * c;
            float tilt = 5f + 11f * c;
            if (t >= ImpactTime) Strike();
            chachedPos.Y = y;
            if (hammer != null)
            {
                hammer.Position = new Vector3(chachedPos.X, y, chachedPos.Z);
                hammer.EulerAngles = new Vector3(0f, Yaw, tilt);
            }
            t += Time.DeltaTime;
            yield return null;
        }
        // A frame long enough to step over the impact still breaks the key: the blow always lands.
        Strike();
        yield return new WaitForSeconds(1f);
        GameManager.ChangeGameState(GameState.MovingLiquid);
    }

    /// <summary>The blow: breaks the key and, the first time, the puff, the chips, the sound and the shake.</summary>
    void Strike()
    {
        if (key == null || key.IsBroken) { key?.Break(); return; }
        var contact = particle != null ? particle.Transform.Position : key.Transform.Position;
        key.Break(contact);
        particle?.Play();
        chips?.Play();
        hitSound?.Play();
        if (shakeTarget != null && shakeSeconds > 0f) StartSequence(Shake());
    }

    IEnumerator Shake()
    {
        var rest = shakeTarget.Position;
        for (float t = 0f; t < shakeSeconds; t += Time.DeltaTime)
        {
            // Dies away quickly, the way a knock on the desk does.
            float k = 1f - t / shakeSeconds;
            var jolt = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            shakeTarget.Position = rest + jolt * (shakeAmount * k * k);
            yield return null;
        }
        shakeTarget.Position = rest;
    }
}
