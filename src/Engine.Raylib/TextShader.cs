namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// Draws glyphs from the font atlas: the fill from the texel's coverage (alpha), and under it an outline from the
/// texel's distance to the glyph (grey, 1 inside falling to 0 at the atlas's field range), in the radius and
/// opacity carried by the vertex normal and the colour of <c>outlineRgb</c>. Other quads keep raylib's default shader.
/// </summary>
internal static class TextShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 outlineRgb;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 outlineColor;
        flat out float outlineRadius;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // raylib scales the normal to unit length: the values travel as ratios to z.
            outlineRadius = vertexNormal.x / vertexNormal.z;
            outlineColor = vec4(outlineRgb, vertexNormal.y / vertexNormal.z);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static readonly string Fragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 outlineColor;
        flat in float outlineRadius;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            // Atlas texels per screen pixel, to turn the distance into pixels.
            vec2 texels = fwidth(fragTexCoord) * vec2(textureSize(texture0, 0));
            float perPixel = max(max(texels.x, texels.y), 1e-4);
            float fill = texel.a * fragColor.a;
            float edge = 0.0;
            if (outlineRadius > 0.0)
            {
                float d = (1.0 - texel.r) * {{FontAtlas.FieldRange}}.0 / perPixel;
                edge = clamp(outlineRadius - d + 0.5, 0.0, 1.0) * outlineColor.a;
            }
            float under = edge * (1.0 - fill);
            float a = fill + under;
            finalColor = vec4((fragColor.rgb * fill + outlineColor.rgb * under) / max(a, 1e-4), a);
        }
        """;
}
