using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;

namespace Keysmith.Core;

/// <summary>
/// Owns the one game stage and broadcasts every change to its subscribers, in subscription order.
/// Its first activation runs after every other component's, so all subscribers hear the first <see cref="GameState.PickKey"/>.
/// </summary>
[ExecutionOrder(int.MaxValue)]
public class GameManager : Component
{
    public delegate void OnChangedState(GameState state);

    public static GameManager instance;
    public static GameState gameState;
    public static StateSubscribers changedState = new();
    public static bool _log;

    public bool log;

    // Where the stage lines go; the state itself is static and may change before any manager exists.
    static ILog s_logTarget;

    protected override void Awake()
    {
        // An instance left by another scene in this process is stale, not a rival.
        if (instance == null || instance.IsDestroyed || instance.Scene != Scene) instance = this;
        else DestroySelf();
        _log = log;
        s_logTarget = Scene.Log;
    }

    protected override void Start() => ChangeGameState(GameState.PickKey);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Sets the stage and calls every subscriber with it. The subscribers called are those present
    /// when the broadcast began; a subscriber may change the stage again, and that inner broadcast
    /// completes before the outer one goes on.
    /// </summary>
    public static void ChangeGameState(GameState state)
    {
        gameState = state;
        var snapshot = changedState.Snapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](state);
            }
            catch (Exception e) when (s_logTarget != null)
            {
                // One broken subscriber must not keep the stage from the others; with nowhere to report it, it throws.
                s_logTarget?.Error($"stage handler {snapshot[i].Method.DeclaringType?.Name}.{snapshot[i].Method.Name} failed on {state}: {e}");
            }
        }
        if (_log) s_logTarget?.Info(state.ToString());
    }

    public static void Subscribe(OnChangedState callback) => changedState.Add(callback);

    public static void Unsubscribe(OnChangedState callback) => changedState.Remove(callback);

    /// <summary>Forgets all shared state; every new scene starts from here.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        gameState = GameState.PickKey;
        changedState = new StateSubscribers();
        _log = false;
        s_logTarget = null;
        KeyModel.instance = null;
    }
}
