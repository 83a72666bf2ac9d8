using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The scene shader: sun and ambient light, vertex colour × material colour, distance fog to the sky colour;
/// emissive surfaces are unlit and unfogged. One program draws single objects, a twin draws many copies of
/// one mesh in a call, each with its own matrix and colour, and a third draws meshes already in world space.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Flat-shaded geometry gives the same light at every vertex of a face, so lighting per vertex costs nothing in looks;
    // fog is per fragment because ground triangles are far bigger than the fog distance.
    private const string Lighting =
        """
        uniform float emissive;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;

        out vec3 fragWorld;
        out vec4 fragColor;

        vec4 shade(vec3 normal, vec4 base)
        {
            float len = length(normal);
            vec3 n = len > 1e-6 ? normal / len : vec3(0.0, 1.0, 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 light = ambient + sunColor * max(dot(n, sunDirection), 0.0);
            return vec4(mix(base.rgb * light, base.rgb, emissive), base.a);
        }
        """;

    private const string SingleVertex =
        "#version 330\n" + Attributes + Lighting +
        """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;

        void main()
        {
            fragColor = shade(mat3(matNormal) * vertexNormal, vertexColor * colDiffuse);
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // For the merged tiles and the batches, whose vertices are in world space with their colour baked in: the software
    // renderer shades vertices on the drawing thread, so the two matrix products a vertex saves here are its time.
    private const string WorldVertex =
        "#version 330\n" + Attributes + Lighting +
        """
        uniform mat4 viewProjection;

        void main()
        {
            fragColor = shade(vertexNormal, vertexColor);
            fragWorld = vertexPosition;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedVertex =
        "#version 330\n" + Attributes + Lighting +
        """
        layout(location = 4) in mat4 instanceModel;
        layout(location = 8) in vec4 instanceColor;
        uniform mat4 viewProjection;

        // Only evenly scaled copies come here, so the model matrix carries their normals
        // (an inverse per vertex costs a fifth of the frame on a software renderer).
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragColor = shade(mat3(instanceModel) * vertexNormal, vertexColor * instanceColor);
            fragWorld = world.xyz;
            gl_Position = viewProjection * world;
        }
        """;

    private const string Attributes =
        """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;

        """;

    private const string Fragment =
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

    // Blob shadows are small, so their fading into the fog is worked out per vertex and the pixel only blends.
    private const string ShadowVertex =
        "#version 330\n" + Attributes +
        """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        uniform vec3 cameraPosition;
        uniform vec2 fogRange;

        out vec4 fragColor;

        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            float fog = clamp((distance(world, cameraPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            vec4 c = vertexColor * colDiffuse;
            fragColor = vec4(c.rgb, c.a * (1.0 - fog));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The framebuffer is multiplied by this (white where no shadow), so its alpha stays whole for screenshots.
    private const string ShadowFragment =
        """
        #version 330
        in vec4 fragColor;

        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(mix(vec3(1.0), fragColor.rgb, fragColor.a), 1.0);
        }
        """;

    private const int GlFloat = 0x1406;
    private const uint InstanceModelSlot = 4;
    private const uint InstanceColorSlot = 8;

    private readonly Program single;
    private readonly Program instanced;
    private readonly Program world;
    private readonly Program shadow;
    private readonly int shadowMvp;
    private readonly int shadowModel;
    private readonly int shadowDiffuse;
    private readonly int mvp;
    private readonly int model;
    private readonly int normal;
    private readonly int diffuse;
    private readonly int viewProjection;
    private readonly int worldViewProjection;
    private uint instanceBuffer;
    private int instanceCapacity;

    private LitShader(Program single, Program instanced, Program world, Program shadow)
    {
        this.single = single;
        this.instanced = instanced;
        this.world = world;
        this.shadow = shadow;
        shadowMvp = shadow.Location("mvp");
        shadowModel = shadow.Location("matModel");
        shadowDiffuse = shadow.Location("colDiffuse");
        mvp = single.Location("mvp");
        model = single.Location("matModel");
        normal = single.Location("matNormal");
        diffuse = single.Location("colDiffuse");
        viewProjection = instanced.Location("viewProjection");
        worldViewProjection = world.Location("viewProjection");
    }

    /// <summary>Compiles the programs; null when the driver refuses any.</summary>
    public static LitShader? TryLoad()
    {
        var single = Program.TryLoad(SingleVertex, Fragment);
        var instanced = Program.TryLoad(InstancedVertex, Fragment);
        var world = Program.TryLoad(WorldVertex, Fragment);
        var shadow = Program.TryLoad(ShadowVertex, ShadowFragment);
        if (single is null || instanced is null || world is null || shadow is null)
        {
            single?.Dispose();
            instanced?.Dispose();
            world?.Dispose();
            shadow?.Dispose();
            return null;
        }
        return new LitShader(single, instanced, world, shadow);
    }

    /// <summary>Sets what stays the same for the whole frame on every program and binds the single one.</summary>
    public void Begin(in SceneLighting lighting, Vector3 camera, Vector3 fog, Vector2 range, in Matrix4x4 worldToClip)
    {
        var clip = Matrix4x4.Transpose(worldToClip);
        instanced.Bind();
        instanced.SetFrame(lighting, camera, fog, range);
        Rlgl.SetUniformMatrix(viewProjection, clip);
        world.Bind();
        world.SetFrame(lighting, camera, fog, range);
        Rlgl.SetUniformMatrix(worldViewProjection, clip);
        shadow.Bind();
        shadow.SetFrame(lighting, camera, fog, range);
        // Unlit: the vertex colour is the shadow's tint and its alpha the strength.
        shadow.SetEmissive(true);
        var white = Vector4.One;
        Rlgl.SetUniform(shadowDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        single.Bind();
        single.SetFrame(lighting, camera, fog, range);
    }

    /// <summary>Sets one object's matrices (row-vector form) and surface on the single program, which must be bound.</summary>
    public void SetObject(in Matrix4x4 modelViewProjection, in Matrix4x4 world, in Matrix4x4 normalMatrix, Vector4 color, bool isEmissive)
    {
        Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(modelViewProjection));
        Rlgl.SetUniformMatrix(model, Matrix4x4.Transpose(world));
        Rlgl.SetUniformMatrix(normal, Matrix4x4.Transpose(normalMatrix));
        var c = color;
        Rlgl.SetUniform(diffuse, &c, (int)ShaderUniformDataType.Vec4, 1);
        single.SetEmissive(isEmissive);
    }

    public void BindSingle() => single.Bind();

    /// <summary>Binds the program for world-space vertices, whose matrices <see cref="Begin"/> has set.</summary>
    public void BindWorld() => world.Bind();

    /// <summary>Whether what the world program draws next is emissive; it must be bound.</summary>
    public void SetWorldEmissive(bool isEmissive) => world.SetEmissive(isEmissive);

    public void BindShadow() => shadow.Bind();

    /// <summary>Sets one shadow's matrices on the shadow program, which must be bound.</summary>
    public void SetShadowObject(in Matrix4x4 modelViewProjection, in Matrix4x4 world)
    {
        Rlgl.SetUniformMatrix(shadowMvp, Matrix4x4.Transpose(modelViewProjection));
        Rlgl.SetUniformMatrix(shadowModel, Matrix4x4.Transpose(world));
    }

    /// <summary>Draws every chunk once per instance with the instanced program; the single program is bound again after.</summary>
    public void DrawInstanced(List<GpuMesh> chunks, ReadOnlySpan<InstanceData> instances, bool isEmissive)
    {
        if (instances.IsEmpty)
        {
            return;
        }
        EnsureInstanceBuffer(instances.Length);
        instanced.Bind();
        instanced.SetEmissive(isEmissive);
        fixed (InstanceData* p = instances)
        {
            Rlgl.UpdateVertexBuffer(instanceBuffer, p, instances.Length * InstanceData.Size, 0);
        }
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (!chunk.Bind())
            {
                continue;
            }
            // Row-vector matrices laid out row by row are exactly the columns OpenGL wants.
            Rlgl.EnableVertexBuffer(instanceBuffer);
            for (uint column = 0; column < 4; column++)
            {
                Rlgl.SetVertexAttribute(InstanceModelSlot + column, 4, GlFloat, false, InstanceData.Size, (int)(column * 16));
                Rlgl.SetVertexAttributeDivisor(InstanceModelSlot + column, 1);
                Rlgl.EnableVertexAttribute(InstanceModelSlot + column);
            }
            Rlgl.SetVertexAttribute(InstanceColorSlot, 4, GlFloat, false, InstanceData.Size, 64);
            Rlgl.SetVertexAttributeDivisor(InstanceColorSlot, 1);
            Rlgl.EnableVertexAttribute(InstanceColorSlot);
            Rlgl.DrawVertexArrayElementsInstanced(0, chunk.IndexCount, null, instances.Length);
        }
        Rlgl.DisableVertexBuffer();
        single.Bind();
    }

    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceBuffer = 0;
        }
        single.Dispose();
        instanced.Dispose();
        world.Dispose();
        shadow.Dispose();
    }

    private void EnsureInstanceBuffer(int count)
    {
        if (count <= instanceCapacity)
        {
            return;
        }
        if (instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
        }
        instanceCapacity = Math.Max(256, Math.Max(count, instanceCapacity * 2));
        instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * InstanceData.Size, true);
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>One linked GL program and the uniforms every variant shares.</summary>
    private sealed class Program : IDisposable
    {
        private readonly int emissive;
        private readonly int sunDirection;
        private readonly int sunColor;
        private readonly int skyAmbient;
        private readonly int groundAmbient;
        private readonly int cameraPosition;
        private readonly int fogColor;
        private readonly int fogRange;
        private Shader shader;

        // What the uniform holds now, so a draw that keeps it sets nothing; NaN until first set.
        private float emissiveValue = float.NaN;

        private Program(Shader shader)
        {
            this.shader = shader;
            emissive = Location("emissive");
            sunDirection = Location("sunDirection");
            sunColor = Location("sunColor");
            skyAmbient = Location("skyAmbient");
            groundAmbient = Location("groundAmbient");
            cameraPosition = Location("cameraPosition");
            fogColor = Location("fogColor");
            fogRange = Location("fogRange");
        }

        public static Program? TryLoad(string vertex, string fragment)
        {
            var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            // A failed compile leaves raylib's default shader in its place.
            if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            {
                return null;
            }
            return new Program(shader);
        }

        public int Location(string name) => Raylib.GetShaderLocation(shader, name);

        public void Bind() => Rlgl.EnableShader(shader.Id);

        public void SetFrame(in SceneLighting lighting, Vector3 camera, Vector3 fog, Vector2 range)
        {
            SetVec3(sunDirection, lighting.SunDirection);
            SetVec3(sunColor, lighting.SunColor);
            SetVec3(skyAmbient, lighting.SkyAmbient);
            SetVec3(groundAmbient, lighting.GroundAmbient);
            SetVec3(cameraPosition, camera);
            SetVec3(fogColor, fog);
            var r = range;
            Rlgl.SetUniform(fogRange, &r, (int)ShaderUniformDataType.Vec2, 1);
        }

        public void SetEmissive(bool isEmissive)
        {
            var e = isEmissive ? 1f : 0f;
            if (e == emissiveValue)
            {
                return;
            }
            emissiveValue = e;
            Rlgl.SetUniform(emissive, &e, (int)ShaderUniformDataType.Float, 1);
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
}

/// <summary>One copy of an instanced mesh: its world matrix (row-vector form) and colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public const int Size = 80;

    public Matrix4x4 Model;
    public Vector4 Color;
}

/// <summary>The sun and ambient light of the scene, in world space.</summary>
internal readonly record struct SceneLighting(Vector3 SunDirection, Vector3 SunColor, Vector3 SkyAmbient, Vector3 GroundAmbient)
{
    public static readonly SceneLighting Default = new(
        Vector3.Normalize(new Vector3(0.45f, 0.8f, -0.35f)),
        new Vector3(0.62f, 0.6f, 0.55f),
        new Vector3(0.5f, 0.53f, 0.58f),
        new Vector3(0.36f, 0.35f, 0.33f));

    /// <summary>Late morning: a warm sun high in the south-east, cool sky light from above and warm bounce from below.</summary>
    public static readonly SceneLighting Morning = new(
        Vector3.Normalize(new Vector3(0.5f, 0.78f, -0.38f)),
        new Vector3(0.7f, 0.62f, 0.5f),
        new Vector3(0.46f, 0.54f, 0.66f),
        new Vector3(0.42f, 0.37f, 0.31f));
}
