using System.Numerics;
using Material = Keysmith.Engine.Material;

namespace Keysmith.Desktop.Rendering;

/// <summary>One shader a material can name: its source and the parameters it reads.</summary>
public sealed class ShaderDefinition
{
    public required string Name { get; init; }
    public required IReadOnlyList<ShaderParameter> Parameters { get; init; }
    /// <summary>Fragment source for a dialect; the flag asks for the blended variant.</summary>
    public required Func<GlslDialect, bool, string> Fragment { get; init; }
    /// <summary>Always drawn blended, whatever the material's flag says.</summary>
    public bool AlwaysTransparent { get; init; }
    /// <summary>A closed translucent volume: its inside (back faces) is drawn before its outside.</summary>
    public bool Shell { get; init; }
    /// <summary>
    /// Unmoving blended meshes of this shader may share one batch: their order among themselves is
    /// fixed when the batch is built, which is fine for things side by side, like cast keys on a board.
    /// </summary>
    public bool BatchesBlended { get; init; }
}

/// <summary>
/// Every shader the host has, with the parameters each takes from its material, in one place:
/// adding a parameter here is all it takes for a material's value to reach the uniform.
/// </summary>
public static class ShaderCatalog
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";
    public const string Resin = "Resin";
    public const string Liquid = "Liquid";

    /// <summary>Material colour that opaque lit meshes take where their vertex alpha is below one.</summary>
    public const string TipColor = "_TipColor";

    static readonly ShaderParameter MainColor = ShaderParameter.Color(Material.MainColor, "colDiffuse", Vector4.One);
    static readonly ShaderParameter MainTex = ShaderParameter.Texture(Material.MainTex, "texture0");

    public static readonly ShaderDefinition LitShader = new()
    {
        Name = Lit,
        Parameters = [MainColor, MainTex, ShaderParameter.Color(TipColor, "tipColor", Vector4.Zero)],
        Fragment = (d, transparent) => LitShaderSource.Fragment(d, transparent),
    };

    public static readonly ShaderDefinition UnlitShader = new()
    {
        Name = Unlit,
        Parameters = [MainColor, MainTex, ShaderParameter.Color(TipColor, "tipColor", Vector4.Zero)],
        Fragment = (d, transparent) => LitShaderSource.Fragment(d, transparent, unlit: true),
    };

    /// <summary>
    /// Cast resin. "_Color" is the resin's tint and, in its alpha, how much it hides (a cast key is
    /// 0.4); "_MainTex" is multiplied in where opaque, and where its alpha is below one it is ink
    /// printed on the cast, laid over white (a cast key's legend). "_Gloss" (default 0.9) scales
    /// the lamp's highlight, "_Rim" (0.55) the sky-coloured fresnel edge, "_Glow" (0.35) the light
    /// scattered inside the cast.
    /// </summary>
    public static readonly ShaderDefinition ResinShader = new()
    {
        Name = Resin,
        Parameters =
        [
            MainColor, MainTex,
            ShaderParameter.Float("_Gloss", "gloss", 0.9f),
            ShaderParameter.Float("_Rim", "rimStrength", 0.55f),
            ShaderParameter.Float("_Glow", "glow", 0.35f),
        ],
        Fragment = (d, _) => ResinShaderSource.Fragment(d),
        AlwaysTransparent = true,
        Shell = true,
        BatchesBlended = true,
    };

    /// <summary>
    /// Liquid resin in the mixing cup. "_Color" is the liquid's own colour, "_NextColor" the dye
    /// being stirred in, "_Mix" (0..1, default 0) how far the dye has spread: it swirls out from the
    /// middle of the mesh and at 1 has taken the whole liquid. "_Trans" (0..1, default 1) is the
    /// liquid's clarity: 1 is clear as water, lower values turn it denser and milkier, so the dye
    /// reads strongly (the mixing station sets 0.11). "_Outline" (0..1, default 0) is the shape its
    /// edge follows: 0 a round cup's, 1 a box's, so liquid in a tray brightens along the tray's walls.
    /// "_Drop0".."_Drop3" are the latest dye drops' spots: landing x and z in the mesh's own space, age in
    /// seconds, and radius as a share of the cup's (0, the default, shows none); the dye blooms there.
    /// "_MainTex" is multiplied in.
    /// </summary>
    public static readonly ShaderDefinition LiquidShader = new()
    {
        Name = Liquid,
        Parameters =
        [
            MainColor, MainTex,
            ShaderParameter.Color("_NextColor", "nextColor", Vector4.One),
            ShaderParameter.Float("_Trans", "clarity", 1f),
            ShaderParameter.Float("_Mix", "mixAmount", 0f),
            ShaderParameter.Float("_Outline", "outline", 0f),
            ShaderParameter.Color("_Drop0", "drop0", Vector4.Zero),
            ShaderParameter.Color("_Drop1", "drop1", Vector4.Zero),
            ShaderParameter.Color("_Drop2", "drop2", Vector4.Zero),
            ShaderParameter.Color("_Drop3", "drop3", Vector4.Zero),
        ],
        Fragment = (d, _) => LiquidShaderSource.Fragment(d),
        AlwaysTransparent = true,
        Shell = true,
    };

    public static readonly IReadOnlyList<ShaderDefinition> All = [LitShader, UnlitShader, ResinShader, LiquidShader];

    public static ShaderDefinition Find(string name)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (string.Equals(All[i].Name, name, StringComparison.Ordinal))
                return All[i];
        }
        return null;
    }
}
