using System.Numerics;
using static Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;
using Uniform = Raylib_cs.ShaderUniformDataType;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// The mesh shaders: material colour × texture × vertex colour, lit by one directional light (soft wrap
/// diffuse and a small highlight) plus ambient, or unlit; emission is added on top. Unlit materials get a
/// program of their own, so neither pays for the other's work per pixel.
/// </summary>
/// <remarks>
/// Written for software rasterisers, where every operation per pixel counts: the direction to the eye is
/// interpolated from the vertices (it is linear in the position, so that is exact), the highlight's power of 48
/// is taken by squaring, and the half vector is never normalised on its own (its length divides the dot product
/// once instead).
/// </remarks>
internal sealed class LitShader : IDisposable
{
    const string LitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec3 viewPosition;
        out vec3 fragToEye;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragToEye = viewPosition - vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string LitFragmentSource = """
        #version 330
        in vec3 fragToEye;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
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

    const string UnlitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string UnlitFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(base.rgb + emission, base.a);
        }
        """;

    readonly int toLight, lightColor, ambientColor, viewPosition, litEmission, litUvTransform, unlitEmission, unlitUvTransform;

    public LitShader()
    {
        Lit = Load(LitVertexSource, LitFragmentSource);
        Unlit = Load(UnlitVertexSource, UnlitFragmentSource);
        toLight = GetShaderLocation(Lit, "toLight");
        lightColor = GetShaderLocation(Lit, "lightColor");
        ambientColor = GetShaderLocation(Lit, "ambientColor");
        viewPosition = GetShaderLocation(Lit, "viewPosition");
        litEmission = GetShaderLocation(Lit, "emission");
        litUvTransform = GetShaderLocation(Lit, "uvTransform");
        unlitEmission = GetShaderLocation(Unlit, "emission");
        unlitUvTransform = GetShaderLocation(Unlit, "uvTransform");
    }

    static RShader Load(string vertex, string fragment)
    {
        var handle = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(handle)) throw new InvalidOperationException("the mesh shader did not compile");
        return handle;
    }

    /// <summary>The program of lit materials.</summary>
    public RShader Lit { get; }

    /// <summary>The program of unlit materials.</summary>
    public RShader Unlit { get; }

    /// <summary>The program that draws <paramref name="m"/>.</summary>
    public RShader For(Material m) => m.Unlit ? Unlit : Lit;

    public void SetScene(Vector3 lightDir, Color light, Color ambient, Vector3 eye)
    {
        SetShaderValue(Lit, toLight, -lightDir, Uniform.Vec3);
        SetShaderValue(Lit, lightColor, new Vector3(light.R, light.G, light.B), Uniform.Vec3);
        SetShaderValue(Lit, ambientColor, new Vector3(ambient.R, ambient.G, ambient.B), Uniform.Vec3);
        SetShaderValue(Lit, viewPosition, eye, Uniform.Vec3);
    }

    public void SetMaterial(Material m)
    {
        var e = m.Emission;
        var s = m.MainTextureScale; var o = m.MainTextureOffset;
        var program = For(m);
        SetShaderValue(program, m.Unlit ? unlitEmission : litEmission, new Vector3(e.R, e.G, e.B), Uniform.Vec3);
        SetShaderValue(program, m.Unlit ? unlitUvTransform : litUvTransform, new Vector4(s.X, s.Y, o.X, o.Y), Uniform.Vec4);
    }

    public void Dispose()
    {
        UnloadShader(Lit);
        UnloadShader(Unlit);
    }
}
