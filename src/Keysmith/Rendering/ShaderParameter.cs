using System.Numerics;

namespace Keysmith.Desktop.Rendering;

public enum ShaderParameterKind
{
    Color,
    Float,
    Texture,
}

/// <summary>
/// A material parameter a shader reads: the material's name for it, the uniform it reaches and the
/// value used when the material does not set it (a colour as rgba, a float in x; textures default
/// to plain white). The uniforms "colDiffuse" and "textureN" are the ones Raylib binds itself from
/// the material's maps, so those parameters travel through the map instead of a uniform call.
/// </summary>
public readonly record struct ShaderParameter(string Name, ShaderParameterKind Kind, string Uniform, Vector4 Default)
{
    public static ShaderParameter Color(string name, string uniform, Vector4 fallback) => new(name, ShaderParameterKind.Color, uniform, fallback);
    public static ShaderParameter Float(string name, string uniform, float fallback) => new(name, ShaderParameterKind.Float, uniform, new Vector4(fallback, 0, 0, 0));
    public static ShaderParameter Texture(string name, string sampler) => new(name, ShaderParameterKind.Texture, sampler, Vector4.One);

    /// <summary>The material map a texture parameter is bound through, from its sampler name "texture0".."texture2".</summary>
    public int MapIndex => Kind == ShaderParameterKind.Texture && Uniform.Length == 8 && Uniform.StartsWith("texture", StringComparison.Ordinal)
        ? Uniform[7] - '0' : -1;
}
