using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Rendering;

namespace Keysmith.Core;

/// <summary>
/// While the overview waits for the tap, a soft warm light breathes over the key that the tap will take,
/// so the player sees which one comes next; it goes out the moment the stage moves on. The key itself is
/// never moved, so the carry reads its place as it always was.
/// </summary>
public sealed class NextKeyGlow : Component
{
    public SpriteRenderer halo;
    public Color color = new(1f, 0.9f, 0.5f, 1f);
    public float lowAlpha = 0.25f, highAlpha = 0.8f;
    /// <summary>Seconds for one breath.</summary>
    public float period = 1.6f;
    /// <summary>The light's size against the key's top, and the room it adds around it (world units).</summary>
    public float grow = 1.4f, pad = 1.2f;
    /// <summary>How far above the key's top the light floats.</summary>
    public float above = 0.4f;

    Transform _key;
    float _time;

    /// <summary>The key lit now, or null.</summary>
    public Transform Lit => _key;

    protected override void Start()
    {
        GameManager.Subscribe(ChangedState);
        halo?.GameObject.SetActive(false);
    }

    protected override void OnDestroy() => GameManager.Unsubscribe(ChangedState);

    public void ChangedState(GameState state)
    {
        if (state != GameState.PickKey) Light(null);
    }

    protected override void Update()
    {
        var next = NextKey();
        if (next != _key) Light(next);
        if (_key == null || halo == null) return;
        _time += Time.DeltaTime;
        if (period > 0f && _time >= period) _time -= period;
        float breath = 0.5f * (1f - MathF.Cos(_time / MathF.Max(0.0001f, period) * 2f * MathF.PI));
        var c = color;
        c.a = lowAlpha + (highAlpha - lowAlpha) * breath;
        halo.Color = c;
    }

    static Transform NextKey()
    {
        var selector = KeyCapSelector.instance;
        if (selector == null || !selector.selecting || GameManager.gameState != GameState.PickKey) return null;
        var keys = selector.keys;
        return keys != null && selector.key >= 0 && selector.key < keys.Length ? keys[selector.key] : null;
    }

    void Light(Transform key)
    {
        _key = key;
        _time = 0f;
        if (halo == null) return;
        if (key == null)
        {
            if (halo.GameObject.ActiveSelf) halo.GameObject.SetActive(false);
            return;
        }
        // Over the key's top, as wide and deep as the key: the overview sees the board's length across the screen.
        var mesh = key.GetComponent<MeshRenderer>()?.Mesh;
        Vector3 min = key.Position, max = key.Position;
        if (mesh != null)
        {
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var p = key.TransformPoint(mesh.BoundsCorner(i));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var size = max - min;
        halo.Transform.Position = new Vector3((min.X + max.X) / 2f, max.Y + above, (min.Z + max.Z) / 2f);
        halo.Size = new Vector2(size.Z * grow + pad, size.X * grow + pad);
        var c = color;
        c.a = lowAlpha;
        halo.Color = c;
        if (!halo.GameObject.ActiveSelf) halo.GameObject.SetActive(true);
    }
}
