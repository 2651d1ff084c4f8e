using System.Numerics;
using Keysmith.Engine;
using Raylib_cs;
using EngineMaterial = Keysmith.Engine.Material;
using EngineColor = Keysmith.Engine.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Keysmith.Desktop.Rendering;

/// <summary>
/// One compiled variant of a shader, with every uniform location looked up once at load. Material
/// parameters are read by name at draw time and sent only when they differ from what the program
/// last had, so a frame of unchanged materials makes no uniform calls and allocates nothing.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    public readonly ShaderDefinition Definition;
    public readonly bool Transparent;
    public Shader Shader;
    public bool IsOurs;

    private readonly int[] _paramLoc;
    private readonly Vector4[] _paramValue;
    private int _viewPos, _keyDir, _keyColor, _fillDir, _fillColor, _sky, _ground, _specular, _fogColor, _fogRange, _time, _bounds, _extent;
    private Vector4 _boundsValue = new(float.NaN);

    private ShaderProgram(ShaderDefinition definition, bool transparent)
    {
        Definition = definition;
        Transparent = transparent;
        _paramLoc = new int[definition.Parameters.Count];
        _paramValue = new Vector4[definition.Parameters.Count];
        Array.Fill(_paramValue, new Vector4(float.NaN));
    }

    /// <summary>The uniform location each parameter reached (-1 when the driver optimised it away).</summary>
    internal int LocationOf(string parameter)
    {
        for (int i = 0; i < _paramLoc.Length; i++)
        {
            if (Definition.Parameters[i].Name == parameter)
                return _paramLoc[i];
        }
        return -1;
    }

    /// <summary>The value last sent for a parameter, NaN before the first send; for checks.</summary>
    internal Vector4 SentValueOf(string parameter)
    {
        for (int i = 0; i < _paramLoc.Length; i++)
        {
            if (Definition.Parameters[i].Name == parameter)
                return _paramValue[i];
        }
        return new Vector4(float.NaN);
    }

    public static ShaderProgram Compile(ShaderDefinition definition, GlslDialect dialect, bool transparent)
    {
        var p = new ShaderProgram(definition, transparent);
        p.Shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex(dialect), definition.Fragment(dialect, transparent));
        // On a compile error Raylib quietly hands back its default program.
        p.IsOurs = p.Shader.Id != 0 && p.Shader.Id != Rlgl.GetShaderIdDefault();
        for (int i = 0; i < p._paramLoc.Length; i++)
        {
            ShaderParameter param = definition.Parameters[i];
            // Colour and textures through the material's maps are bound by Raylib itself.
            p._paramLoc[i] = param.Uniform == "colDiffuse" || param.MapIndex >= 0 ? -1 : Raylib.GetShaderLocation(p.Shader, param.Uniform);
        }
        p._viewPos = Raylib.GetShaderLocation(p.Shader, "viewPos");
        p._keyDir = Raylib.GetShaderLocation(p.Shader, "keyDir");
        p._keyColor = Raylib.GetShaderLocation(p.Shader, "keyColor");
        p._fillDir = Raylib.GetShaderLocation(p.Shader, "fillDir");
        p._fillColor = Raylib.GetShaderLocation(p.Shader, "fillColor");
        p._sky = Raylib.GetShaderLocation(p.Shader, "skyColor");
        p._ground = Raylib.GetShaderLocation(p.Shader, "groundColor");
        p._specular = Raylib.GetShaderLocation(p.Shader, "specular");
        p._fogColor = Raylib.GetShaderLocation(p.Shader, "fogColor");
        p._fogRange = Raylib.GetShaderLocation(p.Shader, "fogRange");
        p._time = Raylib.GetShaderLocation(p.Shader, "time");
        p._bounds = Raylib.GetShaderLocation(p.Shader, "objectBounds");
        p._extent = Raylib.GetShaderLocation(p.Shader, "objectExtent");
        return p;
    }

    public void ApplyScene(in SceneLighting l, Vector3 viewPosition, float time)
    {
        if (!IsOurs)
            return;
        Set3(_viewPos, viewPosition);
        Set3(_keyDir, Vector3.Normalize(l.KeyDirection));
        Set3(_keyColor, l.KeyColor);
        Set3(_fillDir, Vector3.Normalize(l.FillDirection));
        Set3(_fillColor, l.FillColor);
        Set3(_sky, l.SkyColor);
        Set3(_ground, l.GroundColor);
        Set2(_specular, new Vector2(l.SpecularStrength, Math.Max(l.Shininess, 1f)));
        Set3(_fogColor, l.FogColor);
        Set2(_fogRange, new Vector2(l.FogStart, l.FogEnd));
        if (_time >= 0)
            Raylib.SetShaderValue(Shader, _time, time, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Puts the material's parameters (or the shader's defaults, for a null material) where the
    /// program reads them: uniforms directly, the main colour and textures into the Raylib material.
    /// </summary>
    public void Bind(EngineMaterial material, ref Raylib_cs.Material target, TextureCache textures, RlTexture white)
    {
        IReadOnlyList<ShaderParameter> parameters = Definition.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            ShaderParameter p = parameters[i];
            switch (p.Kind)
            {
                case ShaderParameterKind.Texture:
                {
                    int map = p.MapIndex;
                    if (map < 0)
                        break;
                    target.Maps[map].Texture = material is not null && material.TryGetTexture(p.Name, out Keysmith.Engine.Texture2D t) ? textures.Get(t) : white;
                    break;
                }
                case ShaderParameterKind.Color:
                {
                    Vector4 value = material is not null && material.TryGetColor(p.Name, out EngineColor c) ? new Vector4(c.r, c.g, c.b, c.a) : p.Default;
                    if (p.Uniform == "colDiffuse")
                        target.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(value);
                    else
                        Send(i, value, ShaderUniformDataType.Vec4);
                    break;
                }
                case ShaderParameterKind.Float:
                {
                    float value = material is not null && material.TryGetFloat(p.Name, out float f) ? f : p.Default.X;
                    Send(i, new Vector4(value, 0, 0, 0), ShaderUniformDataType.Float);
                    break;
                }
            }
        }
    }

    /// <summary>Where the mesh being drawn sits in its own space, for patterns laid out across it.</summary>
    public void SetBounds(Vector3 center, Vector3 size)
    {
        var value = new Vector4(center, MathF.Max(MathF.Max(size.X, size.Z) * 0.5f, 1e-4f));
        if (_bounds < 0 || !IsOurs || value == _boundsValue)
            return;
        _boundsValue = value;
        Raylib.SetShaderValue(Shader, _bounds, value, ShaderUniformDataType.Vec4);
        // The half-size on each axis, for patterns that follow a box's outline rather than a circle's.
        if (_extent >= 0)
            Raylib.SetShaderValue(Shader, _extent, new Vector4(Vector3.Max(size * 0.5f, new Vector3(1e-4f)), 0f), ShaderUniformDataType.Vec4);
    }

    private void Send(int index, Vector4 value, ShaderUniformDataType type)
    {
        int loc = _paramLoc[index];
        if (loc < 0 || !IsOurs || _paramValue[index] == value)
            return;
        _paramValue[index] = value;
        if (type == ShaderUniformDataType.Float)
            Raylib.SetShaderValue(Shader, loc, value.X, type);
        else
            Raylib.SetShaderValue(Shader, loc, value, type);
    }

    private static Raylib_cs.Color ToRl(Vector4 c)
    {
        Color32 b = new EngineColor(c.X, c.Y, c.Z, c.W).ToColor32();
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }

    private void Set3(int loc, Vector3 value)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);
    }

    private void Set2(int loc, Vector2 value)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        if (IsOurs)
            Raylib.UnloadShader(Shader);
    }
}
