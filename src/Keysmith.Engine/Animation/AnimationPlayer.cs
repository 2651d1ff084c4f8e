#nullable disable
using System.Numerics;
using Keysmith.Engine.UI;

namespace Keysmith.Engine.Animation;

/// <summary>
/// Plays named clips on its object and the objects below it. Playing a clip restarts it and stops
/// the others; the first pose is applied at once, then the clip advances by each frame's time after
/// the updates and sequences (the frame it was played in included), so a sequence that waits for
/// the clip's length resumes on the frame the clip has landed.
/// </summary>
public sealed class AnimationPlayer : Component
{
    List<AnimationState> _states = new();

    /// <summary>The clip <see cref="Play()"/> plays; the first clip added unless set.</summary>
    public string DefaultClip { get; set; }

    /// <summary>Called with the clip's name when a clip that does not loop reaches its end.</summary>
    public event Action<string> ClipFinished;

    public IReadOnlyList<AnimationState> States => _states;

    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].IsPlaying) return true;
            return false;
        }
    }

    /// <summary>The playing state of a clip, or null when the player has no clip of that name.</summary>
    public AnimationState this[string name]
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
            return null;
        }
    }

    public AnimationPlayer AddClip(AnimationClip clip)
    {
        if (clip == null) return this;
        var existing = this[clip.Name];
        if (existing != null) _states.Remove(existing);
        _states.Add(new AnimationState(clip));
        DefaultClip ??= clip.Name;
        return this;
    }

    public AnimationClip GetClip(string name) => this[name]?.Clip;

    /// <summary>The clip's length in seconds; 0, with an error in the log, if there is no such clip.</summary>
    public float GetClipLength(string name)
    {
        var s = this[name];
        if (s == null) { Log.Error($"{Name} has no animation clip \"{name}\""); return 0f; }
        return s.Length;
    }

    public bool IsPlayingClip(string name) => this[name]?.IsPlaying == true;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Play(DefaultClip);

    /// <summary>Plays a clip from its start and stops the others. A missing clip is logged and nothing plays.</summary>
    public bool Play(string name)
    {
        var state = name == null ? null : this[name];
        if (state == null)
        {
            Log.Error($"{Name} has no animation clip \"{name}\"");
            return false;
        }
        for (int i = 0; i < _states.Count; i++) _states[i].IsPlaying = false;
        state.Time = 0f;
        state.IsPlaying = true;
        Resolve(state);
        Apply(state, 0f);
        return true;
    }

    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) _states[i].IsPlaying = false;
    }

    /// <summary>Applies every playing clip's pose at its current time.</summary>
    public void Sample()
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].IsPlaying) Apply(_states[i], _states[i].Time);
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying) continue;
            s.Time += dt * s.Speed;
            float length = s.Length;
            if (s.Time < length) { Apply(s, s.Time); continue; }
            if (s.Clip.Loop && length > 0f)
            {
                s.Time %= length;
                Apply(s, s.Time);
                continue;
            }
            s.Time = length;
            Apply(s, length);
            s.IsPlaying = false;
            try { ClipFinished?.Invoke(s.Name); }
            catch (Exception e) { Log.Error($"end of clip \"{s.Name}\" on {Name} failed: {e}"); }
        }
    }

    void Resolve(AnimationState s)
    {
        var bindings = s.Clip.Bindings;
        if (s.targets == null || s.targets.Length != bindings.Count)
        {
            s.targets = new Transform[bindings.Count];
            s.parts = new Component[bindings.Count];
        }
        for (int i = 0; i < bindings.Count; i++)
        {
            if (s.targets[i] != null && !s.targets[i].IsDestroyed) continue;
            var t = Find(bindings[i].Path);
            s.targets[i] = t;
            s.parts[i] = t == null ? null : bindings[i].Property switch
            {
                AnimatedProperty.CanvasGroupAlpha => t.GameObject.GetComponent<CanvasGroup>(),
                AnimatedProperty.ImageAlpha => t.GameObject.GetComponent<Graphic>(),
                _ => null,
            };
            if (t == null) Log.Error($"clip \"{s.Name}\" on {Name}: no object at \"{bindings[i].Path}\"");
        }
    }

    Transform Find(string path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path)) return t;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    static void Apply(AnimationState s, float time)
    {
        var bindings = s.Clip.Bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            var t = s.targets[i];
            if (t == null || t.IsDestroyed) continue;
            float v = bindings[i].Curve.Evaluate(time);
            switch (bindings[i].Property)
            {
                case AnimatedProperty.LocalPositionX: { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; break; }
                case AnimatedProperty.LocalPositionY: { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; break; }
                case AnimatedProperty.LocalPositionZ: { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; break; }
                case AnimatedProperty.LocalScaleX: { var p = t.LocalScale; p.X = v; t.LocalScale = p; break; }
                case AnimatedProperty.LocalScaleY: { var p = t.LocalScale; p.Y = v; t.LocalScale = p; break; }
                case AnimatedProperty.LocalScaleZ: { var p = t.LocalScale; p.Z = v; t.LocalScale = p; break; }
                case AnimatedProperty.LocalScale: t.LocalScale = new Vector3(v, v, v); break;
                case AnimatedProperty.LocalEulerZ: { var e = t.LocalEulerAngles; e.Z = v; t.LocalEulerAngles = e; break; }
                case AnimatedProperty.LocalEulerY: { var e = t.LocalEulerAngles; e.Y = v; t.LocalEulerAngles = e; break; }
                case AnimatedProperty.AnchoredPositionX when t is RectTransform rt: { var p = rt.AnchoredPosition; p.X = v; rt.AnchoredPosition = p; break; }
                case AnimatedProperty.AnchoredPositionY when t is RectTransform rt: { var p = rt.AnchoredPosition; p.Y = v; rt.AnchoredPosition = p; break; }
                case AnimatedProperty.CanvasGroupAlpha when s.parts[i] is CanvasGroup g: g.Alpha = v; break;
                case AnimatedProperty.ImageAlpha when s.parts[i] is Graphic gr: gr.Color = gr.Color.WithAlpha(v); break;
            }
        }
    }

    protected internal override void OnCopied(Component source)
    {
        // States point at the source's objects; the copy resolves its own on first play.
        var src = ((AnimationPlayer)source)._states;
        _states = new List<AnimationState>(src.Count);
        foreach (var s in src) _states.Add(new AnimationState(s.Clip));
        ClipFinished = null;
    }
}
