using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>The scene shader: sun and ambient light per vertex, vertex colour × material colour, distance fog to the sky colour; emissive surfaces unlit.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Flat-shaded geometry gives the same light at every vertex of a face, so lighting per vertex costs nothing in looks;
    // fog is per fragment because ground triangles are far bigger than the fog distance.
    private const string VertexSource =
        """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform float emissive;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;

        out vec3 fragWorld;
        out vec4 fragColor;

        void main()
        {
            vec3 n = mat3(matNormal) * vertexNormal;
            float len = length(n);
            n = len > 1e-6 ? n / len : vec3(0.0, 1.0, 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 light = ambient + sunColor * max(dot(n, sunDirection), 0.0);
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(mix(base.rgb * light, base.rgb, emissive), base.a);
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragWorld;
        in vec4 fragColor;

        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float emissive;

        out vec4 finalColor;

        void main()
        {
            float d = distance(fragWorld, cameraPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0) * (1.0 - emissive);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), 1.0);
        }
        """;

    private readonly int mvp;
    private readonly int model;
    private readonly int normal;
    private readonly int diffuse;
    private readonly int emissive;
    private readonly int sunDirection;
    private readonly int sunColor;
    private readonly int skyAmbient;
    private readonly int groundAmbient;
    private readonly int cameraPosition;
    private readonly int fogColor;
    private readonly int fogRange;
    private Shader shader;

    private LitShader(Shader shader)
    {
        this.shader = shader;
        mvp = Raylib.GetShaderLocation(shader, "mvp");
        model = Raylib.GetShaderLocation(shader, "matModel");
        normal = Raylib.GetShaderLocation(shader, "matNormal");
        diffuse = Raylib.GetShaderLocation(shader, "colDiffuse");
        emissive = Raylib.GetShaderLocation(shader, "emissive");
        sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        skyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
        groundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
        cameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    /// <summary>Compiles the shader; null (with the reason logged by the caller) when the driver refuses it.</summary>
    public static LitShader? TryLoad()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }
        return new LitShader(shader);
    }

    /// <summary>Binds the shader and sets what stays the same for the whole frame.</summary>
    public void Begin(in SceneLighting lighting, Vector3 camera, Vector3 fog, Vector2 range)
    {
        Rlgl.EnableShader(shader.Id);
        SetVec3(sunDirection, lighting.SunDirection);
        SetVec3(sunColor, lighting.SunColor);
        SetVec3(skyAmbient, lighting.SkyAmbient);
        SetVec3(groundAmbient, lighting.GroundAmbient);
        SetVec3(cameraPosition, camera);
        SetVec3(fogColor, fog);
        var r = range;
        Rlgl.SetUniform(fogRange, &r, (int)ShaderUniformDataType.Vec2, 1);
    }

    /// <summary>Sets one object's matrices (row-vector form) and surface; they are transposed for OpenGL here.</summary>
    public void SetObject(in Matrix4x4 modelViewProjection, in Matrix4x4 world, in Matrix4x4 normalMatrix, Vector4 color, bool isEmissive)
    {
        Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(modelViewProjection));
        Rlgl.SetUniformMatrix(model, Matrix4x4.Transpose(world));
        Rlgl.SetUniformMatrix(normal, Matrix4x4.Transpose(normalMatrix));
        var c = color;
        Rlgl.SetUniform(diffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
        var e = isEmissive ? 1f : 0f;
        Rlgl.SetUniform(emissive, &e, (int)ShaderUniformDataType.Float, 1);
    }

    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (shader.Id != 0)
        {
            Raylib.UnloadShader(shader);
            shader = default;
        }
    }

    private static void SetVec3(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
}

/// <summary>The sun and ambient light of the scene, in world space.</summary>
internal readonly record struct SceneLighting(Vector3 SunDirection, Vector3 SunColor, Vector3 SkyAmbient, Vector3 GroundAmbient)
{
    public static readonly SceneLighting Default = new(
        Vector3.Normalize(new Vector3(0.45f, 0.8f, -0.35f)),
        new Vector3(0.62f, 0.6f, 0.55f),
        new Vector3(0.5f, 0.53f, 0.58f),
        new Vector3(0.36f, 0.35f, 0.33f));
}
