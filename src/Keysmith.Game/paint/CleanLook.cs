using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;

namespace Keysmith.Paint;

/// <summary>
/// Hands the cleaning painters the selected key's clean look when cleaning begins. Only the key in
/// work has its clean texture: it is made on a worker when the key is taken and let go once the next
/// key can be picked.
/// </summary>
public class CleanLook : Component
{
    public ReplacePainter[] painters = Array.Empty<ReplacePainter>();
    /// <summary>Designer data: how each standard key's clean texture is made (it may run on a worker).</summary>
    public Dictionary<GameObject, Func<Texture2D>> cleanTextures = new();

    GameObject _key;
    Task<Texture2D> _making;
    Texture2D _clean;

    protected override void Start() => GameManager.Subscribe(OnGameState);

    public void OnGameState(GameState state)
    {
        var selected = KeyCapSelector.selectedKeyCap?.GameObject;
        switch (state)
        {
            case GameState.MovingKey when selected != null:
                Prepare(selected);
                break;
            case GameState.CleanKey when selected != null:
                var clean = CleanTextureOf(selected);
                foreach (var p in painters) p.Source = clean;
                break;
            case GameState.PickKey or GameState.RemoveKeys:
                Release();
                break;
        }
    }

    /// <summary>Starts making a key's clean texture on a worker, unless it is the one already held.</summary>
    public void Prepare(GameObject key)
    {
        if (key == _key) return;
        Release();
        _key = key;
        if (key != null && cleanTextures.TryGetValue(key, out var make) && make != null) _making = Task.Run(make);
    }

    /// <summary>The key's clean texture, waiting for one being made; null for a key without one.</summary>
    public Texture2D CleanTextureOf(GameObject key)
    {
        Prepare(key);
        if (_making == null) return _clean;
        try
        {
            _clean = _making.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // Without it the cleaner paints nothing and the key keeps what the player did.
            Log.Error($"clean look of {key.Name} could not be made ({e.GetType().Name}: {e.Message})");
            _clean = null;
        }
        _making = null;
        return _clean;
    }

    void Release()
    {
        // A texture still being made is simply dropped once done.
        _making = null;
        _clean = null;
        _key = null;
        foreach (var p in painters)
            if (p != null) p.Source = null;
    }
}
