namespace Keysmith.Desktop.Rendering;

/// <summary>How a draw samples its texture, as far as the GL driver compiles for it.</summary>
/// <remarks>
/// A software driver builds a program variant per sampling state: whether each side is a power of
/// two, the filter and the wrap mode all change the code it generates, even for the same shader.
/// </remarks>
internal readonly record struct TextureSampling(bool PowerOfTwoWide, bool PowerOfTwoHigh, bool Smooth, bool Repeat)
{
    public static TextureSampling Of(int width, int height, bool smooth, bool repeat) =>
        new(IsPowerOfTwo(width), IsPowerOfTwo(height), smooth, repeat);

    static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    public override string ToString() =>
        $"{(PowerOfTwoWide ? "2^n" : "odd")} x {(PowerOfTwoHigh ? "2^n" : "odd")} {(Smooth ? "bilinear" : "point")} {(Repeat ? "repeat" : "clamp")}";
}

/// <summary>What the GL pipeline is compiled for when something is drawn: one per distinct variant a driver may build.</summary>
/// <param name="Program">Our shader's name, or <see cref="Immediate"/> for Raylib's own (quads and the interface).</param>
/// <param name="Blended">Drawn with the blended variant (or, for quads, with blending, depth writes off).</param>
/// <param name="DepthTest">Tested against the depth buffer (the world) or not (the interface).</param>
/// <param name="Additive">Added over what is behind rather than blended.</param>
/// <param name="VertexColours">The vertices carry colours (batches do), else one colour for the whole draw.</param>
/// <param name="OffScreen">Drawn into the off-screen target of a scaled frame, whose buffers differ from the window's.</param>
internal readonly record struct DrawState(string Program, bool Blended, bool DepthTest, bool Additive, bool VertexColours,
    bool OffScreen, TextureSampling Texture)
{
    public const string Immediate = "Raylib default";

    public override string ToString() =>
        $"{Program}{(Blended ? " blended" : "")}{(DepthTest ? "" : " no depth")}{(Additive ? " additive" : "")}"
        + $"{(VertexColours ? " vertex colours" : "")}{(OffScreen ? " off-screen" : "")}, {Texture}";
}
