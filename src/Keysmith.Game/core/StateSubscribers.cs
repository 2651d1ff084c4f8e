namespace Keysmith.Core;

/// <summary>
/// The stage subscribers, in subscription order. The list is copied on every change, so a
/// broadcast walks the array it started with and costs nothing however often the stage changes.
/// </summary>
public sealed class StateSubscribers
{
    GameManager.OnChangedState[] _items = Array.Empty<GameManager.OnChangedState>();

    public int Count => _items.Length;
    public GameManager.OnChangedState this[int index] => _items[index];

    internal GameManager.OnChangedState[] Snapshot => _items;

    /// <summary>Appends a subscription; the same callback added twice is called twice.</summary>
    public void Add(GameManager.OnChangedState callback)
    {
        if (callback == null) return;
        var next = new GameManager.OnChangedState[_items.Length + 1];
        _items.CopyTo(next, 0);
        next[^1] = callback;
        _items = next;
    }

    /// <summary>Removes the most recent subscription with the same target and method; nothing if there is none.</summary>
    public bool Remove(GameManager.OnChangedState callback)
    {
        if (callback == null) return false;
        for (int i = _items.Length - 1; i >= 0; i--)
        {
            var d = _items[i];
            if (!ReferenceEquals(d.Target, callback.Target) || d.Method != callback.Method) continue;
            var next = new GameManager.OnChangedState[_items.Length - 1];
            Array.Copy(_items, 0, next, 0, i);
            Array.Copy(_items, i + 1, next, i, _items.Length - i - 1);
            _items = next;
            return true;
        }
        return false;
    }

    public bool Contains(GameManager.OnChangedState callback) => Array.IndexOf(_items, callback) >= 0;

    public void Clear() => _items = Array.Empty<GameManager.OnChangedState>();

    // So handlers can be written the way events are: GameManager.changedState += OnChangedState.
    public static StateSubscribers operator +(StateSubscribers list, GameManager.OnChangedState callback)
    {
        list.Add(callback);
        return list;
    }

    public static StateSubscribers operator -(StateSubscribers list, GameManager.OnChangedState callback)
    {
        list.Remove(callback);
        return list;
    }
}
