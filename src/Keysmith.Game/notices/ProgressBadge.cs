using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;

namespace Keysmith.Notices;

/// <summary>
/// How many of the board's keys have their new look ("23 / 104"), in a small badge at the overview. It
/// counts the keys with a stored look rather than the key index, which starts again at the first key
/// after a full round: a board remade all over then still reads full. Counted each time the overview opens.
/// </summary>
public sealed class ProgressBadge : Component
{
    public GameObject badge;
    public Label count;
    /// <summary>Panels that ask something first; the badge waits while one is open.</summary>
    public GameObject[] modals = Array.Empty<GameObject>();

    public int Remade { get; private set; } = -1;
    public int Total { get; private set; }

    bool _overview;
    string[] _resinNames = Array.Empty<string>();

    protected override void Start() => GameManager.Subscribe(ChangedState);

    protected override void OnDestroy() => GameManager.Unsubscribe(ChangedState);

    public void ChangedState(GameState state)
    {
        _overview = state == GameState.PickKey;
        if (_overview) Recount();
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (badge == null) return;
        bool show = _overview && Total > 0;
        foreach (var modal in modals)
            if (modal != null && modal.ActiveSelf) show = false;
        if (badge.ActiveSelf != show) badge.SetActive(show);
    }

    void Recount()
    {
        var keys = KeyCapSelector.instance?.keys;
        if (keys == null) return;
        if (_resinNames.Length != keys.Length)
        {
            _resinNames = new string[keys.Length];
            for (int i = 0; i < keys.Length; i++) _resinNames[i] = keys[i] != null ? SettingKeys.Break(keys[i].GameObject.Name) : null;
        }
        var settings = Scene.Settings;
        int remade = 0;
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] != null && (settings.HasKey(keys[i].GameObject.Name) || settings.HasKey(_resinNames[i])))
                remade++;
        if (remade == Remade && keys.Length == Total) return;
        Remade = remade;
        Total = keys.Length;
        if (count != null) count.Text = $"{Remade} / {Total}";
    }
}
