using System.Numerics;
using Raylib_cs;

namespace Keysmith.Desktop.Rendering;

/// <summary>
/// The compiled programs materials can name (see <see cref="ShaderCatalog"/>), each with an opaque
/// and a blended variant. Unknown names draw lit, reported once each, so a new material shows up
/// (plainly) before the host learns its shader; a shader the driver rejects falls back to lit too.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    public const string Lit = ShaderCatalog.Lit;
    public const string Unlit = ShaderCatalog.Unlit;
    public const string TipColor = ShaderCatalog.TipColor;

    private readonly Dictionary<string, (ShaderProgram Opaque, ShaderProgram Blended)> _byName = new(StringComparer.Ordinal);
    private readonly List<ShaderProgram> _programs = new();
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly HostLog _log;
    private (ShaderProgram Opaque, ShaderProgram Blended) _lit;

    private ShaderLibrary(HostLog log) => _log = log;

    /// <summary>False when the driver rejected our lit source and Raylib's plain shader stands in.</summary>
    public bool AllCompiled { get; private set; }

    public GlslDialect Dialect { get; private init; }

    public static ShaderLibrary Load(HostLog log)
    {
        GlslDialect dialect = Rlgl.GetVersion() switch
        {
            GlVersion.OpenGl21 => GlslDialect.Glsl120,
            GlVersion.OpenGlEs20 => GlslDialect.Glsl100,
            _ => GlslDialect.Glsl330,
        };
        var library = new ShaderLibrary(log) { Dialect = dialect, AllCompiled = true };
        foreach (ShaderDefinition def in ShaderCatalog.All)
        {
            ShaderProgram blended = ShaderProgram.Compile(def, dialect, transparent: true);
            ShaderProgram opaque = def.AlwaysTransparent ? blended : ShaderProgram.Compile(def, dialect, transparent: false);
            library._programs.Add(blended);
            if (opaque != blended)
                library._programs.Add(opaque);
            if (!blended.IsOurs || !opaque.IsOurs)
            {
                library.AllCompiled = false;
                log.Error($"render: {def.Name} shader ({dialect}) failed to compile; drawing it with a plainer one");
                if (def.Name != Lit)
                    continue;
            }
            library._byName[def.Name] = (opaque, blended);
        }
        library._lit = library._byName[Lit];
        return library;
    }

    /// <summary>The program that draws a material of this shader name, opaque or blended.</summary>
    public ShaderProgram For(string name, bool transparent)
    {
        if (name is null || !_byName.TryGetValue(name, out var pair))
        {
            if (name is not null && _reportedUnknown.Add(name) && ShaderCatalog.Find(name) is null)
                _log.Warn($"render: no shader called '{name}'; drawing it lit");
            pair = _lit;
        }
        return transparent ? pair.Blended : pair.Opaque;
    }

    /// <summary>True when materials of this shader are always drawn blended.</summary>
    public static bool AlwaysTransparent(string name) => ShaderCatalog.Find(name)?.AlwaysTransparent ?? false;

    public void Apply(in SceneLighting lighting, Vector3 viewPosition, float time)
    {
        foreach (ShaderProgram p in _programs)
            p.ApplyScene(lighting, viewPosition, time);
    }

    public void Dispose()
    {
        foreach (ShaderProgram p in _programs)
            p.Dispose();
    }
}
