namespace Keysmith.Engine.Animation;

/// <summary>What an animation curve drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>All three scale axes at once.</summary>
    LocalScale,
    /// <summary>Turn about the local z axis, in degrees.</summary>
    LocalEulerZ,
    AnchoredPositionX, AnchoredPositionY,
    /// <summary>The opacity of the target's canvas group.</summary>
    CanvasGroupAlpha,
    /// <summary>The alpha of the target's image (or any other drawn element's) colour.</summary>
    ImageAlpha,
    /// <summary>Turn about the local y axis, in degrees.</summary>
    LocalEulerY,
}

/// <summary>One curve of a clip: a property of the object found at a path below the player ("" is the player's own object).</summary>
public readonly record struct AnimationBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);

/// <summary>
/// A named, designer-made animation: curves over a length in seconds. Clips are data; each player
/// keeps its own playing state, so one clip can serve many copies of a panel.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationBinding> _bindings = new();
    float _length;

    public string Name { get; }
    /// <summary>Starts again from the beginning instead of stopping at the end.</summary>
    public bool Loop { get; set; }
    public IReadOnlyList<AnimationBinding> Bindings => _bindings;

    /// <summary>A length of zero or less takes the time of the last key of any curve.</summary>
    public AnimationClip(string name, float length = 0f)
    {
        Name = name ?? "";
        _length = length;
    }

    /// <summary>Seconds from start to end.</summary>
    public float Length
    {
        get
        {
            if (_length > 0f) return _length;
            float end = 0f;
            foreach (var b in _bindings)
                if (b.Curve.Keys.Count > 0) end = MathF.Max(end, b.Curve.Keys[^1].Time);
            return end;
        }
        set => _length = value;
    }

    /// <summary>Adds a curve; returns the clip so a clip reads as one expression.</summary>
    public AnimationClip Add(string path, AnimatedProperty property, AnimationCurve curve)
    {
        if (curve != null) _bindings.Add(new AnimationBinding(path ?? "", property, curve));
        return this;
    }

    /// <summary>A curve on the player's own object.</summary>
    public AnimationClip Add(AnimatedProperty property, AnimationCurve curve) => Add("", property, curve);
}
