namespace Keysmith.Desktop.Rendering;

/// <summary>
/// Cast resin: tinted, see-through, denser at grazing angles, with a sharp lamp highlight and a
/// little light scattered inside. Drawn as a shell, inside first, so the far walls tint what lies
/// in the cast (the base texture, the ornament) and the near walls then catch the highlight.
/// </summary>
internal static class ResinShaderSource
{
    public static string Fragment(GlslDialect dialect) =>
        LitShaderSource.Compose(dialect, Body);

    private const string Body =
        """
        uniform float gloss;        // strength of the lamp's highlight
        uniform float rimStrength;  // strength of the fresnel edge
        uniform float glow;         // light scattered inside the cast

        void main()
        {
            vec4 base = TEXTURE(texture0, fragTexCoord) * colDiffuse * fragColor;
            Surface s = surfaceAt();
            vec3 n = s.n, v = s.v;
            float fresnel = pow(1.0 - s.facing, 3.0);
            float wrap = wrapLight(n, 0.5);
            float fill = max(dot(n, fillDir), 0.0);
            // Much of a cast's colour is light that came through it, so shading only shapes it.
            vec3 lit = 0.45 + 0.55 * (s.ambient * 0.85 + keyColor * wrap * 0.6 + fillColor * fill * 0.4);
            // Colour after a longer path through the dye: deeper and more saturated.
            vec3 deep = base.rgb * base.rgb;

            vec3 color;
            float alpha;
            if (s.inside)
            {
                color = mix(base.rgb, deep, 0.55) * lit + base.rgb * glow * 0.6;
                alpha = base.a * 0.55;
            }
            else
            {
                vec3 h = normalize(keyDir + v);
                float nh = max(dot(n, h), 0.0);
                float highlight = (pow(nh, 90.0) * 1.6 + pow(nh, 14.0) * 0.12) * gloss;
                // A polished cast mirrors the bright room above it: a soft sheen on faces that reflect upwards.
                float sheen = smoothstep(0.35, 0.95, reflect(-v, n).y) * (0.1 + 0.4 * fresnel) * gloss;
                highlight += sheen;
                color = base.rgb * lit
                      + base.rgb * glow * (0.35 + 0.65 * fresnel)
                      + mix(skyColor, vec3(1.0), 0.4) * fresnel * rimStrength
                      + keyColor * highlight;
                // Edges look thicker (a longer path through the resin) and a highlight is opaque.
                // What the cast holds stays readable face on.
                alpha = base.a * 0.8 + fresnel * rimStrength * 0.6 + highlight;
            }

            color = applyFog(color, s.dist);
            FRAG_COLOR = vec4(color, clamp(alpha, 0.0, 1.0));
        }

        """;
}
