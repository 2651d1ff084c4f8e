namespace Keysmith.Engine.Painting;

/// <summary>
/// A colour that counters count; painters and the game set it. A texel matches when each of its
/// red, green and blue channels is within <see cref="Tolerance"/> of the colour (alpha is not
/// compared, since paint always leaves the surface opaque).
/// </summary>
public sealed class ColorIdentity
{
    public Color Color;
    /// <summary>Largest difference per channel, 0 to 1, that still counts as this colour.</summary>
    public float Tolerance = 0.08f;

    public ColorIdentity() { }

    public ColorIdentity(Color color, float tolerance = 0.08f)
    {
        Color = color;
        Tolerance = tolerance;
    }

    public bool Matches(Color32 c) => Bounds.Contains(c);

    internal ChannelBounds Bounds => ChannelBounds.Around(Color.ToColor32(), Tolerance);
}

/// <summary>Per-channel byte range of a colour with a tolerance.</summary>
internal readonly record struct ChannelBounds(byte R0, byte R1, byte G0, byte G1, byte B0, byte B1)
{
    public static ChannelBounds Around(Color32 c, float tolerance)
    {
        int t = (int)MathF.Round(Math.Clamp(tolerance, 0f, 1f) * 255f);
        static byte Lo(int v, int t) => (byte)Math.Max(0, v - t);
        static byte Hi(int v, int t) => (byte)Math.Min(255, v + t);
        return new(Lo(c.r, t), Hi(c.r, t), Lo(c.g, t), Hi(c.g, t), Lo(c.b, t), Hi(c.b, t));
    }

    public bool Contains(Color32 c) =>
        c.r >= R0 && c.r <= R1 && c.g >= G0 && c.g <= G1 && c.b >= B0 && c.b <= B1;
}
