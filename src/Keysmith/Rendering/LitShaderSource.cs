namespace Keysmith.Desktop.Rendering;

/// <summary>GLSL dialects the lit shader can be built for.</summary>
public enum GlslDialect
{
    /// <summary>Desktop OpenGL 3.3 core.</summary>
    Glsl330,
    /// <summary>Desktop OpenGL 2.1.</summary>
    Glsl120,
    /// <summary>OpenGL ES 2 / WebGL.</summary>
    Glsl100,
}

/// <summary>
/// Source of the lit shader. One body serves every dialect: a short header maps the few keywords
/// that differ (attribute/in, varying/out, texture2D/texture, gl_FragColor/out), so the lighting
/// is written once.
/// </summary>
/// <remarks>
/// Uniform and attribute names follow Raylib's defaults (vertexPosition, mvp, matModel, matNormal,
/// colDiffuse, texture0), so Raylib binds them itself when a mesh is drawn; only the lighting
/// uniforms are ours.
/// </remarks>
public static class LitShaderSource
{
    public static string Vertex(GlslDialect dialect) => VertexHeader(dialect) + VertexBody;

    /// <param name="transparent">
    /// The transparent variant keeps the fragment's alpha for blending; the opaque one writes
    /// alpha 1. Opaque never discards: a discard turns off early depth rejection, which a software
    /// rasteriser needs far more than anything alpha testing would give us.
    /// </param>
    /// <param name="unlit">Colour straight from material, vertex and texture, only fogged: for glows, icons and decals.</param>
    public static string Fragment(GlslDialect dialect, bool transparent, bool unlit = false) =>
        FragmentHeader(dialect)
        + (transparent ? "#define TRANSPARENT 1\n" : "")
        + (unlit ? "#define UNLIT 1\n" : "")
        + Inputs
        + FragmentBody;

    /// <summary>A fragment program of ours: the dialect's header, the shared inputs and the given body.</summary>
    internal static string Compose(GlslDialect dialect, string body) => FragmentHeader(dialect) + Inputs + body;

    private const string Inputs = FragmentInputs + SceneUniforms;

    /// <summary>What the shared vertex stage hands every fragment stage, and the material's main colour and texture.</summary>
    private const string FragmentInputs =
        """
        VARYING vec3 fragPosition;
        VARYING vec2 fragTexCoord;
        VARYING vec4 fragColor;
        VARYING vec3 fragNormal;
        VARYING vec3 fragLocal;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        """;

    /// <summary>What every program of ours shares: the scene's lights, the eye and the fog, set once a frame.</summary>
    private const string SceneUniforms =
        """
        uniform vec3 viewPos;
        uniform vec3 keyDir;       // towards the key light, normalised
        uniform vec3 keyColor;
        uniform vec3 fillDir;      // towards the fill light, normalised
        uniform vec3 fillColor;
        uniform vec3 skyColor;     // ambient from above
        uniform vec3 groundColor;  // ambient bounced up from the desk
        uniform vec2 specular;     // x: strength, y: Blinn-Phong exponent
        uniform vec3 fogColor;
        uniform vec2 fogRange;     // x: start, y: end; end <= start turns fog off
        uniform float time;        // seconds of scene time, for animated surfaces

        // A volume's surface as the eye meets it; on its inside (a back face) the normal is turned to face us.
        struct Surface { vec3 v; vec3 n; float dist; float facing; bool inside; vec3 ambient; };

        Surface surfaceAt()
        {
            Surface s;
            vec3 toEye = viewPos - fragPosition;
            s.dist = length(toEye);
            s.v = toEye / max(s.dist, 1e-4);
            s.n = normalize(fragNormal);
            s.inside = !gl_FrontFacing;
            if (s.inside) s.n = -s.n;
            s.facing = clamp(dot(s.n, s.v), 0.0, 1.0);
            s.ambient = mix(groundColor, skyColor, s.n.y * 0.5 + 0.5);
            return s;
        }

        // Light entering a translucent body: the shading wraps past the terminator instead of going black.
        float wrapLight(vec3 n, float wrap)
        {
            return clamp((dot(n, keyDir) + wrap) / (1.0 + wrap), 0.0, 1.0);
        }

        vec3 applyFog(vec3 color, float dist)
        {
            if (fogRange.y > fogRange.x)
                color = mix(color, fogColor, clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0));
            return color;
        }

        """;

    internal static string VertexHeader(GlslDialect dialect) => dialect switch
    {
        GlslDialect.Glsl330 => "#version 330\n#define ATTRIBUTE in\n#define VARYING out\n",
        GlslDialect.Glsl120 => "#version 120\n#define ATTRIBUTE attribute\n#define VARYING varying\n",
        GlslDialect.Glsl100 => "#version 100\n#define ATTRIBUTE attribute\n#define VARYING varying\n",
        _ => throw new ArgumentOutOfRangeException(nameof(dialect)),
    };

    private static string FragmentHeader(GlslDialect dialect) => dialect switch
    {
        GlslDialect.Glsl330 =>
            "#version 330\n#define VARYING in\n#define TEXTURE texture\nout vec4 finalColor;\n#define FRAG_COLOR finalColor\n",
        GlslDialect.Glsl120 =>
            "#version 120\n#define VARYING varying\n#define TEXTURE texture2D\n#define FRAG_COLOR gl_FragColor\n",
        GlslDialect.Glsl100 =>
            "#version 100\nprecision mediump float;\n#define VARYING varying\n#define TEXTURE texture2D\n#define FRAG_COLOR gl_FragColor\n",
        _ => throw new ArgumentOutOfRangeException(nameof(dialect)),
    };

    private const string VertexBody =
        """
        ATTRIBUTE vec3 vertexPosition;
        ATTRIBUTE vec2 vertexTexCoord;
        ATTRIBUTE vec3 vertexNormal;
        ATTRIBUTE vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        VARYING vec3 fragPosition;
        VARYING vec2 fragTexCoord;
        VARYING vec4 fragColor;
        VARYING vec3 fragNormal;
        VARYING vec3 fragLocal;    // object-space position, for patterns that move with the mesh

        void main()
        {
            fragLocal = vertexPosition;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }

        """;

    // Lighting is per fragment but deliberately small: one key light with a Blinn-Phong highlight,
    // one fill light without, a sky/ground hemisphere for ambient, a rim term, a highlight shoulder
    // and linear fog. On a software rasteriser every extra instruction is paid per pixel.
    private const string FragmentBody =
        """
        uniform vec4 tipColor;     // accent colour, alpha = how much of it the marked vertices take

        void main()
        {
            vec4 base = TEXTURE(texture0, fragTexCoord) * colDiffuse * fragColor;
        #ifndef TRANSPARENT
            // On opaque meshes vertex alpha marks where the material's accent colour soaks in (a loaded brush tip).
            base.rgb = mix(base.rgb, tipColor.rgb, (1.0 - fragColor.a) * tipColor.a);
        #endif
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
        #ifdef UNLIT
            vec3 color = base.rgb;
        #else
            vec3 n = normalize(fragNormal);
            // Flat cards and decals are drawn two-sided; light their back as if it faced us.
            if (!gl_FrontFacing) n = -n;
            vec3 v = toEye / max(dist, 1e-4);

            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            float key = max(dot(n, keyDir), 0.0);
            float fill = max(dot(n, fillDir), 0.0);
            vec3 h = normalize(keyDir + v);
            // Fading the highlight in with the key term stops it showing on faces turned away.
            float highlight = pow(max(dot(n, h), 0.0), specular.y) * specular.x * min(key * 4.0, 1.0);

            // A faint sky-coloured rim on edges turned away from us lifts silhouettes off the desk.
            float rim = 1.0 - max(dot(n, v), 0.0);
            rim = rim * rim * rim * 0.22;

            vec3 color = base.rgb * (ambient + keyColor * key + fillColor * fill + skyColor * rim) + keyColor * highlight;
            // Soft shoulder: mid tones stay as they are, lamp-lit pale faces roll off instead of clipping to white.
            vec3 over = max(color - 0.78, 0.0);
            color = min(color, 0.78) + 0.22 * (1.0 - exp(-over / 0.22));
        #endif

            color = applyFog(color, dist);

        #ifdef TRANSPARENT
            FRAG_COLOR = vec4(color, base.a);
        #else
            FRAG_COLOR = vec4(color, 1.0);
        #endif
        }

        """;
}
