using System.Numerics;
using static Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;
using Uniform = Raylib_cs.ShaderUniformDataType;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// The mesh shader: material colour × texture × vertex colour, lit by one directional light (soft wrap
/// diffuse and a small highlight) plus ambient, or unlit; emission is added on top.
/// </summary>
internal sealed class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = -lightDirection;
            float wrap = max((dot(n, toLight) + 0.25) / 1.25, 0.0);
            vec3 toEye = normalize(viewPosition - fragPosition);
            float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 48.0) * 0.3;
            vec3 lit = base.rgb * (ambientColor + lightColor * wrap) + lightColor * highlight * step(0.0, dot(n, toLight));
            vec3 rgb = mix(lit, base.rgb, unlit) + emission;
            finalColor = vec4(rgb, base.a);
        }
        """;

    readonly int lightDirection, lightColor, ambientColor, viewPosition, emission, unlit, uvTransform;

    public LitShader()
    {
        Handle = LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!IsShaderValid(Handle)) throw new InvalidOperationException("the mesh shader did not compile");
        lightDirection = GetShaderLocation(Handle, "lightDirection");
        lightColor = GetShaderLocation(Handle, "lightColor");
        ambientColor = GetShaderLocation(Handle, "ambientColor");
        viewPosition = GetShaderLocation(Handle, "viewPosition");
        emission = GetShaderLocation(Handle, "emission");
        unlit = GetShaderLocation(Handle, "unlit");
        uvTransform = GetShaderLocation(Handle, "uvTransform");
    }

    public RShader Handle { get; }

    public void SetScene(Vector3 lightDir, Color light, Color ambient, Vector3 eye)
    {
        SetShaderValue(Handle, lightDirection, lightDir, Uniform.Vec3);
        SetShaderValue(Handle, lightColor, new Vector3(light.R, light.G, light.B), Uniform.Vec3);
        SetShaderValue(Handle, ambientColor, new Vector3(ambient.R, ambient.G, ambient.B), Uniform.Vec3);
        SetShaderValue(Handle, viewPosition, eye, Uniform.Vec3);
    }

    public void SetMaterial(Material m)
    {
        var e = m.Emission;
        SetShaderValue(Handle, emission, new Vector3(e.R, e.G, e.B), Uniform.Vec3);
        SetShaderValue(Handle, unlit, m.Unlit ? 1f : 0f, Uniform.Float);
        var s = m.MainTextureScale; var o = m.MainTextureOffset;
        SetShaderValue(Handle, uvTransform, new Vector4(s.X, s.Y, o.X, o.Y), Uniform.Vec4);
    }

    public void Dispose() => UnloadShader(Handle);
}
