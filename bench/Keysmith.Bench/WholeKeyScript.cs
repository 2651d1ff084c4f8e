using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Platform;

namespace Keysmith.Bench;

/// <summary>
/// The auto-player plays the first key the whole way: the tap, the lift and decal choice, the carry,
/// cleaning, painting, the decal, the key's flight home and landing, then the next key's pick and a
/// second of its lift. Phases follow the game's state; a state's first frames are a phase of their own,
/// as that is where stage changes cost.
/// </summary>
public sealed class WholeKeyScript : IFingerScript
{
    /// <summary>Frames of a new state counted as its start.</summary>
    const int StartFrames = 3;
    /// <summary>How long the next key's lift is followed, in frames.</summary>
    const int NextPickFrames = 90;
    /// <summary>A key that is not home after this many frames ends the run: the bench must not spin forever.</summary>
    const int MaxFrames = 60 * 120;

    readonly Scene _scene;
    readonly Autoplay _autoplay;
    GameState _state;
    int _inState, _frames, _afterNextPick = -1;
    bool _returned;

    public WholeKeyScript(Scene scene)
    {
        _scene = scene;
        _autoplay = scene.FindObjectOfType<Autoplay>() ?? Autoplay.Attach(scene);
        _state = GameManager.gameState;
    }

    public Vector2 Pointer => _autoplay.Pointer;
    public bool Primary => _autoplay.Down;
    public bool Secondary => false;
    public string Phase { get; private set; } = "start";
    public bool Done { get; private set; }

    public void Next()
    {
        if (Done) return;
        _autoplay.Feed(_scene.Input);
        var state = GameManager.gameState;
        if (state != _state)
        {
            _returned |= _state == GameState.ReturnKey;
            _state = state;
            _inState = 0;
        }
        // The next key is taken: follow its lift for a moment, then stop.
        if (_returned && state == GameState.MovingKey && _afterNextPick < 0) _afterNextPick = 0;
        if (_afterNextPick >= 0 && _afterNextPick++ >= NextPickFrames) Done = true;
        if (++_frames > MaxFrames)
        {
            Console.Error.WriteLine($"frame bench: the key was not home after {MaxFrames} frames (stuck in {state})");
            Done = true;
        }
        string name = (_returned ? "next " : "") + state;
        Phase = _inState++ < StartFrames ? name + " start" : name;
    }
}
