namespace Keysmith.Engine;

/// <summary>
/// How a mesh is drawn: a shader name, a main colour and texture, and named parameters.
/// Change a renderer's look through its own instance (<see cref="MeshRenderer.Material"/>) so
/// that the change affects only that object.
/// </summary>
public sealed class Material
{
    public const string MainColor = "_Color";
    public const string MainTex = "_MainTex";

    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, Texture2D?> _textures = new();

    public string Name { get; set; }
    /// <summary>Which of the host's shaders draws this material, e.g. "Lit", "Unlit", "Resin".</summary>
    public string Shader { get; set; } = "Lit";
    /// <summary>Drawn after opaque materials, back to front, with alpha blending.</summary>
    public bool Transparent { get; set; }
    public int Version { get; private set; }

    public Material(string name, string shader = "Lit")
    {
        Name = name;
        Shader = shader;
        _colors[MainColor] = Engine.Color.White;
    }

    /// <summary>A copy with the same shader and parameters.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        Transparent = source.Transparent;
        foreach (var p in source._colors) _colors[p.Key] = p.Value;
        foreach (var p in source._floats) _floats[p.Key] = p.Value;
        foreach (var p in source._textures) _textures[p.Key] = p.Value;
    }

    public Color Color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTex);
        set => SetTexture(MainTex, value);
    }

    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Engine.Color.White;
    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetTexture(string name, Texture2D? value) { _textures[name] = value; Version++; }
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    public bool TryGetTexture(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Texture2D? value) => _textures.TryGetValue(name, out value) && value is not null;
    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>Copies the shader (and transparency) of another material, as when a key is given the work shader.</summary>
    public void CopyShaderFrom(Material other)
    {
        Shader = other.Shader;
        Transparent = other.Transparent;
        Version++;
    }

    public override string ToString() => $"{Name} ({Shader})";
}
