using System.Numerics;
using static Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;
using Uniform = Raylib_cs.ShaderUniformDataType;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// The mesh shaders: material colour × texture × vertex colour, lit by one directional light (soft wrap
/// diffuse and a small highlight) plus ambient, or unlit; emission is added on top. Unlit materials, untextured
/// ones and meshes without vertex colours get programs of their own, so none pays per pixel for what it does not use.
/// </summary>
/// <remarks>
/// Written for software rasterisers, where every operation per pixel counts (and every value interpolated
/// across a triangle): the direction to the eye is interpolated from the vertices (it is linear in the position,
/// so that is exact), the highlight's power of 48 is taken by squaring, and the half vector is never normalised
/// on its own (its length divides the dot product once instead).
/// </remarks>
internal sealed class LitShader : IDisposable
{
    static string LitVertex(bool coloured, bool textured) => $$"""
        #version 330
        in vec3 vertexPosition;
        {{(textured ? "in vec2 vertexTexCoord;" : "")}}
        in vec3 vertexNormal;
        {{(coloured ? "in vec4 vertexColor;" : "")}}
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        {{(textured ? "uniform vec4 uvTransform;" : "")}}
        uniform vec3 viewPosition;
        out vec3 fragToEye;
        {{(textured ? "out vec2 fragTexCoord;" : "")}}
        {{(coloured ? "out vec4 fragColor;" : "")}}
        out vec3 fragNormal;
        void main()
        {
            fragToEye = viewPosition - vec3(matModel * vec4(vertexPosition, 1.0));
            {{(textured ? "fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;" : "")}}
            {{(coloured ? "fragColor = vertexColor;" : "")}}
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    static string LitFragment(bool coloured, bool textured) => $$"""
        #version 330
        in vec3 fragToEye;
        {{(textured ? "in vec2 fragTexCoord;" : "")}}
        {{(coloured ? "in vec4 fragColor;" : "")}}
        in vec3 fragNormal;
        {{(textured ? "uniform sampler2D texture0;" : "")}}
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = {{Base(coloured, textured)}};
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float facing = dot(n, toLight);
            float wrap = max(facing * 0.8 + 0.2, 0.0);
            vec3 halfway = toLight + normalize(fragToEye);
            float h = max(dot(n, halfway), 0.0) * inversesqrt(dot(halfway, halfway));
            float h2 = h * h; float h4 = h2 * h2; float h8 = h4 * h4; float h16 = h8 * h8;
            float highlight = h16 * h16 * h16 * (facing >= 0.0 ? 0.3 : 0.0);
            vec3 lit = base.rgb * (ambientColor + lightColor * wrap) + lightColor * highlight;
            finalColor = vec4(lit + emission, base.a);
        }
        """;

    static string UnlitVertex(bool coloured, bool textured) => $$"""
        #version 330
        in vec3 vertexPosition;
        {{(textured ? "in vec2 vertexTexCoord;" : "")}}
        {{(coloured ? "in vec4 vertexColor;" : "")}}
        uniform mat4 mvp;
        {{(textured ? "uniform vec4 uvTransform;" : "")}}
        {{(textured ? "out vec2 fragTexCoord;" : "")}}
        {{(coloured ? "out vec4 fragColor;" : "")}}
        void main()
        {
            {{(textured ? "fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;" : "")}}
            {{(coloured ? "fragColor = vertexColor;" : "")}}
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    static string UnlitFragment(bool coloured, bool textured) => $$"""
        #version 330
        {{(textured ? "in vec2 fragTexCoord;" : "")}}
        {{(coloured ? "in vec4 fragColor;" : "")}}
        {{(textured ? "uniform sampler2D texture0;" : "")}}
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = {{Base(coloured, textured)}};
            finalColor = vec4(base.rgb + emission, base.a);
        }
        """;

    /// <summary>
    /// The surface colour before light: texture × material colour × vertex colour. Without a texture the sample is
    /// left out (an untextured material is drawn with a white texture, so the product is the same), which saves a
    /// texture fetch and an interpolated coordinate per pixel.
    /// </summary>
    static string Base(bool coloured, bool textured) =>
        (textured ? "texture(texture0, fragTexCoord) * colDiffuse" : "colDiffuse") + (coloured ? " * fragColor" : "");

    /// <summary>One compiled program and where its uniforms are (−1 for those it does not have).</summary>
    sealed class Program
    {
        public Program(string vertex, string fragment)
        {
            Handle = LoadShaderFromMemory(vertex, fragment);
            if (!IsShaderValid(Handle)) throw new InvalidOperationException("the mesh shader did not compile");
            ToLight = GetShaderLocation(Handle, "toLight");
            LightColor = GetShaderLocation(Handle, "lightColor");
            AmbientColor = GetShaderLocation(Handle, "ambientColor");
            ViewPosition = GetShaderLocation(Handle, "viewPosition");
            Emission = GetShaderLocation(Handle, "emission");
            UvTransform = GetShaderLocation(Handle, "uvTransform");
        }

        public readonly RShader Handle;
        public readonly int ToLight, LightColor, AmbientColor, ViewPosition, Emission, UvTransform;
    }

    // Lit, lit with vertex colours, unlit, unlit with vertex colours; then the same four without a texture.
    readonly Program[] programs;
    const int Untextured = 4;

    public LitShader()
    {
        programs = new Program[8];
        for (int i = 0; i < programs.Length; i++)
        {
            bool unlit = (i & 2) != 0, coloured = (i & 1) != 0, textured = i < Untextured;
            programs[i] = unlit
                ? new Program(UnlitVertex(coloured, textured), UnlitFragment(coloured, textured))
                : new Program(LitVertex(coloured, textured), LitFragment(coloured, textured));
        }
    }

    /// <summary>The program of lit materials on meshes without vertex colours.</summary>
    public RShader Lit => programs[0].Handle;

    Program ProgramFor(Material m, bool vertexColours) =>
        programs[(m.MainTexture == null ? Untextured : 0) + (m.Unlit ? 2 : 0) + (vertexColours ? 1 : 0)];

    /// <summary>The program that draws <paramref name="m"/> on a mesh with or without vertex colours.</summary>
    public RShader For(Material m, bool vertexColours) => ProgramFor(m, vertexColours).Handle;

    static readonly int[] LitPrograms = { 0, 1, Untextured, Untextured + 1 };

    public void SetScene(Vector3 lightDir, Color light, Color ambient, Vector3 eye)
    {
        foreach (int i in LitPrograms)
        {
            var p = programs[i];
            SetShaderValue(p.Handle, p.ToLight, -lightDir, Uniform.Vec3);
            SetShaderValue(p.Handle, p.LightColor, new Vector3(light.R, light.G, light.B), Uniform.Vec3);
            SetShaderValue(p.Handle, p.AmbientColor, new Vector3(ambient.R, ambient.G, ambient.B), Uniform.Vec3);
            SetShaderValue(p.Handle, p.ViewPosition, eye, Uniform.Vec3);
        }
    }

    public void SetMaterial(Material m, bool vertexColours)
    {
        var p = ProgramFor(m, vertexColours);
        var e = m.Emission;
        var s = m.MainTextureScale; var o = m.MainTextureOffset;
        SetShaderValue(p.Handle, p.Emission, new Vector3(e.R, e.G, e.B), Uniform.Vec3);
        if (p.UvTransform >= 0) SetShaderValue(p.Handle, p.UvTransform, new Vector4(s.X, s.Y, o.X, o.Y), Uniform.Vec4);
    }

    public void Dispose()
    {
        foreach (var p in programs) UnloadShader(p.Handle);
    }
}
