using System.Numerics;
using Keysmith.Engine;

namespace Keysmith.Core;

/// <summary>
/// While the overview waits for the tap, the key that the tap will take rises a touch and sinks again,
/// slowly, so the player sees which one comes next. It is set back exactly home the moment the stage
/// moves on, before the carry reads where the key lives.
/// </summary>
public sealed class NextKeyGlow : Component
{
    /// <summary>Highest rise above its place, in world units (a key is 2.6 wide).</summary>
    public float lift = 0.3f;
    /// <summary>Seconds for one rise and fall.</summary>
    public float period = 1.8f;

    Transform _key;
    Vector3 _home;
    float _time;

    /// <summary>The key that is raised now, or null.</summary>
    public Transform Raised => _key;

    protected override void Start() => GameManager.Subscribe(ChangedState);

    protected override void OnDestroy()
    {
        GameManager.Unsubscribe(ChangedState);
        Settle();
    }

    protected override void OnDisable() => Settle();

    public void ChangedState(GameState state)
    {
        if (state != GameState.PickKey) Settle();
    }

    protected override void Update()
    {
        var next = NextKey();
        if (next != _key)
        {
            Settle();
            if (next == null) return;
            _key = next;
            _home = next.Position;
            _time = 0f;
        }
        if (_key == null || period <= 0f) return;
        _time += Time.DeltaTime;
        if (_time >= period) _time -= period;
        float rise = lift * 0.5f * (1f - MathF.Cos(_time / period * 2f * MathF.PI));
        _key.Position = _home + new Vector3(0f, rise, 0f);
    }

    static Transform NextKey()
    {
        var selector = KeyCapSelector.instance;
        if (selector == null || !selector.selecting || GameManager.gameState != GameState.PickKey) return null;
        var keys = selector.keys;
        return keys != null && selector.key >= 0 && selector.key < keys.Length ? keys[selector.key] : null;
    }

    void Settle()
    {
        if (_key != null) _key.Position = _home;
        _key = null;
    }
}
