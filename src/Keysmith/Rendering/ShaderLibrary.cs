using System.Numerics;
using Raylib_cs;

namespace Keysmith.Desktop.Rendering;

/// <summary>
/// The compiled programs materials can name: "Lit" and "Unlit", each with an opaque and a
/// transparent variant. Unknown names draw lit, reported once each, so a new material shows up
/// (plainly) before the host learns its shader.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";
    /// <summary>Material colour that opaque meshes take where their vertex alpha is below one.</summary>
    public const string TipColor = "_TipColor";

    private readonly Variant[] _variants;   // [unlit * 2 + transparent]
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly HostLog _log;

    private ShaderLibrary(Variant[] variants, HostLog log)
    {
        _variants = variants;
        _log = log;
    }

    /// <summary>False when the driver rejected our source and Raylib's plain shader stands in.</summary>
    public bool AllCompiled { get; private init; }

    public GlslDialect Dialect { get; private init; }

    public static ShaderLibrary Load(HostLog log)
    {
        GlslDialect dialect = Rlgl.GetVersion() switch
        {
            GlVersion.OpenGl21 => GlslDialect.Glsl120,
            GlVersion.OpenGlEs20 => GlslDialect.Glsl100,
            _ => GlslDialect.Glsl330,
        };
        var variants = new Variant[4];
        for (int i = 0; i < variants.Length; i++)
            variants[i] = Variant.Compile(dialect, transparent: (i & 1) != 0, unlit: (i & 2) != 0);
        bool ok = variants.All(v => v.IsOurs);
        if (!ok)
            log.Error($"render: lit shader ({dialect}) failed to compile; drawing with Raylib's plain shader");
        return new ShaderLibrary(variants, log) { AllCompiled = ok, Dialect = dialect };
    }

    public Shader For(string name, bool transparent)
    {
        bool unlit = false;
        if (string.Equals(name, Unlit, StringComparison.Ordinal))
            unlit = true;
        else if (name is not null && !string.Equals(name, Lit, StringComparison.Ordinal) && _reportedUnknown.Add(name))
            _log.Warn($"render: no shader called '{name}'; drawing it lit");
        return _variants[(unlit ? 2 : 0) + (transparent ? 1 : 0)].Shader;
    }

    /// <summary>Sets the accent colour of the opaque program about to draw; unchanged values cost nothing.</summary>
    public void SetTip(string name, Vector4 tip) => _variants[string.Equals(name, Unlit, StringComparison.Ordinal) ? 2 : 0].SetTip(tip);

    public void Apply(in SceneLighting lighting, Vector3 viewPosition)
    {
        foreach (Variant v in _variants)
            v.Apply(lighting, viewPosition);
    }

    public void Dispose()
    {
        foreach (Variant v in _variants)
            v.Dispose();
    }

    private sealed class Variant : IDisposable
    {
        public Shader Shader;
        public bool IsOurs;
        private Vector4 _tipValue = new(float.NaN);
        private int _tip, _viewPos, _keyDir, _keyColor, _fillDir, _fillColor, _sky, _ground, _specular, _fogColor, _fogRange;

        public static Variant Compile(GlslDialect dialect, bool transparent, bool unlit)
        {
            Shader shader = Raylib.LoadShaderFromMemory(
                LitShaderSource.Vertex(dialect), LitShaderSource.Fragment(dialect, transparent, unlit));
            var v = new Variant
            {
                Shader = shader,
                // On a compile error Raylib quietly hands back its default program.
                IsOurs = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault(),
            };
            v._tip = Raylib.GetShaderLocation(shader, "tipColor");
            v._viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            v._keyDir = Raylib.GetShaderLocation(shader, "keyDir");
            v._keyColor = Raylib.GetShaderLocation(shader, "keyColor");
            v._fillDir = Raylib.GetShaderLocation(shader, "fillDir");
            v._fillColor = Raylib.GetShaderLocation(shader, "fillColor");
            v._sky = Raylib.GetShaderLocation(shader, "skyColor");
            v._ground = Raylib.GetShaderLocation(shader, "groundColor");
            v._specular = Raylib.GetShaderLocation(shader, "specular");
            v._fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            v._fogRange = Raylib.GetShaderLocation(shader, "fogRange");
            return v;
        }

        public void Apply(in SceneLighting l, Vector3 viewPosition)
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
        }

        public void SetTip(Vector4 tip)
        {
            if (!IsOurs || _tip < 0 || tip == _tipValue)
                return;
            _tipValue = tip;
            Raylib.SetShaderValue(Shader, _tip, tip, ShaderUniformDataType.Vec4);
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
}
