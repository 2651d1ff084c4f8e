/*
 * Assembles the text of a GLSL fragment program; nothing is compiled or drawn here. Fragment hands
 * Body to LitShaderSource.Compose, which supplies the dialect macros, varyings, scene uniforms and
 * the helpers surfaceAt, wrapLight and applyFog that Body calls. Within main, dye coverage is
 * settled first, from the spiral front and the four drops, and then drives the liquid's colour,
 * its lighting and its alpha, with fog applied last. The result depends on uniforms being set for
 * the dye, clarity, bounds and drops, besides the shared lighting ones.
 */
namespace Keysmith.Desktop.Rendering;

/// <summary>
/// Liquid resin in a cup: its own colour with a dye swirling out from the middle as it is
/// stirred, clearer or milkier by its clarity, with a wet highlight and a bright meniscus on top.
/// The swirl is laid out in the mesh's own space around its bounds, so it turns with the cup.
/// </summary>
internal static class LiquidShaderSource
{
    /// <summary>
    /// Compose puts the header and shared inputs ahead of Body, an order GLSL needs because macros,
    /// uniforms and functions must be declared before use. The program reads fragLocal, so it has
    /// to be linked with a vertex stage that writes it, as LitShaderSource.Vertex does. An
    /// undefined dialect value throws ArgumentOutOfRangeException from the header lookup.
    /// </summary>
    public static string Fragment(GlslDialect dialect) =>
        LitShaderSource.Compose(dialect, Body);

    /// <summary>
    /// The angles are multiplied by whole numbers (3 arms, 5 lobes) so the sines stay continuous
    /// where atan jumps by a full turn; a fraction would show a seam. At mixAmount 0 the front can
    /// still reach 0.025, so the second smoothstep forces the dye to zero; at 1 the front is 1.2
    /// and covers even r = 1. Drops are compared with raw fragLocal.xz, not the centred local, and
    /// a zero radius returns before the division. Strands peak at dye 0.5 and vanish at 0 and 1.
    /// Alpha terms can sum past 1, hence the final clamp.
    /// </summary>
    private const string Body =
        """
        uniform vec4 nextColor;     // the dye
        uniform float clarity;      // 1 clear, 0 milky
        uniform float mixAmount;    // 0 no dye yet, 1 dye everywhere
        uniform vec4 objectBounds;  // the mesh's centre (xyz) and radius across its top (w), in its own space
        uniform vec4 objectExtent;  // the mesh's half-size on each axis, in its own space
        uniform float outline;      // 0 the edge is round (a cup), 1 it is the box's outline (a tray)
        uniform vec4 drop0;         // a drop's spot: landing x, z in the mesh's own space, age (s), radius (share of the cup's; 0 none)
        uniform vec4 drop1;
        uniform vec4 drop2;
        uniform vec4 drop3;

        // Dye where a drop went in: dense at its heart, thinning as it widens, soft at its edge.
        float spot(vec4 d, vec2 p, float size)
        {
            float radius = d.w * size;
            if (radius <= 0.0) return 0.0;
            float grown = clamp(d.z, 0.0, 1.0);
            float wobble = sin(atan(p.y - d.y, p.x - d.x) * 5.0 + d.z * 3.0) * 0.08 * grown;
            float dist = length(p - d.xy) / radius - wobble;
            return (1.0 - smoothstep(0.35, 1.0, dist)) * mix(0.9, 0.55, grown);
        }

        void main()
        {
            vec3 local = fragLocal - objectBounds.xyz;
            float r = clamp(length(local.xz) / max(objectBounds.w, 1e-4), 0.0, 1.0);
            float angle = atan(local.z, local.x);
            float m = clamp(mixAmount, 0.0, 1.0);

            // Three spiral arms wind out from the middle; the dye front rides them while it spreads.
            float arms = sin(angle * 3.0 - r * 9.0 + time * 2.4 + local.y * 3.0) * 0.5 + 0.5;
            float front = m * 1.4 - 0.2 + (arms - 0.5) * 0.45 * (1.0 - m);
            float dye = smoothstep(r - 0.2, r + 0.2, front) * smoothstep(0.0, 0.06, m);
            float size = max(objectBounds.w, 1e-4);
            float spots = max(max(spot(drop0, fragLocal.xz, size), spot(drop1, fragLocal.xz, size)),
                              max(spot(drop2, fragLocal.xz, size), spot(drop3, fragLocal.xz, size)));
            dye = max(dye, spots);
            // Fine strands where the dye is still being folded in.
            float strand = dye * (1.0 - dye) * 4.0 * arms;

            vec4 tex = TEXTURE(texture0, fragTexCoord) * fragColor;
            vec3 liquid = mix(colDiffuse.rgb, nextColor.rgb, dye) * tex.rgb;
            liquid = mix(liquid, nextColor.rgb * 0.55, strand * 0.45);
            float c = clamp(clarity, 0.0, 1.0);
            // Milky liquid scatters light: a little brighter and greyer.
            liquid = mix(liquid, vec3(dot(liquid, vec3(0.3, 0.5, 0.2))) * 1.1 + 0.06, (1.0 - c) * 0.2);

            Surface s = surfaceAt();
            vec3 n = s.n, v = s.v;
            float fresnel = pow(1.0 - s.facing, 4.0);
            float wrap = wrapLight(n, 0.4);
            vec3 color = liquid * (s.ambient * 0.9 + keyColor * wrap * 0.55);
            // Deeper down less light gets through: the body darkens towards the bottom of the cup.
            color *= mix(0.72, 1.05, smoothstep(-1.2, 0.8, local.y / max(objectBounds.w, 1e-4)));

            float alpha = mix(0.9, 0.32, c) * colDiffuse.a + dye * 0.12;
            if (s.inside)
            {
                color *= 0.8;
                alpha *= 0.6;
            }
            else
            {
                vec3 h = normalize(keyDir + v);
                float nh = max(dot(n, h), 0.0);
                float top = smoothstep(0.6, 0.9, n.y);
                // A wet surface: a hot spot of the lamp, a broad glint around it, and the bright room mirrored on the top.
                float highlight = pow(nh, 120.0) * 1.8 + pow(nh, 24.0) * 0.3 + smoothstep(0.3, 0.9, reflect(-v, n).y) * top * 0.12;
                // A liquid's surface is a mirror at grazing angles, and bright where it climbs the cup's wall.
                // In a tray the edge is its outline: the rim is measured to the nearest wall, not to a circle.
                vec2 e = max(objectExtent.xz, vec2(1e-4));
                float toWall = min(e.x - abs(local.x), e.y - abs(local.z));
                float boxEdge = 1.0 - smoothstep(0.0, 0.35, toWall);
                float edge = mix(smoothstep(0.82, 1.0, r), boxEdge, clamp(outline, 0.0, 1.0));
                float meniscus = top * edge * 0.35;
                color += keyColor * highlight + mix(skyColor, vec3(1.0), 0.5) * (fresnel * 0.5 + meniscus);
                alpha += fresnel * 0.35 + highlight + meniscus;
            }

            color = applyFog(color, s.dist);
            FRAG_COLOR = vec4(color, clamp(alpha, 0.0, 1.0));
        }

        """;
}
