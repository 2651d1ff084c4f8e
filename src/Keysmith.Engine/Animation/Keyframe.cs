namespace Keysmith.Engine;

/// <summary>One key of an authored curve: a time, a value and the tangents on either side.</summary>
public readonly struct Keyframe
{
    public readonly float Time, Value, InTangent, OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }
}
