namespace Keysmith.Desktop.Rendering;

/// <summary>
/// Cast resin: tinted, see-through, denser at grazing angles, with a sharp lamp highlight and a
/// little light scattered inside. Drawn as a shell, inside first, so the far walls tint what lies
/// in the cast (the base texture, the ornament) and the near walls then catch the highlight.
/// The main texture is a print laid over white: where its alpha falls below one, ink (the key's
/// legend) covers the cast by as much, opaque and lit like a matt coat under the gloss; its colour
/// is the texel's less the white showing around it. An opaque texture only tints, as before, and a
/// plain white one is resin alone. That form filters and halves in the atlas like any colour.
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
            vec4 tex = TEXTURE(texture0, fragTexCoord);
            float ink = 1.0 - tex.a;
            // What multiplies the resin, and the ink already scaled by how much it covers.
            vec3 clear = min(tex.rgb / max(tex.a, 1e-3), vec3(1.0));
            vec3 printed = tex.rgb - clear * tex.a;
            vec4 base = vec4(clear, 1.0) * colDiffuse * fragColor;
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
            float highlight = 0.0;
            if (s.inside)
            {
                color = mix(base.rgb, deep, 0.55) * lit + base.rgb * glow * 0.6;
                alpha = base.a * 0.55;
            }
            else
            {
                vec3 h = normalize(keyDir + v);
                float nh = max(dot(n, h), 0.0);
                highlight = (pow(nh, 90.0) * 1.6 + pow(nh, 14.0) * 0.12) * gloss;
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

            // The print: lit as the board's keys are, the cast's gloss still over it.
            vec3 printLight = s.ambient + keyColor * max(dot(n, keyDir), 0.0) + fillColor * fill;
            color = color * (1.0 - ink) + printed * printLight + keyColor * highlight * ink;
            alpha = mix(alpha, 1.0, ink);

            color = applyFog(color, s.dist);
            FRAG_COLOR = vec4(color, clamp(alpha, 0.0, 1.0));
        }

        """;
}
