namespace Keysmith.Paint;

/// <summary>The tools' rectangles: the upper bound is applied first, so a crossed lower bound wins.</summary>
static class RectangleClamp
{
    public static float Axis(float value, float upper, float lower)
    {
        if (value > upper) value = upper;
        if (value < lower) value = lower;
        return value;
    }
}
