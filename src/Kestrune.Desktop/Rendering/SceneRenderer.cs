using System.Numerics;
using Kestrune.Desktop.Rendering.Occlusion;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Settings;
using Raylib_cs;
using Material = Kestrune.Engine.Rendering.Material;
using Mesh = Kestrune.Engine.Rendering.Mesh;
using Transform = Kestrune.Engine.Scene.Transform;

namespace Kestrune.Desktop.Rendering;

/// <summary>Draws the main camera's view of the scene: culled static tiles, then moving renderers, front to back.</summary>
/// <remarks>Runs on the main thread between BeginDrawing and EndDrawing; allocates nothing in steady state.</remarks>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Nothing is drawn beyond this, whatever the camera asks; fog hides the edge.</summary>
    public const float MaxDrawDistance = 240f;

    /// <summary>The high preset sees this much further before the fog closes in.</summary>
    public const float HighDrawScale = 1.4f;

    /// <summary>Fog starts at this fraction of the draw distance and is complete at its end.</summary>
    public const float FogStartFraction = 0.55f;

    /// <summary>From this many visible copies of one mesh on, they are drawn in one instanced call.</summary>
    public const int InstancingThreshold = 4;

    private const float CullSlack = 1.05f;

    // Squared metres taken off a detail chunk's distance, so it sorts before the solid chunk of the same square.
    private const float DetailFirst = 1f;

    /// <summary>Unseen triangles between two visible runs are drawn through when fewer than this many indices: cheaper than a call.</summary>
    private const int MergeGapIndices = 240;

    /// <summary>How often the meshes of culled renderers are marked as still wanted; well inside the cache's eviction time.</summary>
    private const int KeepCulledEvery = DynamicMeshCache.EvictAfterFrames / 4;

    private readonly LitShader shader;
    private readonly StaticTileSet tiles = new(GlMeshUploader.Instance);
    private readonly StaticTileFeed staticFeed = new();
    private readonly DynamicMeshCache meshes = new(GlMeshUploader.Instance);
    private readonly ShadowPass shadows = new();
    private readonly DynamicBatch batch = new();
    private readonly OcclusionCuller occlusion = new();
    private readonly SkyBackdrop skyBackdrop;
    private DynamicDraw[] dynamicDraws = new DynamicDraw[256];
    private int dynamicCount;
    private float detailScale = 1f;
    private TileDraw[] tileDraws = new TileDraw[256];
    private IndexRun[] runs = new IndexRun[1024];
    private int runCount;
    private float[] sortKeys = new float[256];
    private int[] groupKeys = new int[256];
    private int[] sortOrder = new int[256];
    private InstanceData[] instances = new InstanceData[256];
    private int frame;

    // A renderer whose material was cleared still shows its shape.
    internal static readonly Material Unset = new(Kestrune.Engine.Rendering.Color.White, "Unset");

    // Every particle is one small unlit cube; many of them share this mesh and go out in instanced calls.
    private static readonly Mesh ParticleMesh = BuildParticleMesh();

    private SceneRenderer(LitShader shader, SkyBackdrop skyBackdrop)
    {
        this.shader = shader;
        this.skyBackdrop = skyBackdrop;
    }

    public RenderStats Stats;

    public SceneLighting Lighting { get; set; } = SceneLighting.Default;

    /// <summary>Low draws the plain look; medium and high add the sky, the shadows and the rest.</summary>
    public GraphicsQuality Quality { get; set; } = PlayerSettings.Quality.Default;

    public StaticTileSet StaticTiles => tiles;

    /// <summary>How much further than medium this preset sees; renderers' own draw distances grow with it.</summary>
    private float DrawScale => Quality == GraphicsQuality.High ? HighDrawScale : 1f;

    public static SceneRenderer? TryCreate()
    {
        var shader = LitShader.TryLoad();
        return shader is null ? null : new SceneRenderer(shader, SkyBackdrop.Load());
    }

    /// <summary>Clears to the camera's sky colour and draws the scene; with no camera, clears to black.</summary>
    public void Draw(GameLoop loop, int width, int height)
    {
        frame++;
        Stats = default;
        var camera = Camera.main;
        if (camera is null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        var detailed = Quality >= GraphicsQuality.Medium;
        var sky = camera.backgroundColor;
        // From medium on, the fog meets a horizon paler than the sky overhead.
        var fog = detailed ? SkyBackdrop.Horizon(sky) : sky;
        Raylib.ClearBackground(ToRaylib(fog));

        var camTransform = camera.transform;
        var camPos = camTransform.position;
        var far = Math.Min(camera.farClipPlane, MaxDrawDistance * DrawScale);
        var near = Math.Clamp(camera.nearClipPlane, 0.01f, far * 0.5f);
        var aspect = height > 0 ? width / (float)height : 1f;
        var view = ViewMath.View(camPos, camTransform.rotation);
        var projection = ViewMath.Perspective(Math.Clamp(camera.fieldOfView, 1f, 170f), aspect, near, far);
        var viewProjection = view * projection;
        var frustum = Frustum.FromViewProjection(viewProjection);
        occlusion.Begin(viewProjection, camPos, frustum, tiles.Occluders, width, height);

        Collect(loop, frustum, camPos, cull: true);
        var horizonY = detailed ? SkyBackdrop.HorizonY(camPos, Vector3.Transform(Vector3.UnitZ, camTransform.rotation), viewProjection, height) : null;
        if (!skyBackdrop.DrawsBehind)
        {
            skyBackdrop.Draw(sky, horizonY, width, height);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        try
        {
            var lighting = detailed ? SceneLighting.Morning : Lighting;
            shader.Begin(lighting, camPos, new Vector3(fog.r, fog.g, fog.b), new Vector2(far * FogStartFraction, far), viewProjection);
            DrawTiles(frustum, camPos, viewProjection, shadowLayers: false);
            DrawDynamic(frustum, camPos, viewProjection);
            if (detailed)
            {
                shadows.Begin(shader);
                try
                {
                    DrawTiles(frustum, camPos, viewProjection, shadowLayers: true);
                    shadows.Draw(shader, viewProjection);
                }
                finally
                {
                    shadows.End(shader);
                }
                Stats.ShadowsDrawn = shadows.Drawn;
            }
            if (skyBackdrop.DrawsBehind)
            {
                // Last, so the sky is shaded only where nothing stands in front of it.
                shader.End();
                skyBackdrop.Draw(sky, horizonY, width, height);
            }
        }
        finally
        {
            // Whatever happened, the UI after this draws with raylib's own state.
            shader.End();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
        }
        if (frame % 300 == 0)
        {
            meshes.Trim(frame);
        }
    }

    /// <summary>Merges the static renderers into tiles now, so the load can do it before the first frame is drawn.</summary>
    public void MergeStatic(GameLoop loop)
    {
        frame++;
        Collect(loop, default, default, cull: false);
        for (var i = 0; i < dynamicCount; i++)
        {
            dynamicDraws[i] = default;
        }
        dynamicCount = 0;
    }

    public void Dispose()
    {
        tiles.Dispose();
        meshes.Dispose();
        shadows.Dispose();
        batch.Dispose();
        skyBackdrop.Dispose();
        shader.Dispose();
    }

    /// <summary>
    /// Finds this frame's renderers: static ones go to the tiles when something about them changed, shadows to their
    /// pass, and the moving ones that can be seen are queued with their world matrix. Moving ones are culled by their
    /// transform's kept pose first, so the many out of sight cost no matrix, colour or mesh look-up.
    /// </summary>
    private void Collect(GameLoop loop, in Frustum frustum, Vector3 cameraPosition, bool cull)
    {
        // The renderers enabled now, kept as they are switched on and off: no search of the scene.
        var registry = RendererRegistry.For(loop);
        staticFeed.Update(registry, tiles, frame);

        var renderers = registry.Moving;
        dynamicCount = 0;
        shadows.Clear();
        var keepCulled = frame % KeepCulledEvery == 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.meshFilter?.mesh;
            if (mesh is null)
            {
                continue;
            }
            var transform = renderer.transform;
            if (cull && !InView(frustum, mesh, transform, renderer.drawDistance, cameraPosition))
            {
                // Now and then, so a mesh whose renderer is on but out of sight is not unloaded and uploaded again.
                if (keepCulled)
                {
                    meshes.Keep(mesh, frame);
                }
                continue;
            }
            if (mesh.Indices.Length == 0)
            {
                continue;
            }
            var material = renderer.material ?? Unset;
            if (material.Shadow)
            {
                shadows.Add(mesh, ViewMath.World(transform));
                continue;
            }
            if (dynamicCount == dynamicDraws.Length)
            {
                Array.Resize(ref dynamicDraws, dynamicDraws.Length * 2);
            }
            dynamicDraws[dynamicCount++] = new DynamicDraw
            {
                Mesh = mesh,
                World = ViewMath.World(transform),
                Color = material.color,
                Emissive = material.Emissive,
            };
        }
        CollectParticles(registry.Emitters, frustum, cull);
    }

    /// <summary>Whether a mesh's bounding sphere, placed by the transform's kept world pose, meets the view.</summary>
    private bool InView(in Frustum frustum, Mesh mesh, Transform transform, float drawDistance, Vector3 eye)
    {
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var scale = transform.lossyScale;
        var centre = transform.position + Vector3.Transform(localCentre * scale, transform.rotation);
        var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        // A little slack: a scaled parent under a turned child is not quite a scale and a turn.
        var radius = (mesh.BoundsMax - localCentre).Length() * largest * CullSlack;
        if (drawDistance > 0f && Vector3.Distance(eye, centre) - radius > drawDistance * DrawScale)
        {
            return false;
        }
        return frustum.IntersectsSphere(centre, radius) && !occlusion.HidesSphere(centre, radius, mesh.Indices.Length / 3);
    }

    private void CollectParticles(IReadOnlyList<ParticleEmitter> emitters, in Frustum frustum, bool cull)
    {
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            var scale = Matrix4x4.CreateScale(emitter.size);
            // The unit cube's corner, scaled.
            var radius = 0.87f * MathF.Abs(emitter.size);
            var particles = emitter.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                if (cull && !frustum.IntersectsSphere(particles[i].position, radius))
                {
                    continue;
                }
                if (dynamicCount == dynamicDraws.Length)
                {
                    Array.Resize(ref dynamicDraws, dynamicDraws.Length * 2);
                }
                dynamicDraws[dynamicCount++] = new DynamicDraw
                {
                    Mesh = ParticleMesh,
                    World = scale * Matrix4x4.CreateTranslation(particles[i].position),
                    Color = emitter.ColorOf(particles[i]),
                    Emissive = true,
                };
            }
        }
    }

    private static Mesh BuildParticleMesh()
    {
        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, Vector3.One, Kestrune.Engine.Rendering.Color.White);
        return builder.Build("Particle");
    }

    /// <summary>Draws the static tiles' solid layers, or with <paramref name="shadowLayers"/> their shadows inside the shadow pass.</summary>
    private void DrawTiles(in Frustum frustum, Vector3 camPos, in Matrix4x4 viewProjection, bool shadowLayers)
    {
        detailScale = DrawScale;
        var count = 0;
        runCount = 0;
        var list = tiles.Tiles;
        for (var i = 0; i < list.Count; i++)
        {
            var tile = list[i];
            Stats.TilesTotal++;
            // Most tiles lie behind or beside the camera: one test for all their layers' chunks.
            var layers = tile.Layers;
            if (!frustum.IntersectsBox(tile.BoundsMin, tile.BoundsMax))
            {
                for (var l = 0; l < layers.Count; l++)
                {
                    Stats.StaticChunksTotal += layers[l].Shadow == shadowLayers ? layers[l].Chunks.Count : 0;
                }
                continue;
            }
            for (var l = 0; l < layers.Count; l++)
            {
                if (layers[l].Shadow == shadowLayers)
                {
                    count = Gather(layers[l], frustum, camPos, count);
                }
            }
        }
        Sort(count);
        if (shadowLayers)
        {
            shader.SetShadowObject(viewProjection, Matrix4x4.Identity);
        }
        else
        {
            // The tiles are merged in world space with their colours baked in.
            shader.BindWorld();
        }
        for (var k = 0; k < count; k++)
        {
            ref var draw = ref tileDraws[sortOrder[k]];
            if (!shadowLayers)
            {
                shader.SetWorldEmissive(draw.Emissive);
            }
            // A chunk's visible runs share its vertex array: bound once, drawn part by part.
            if (draw.Mesh.Bind())
            {
                for (var r = draw.FirstRun; r < draw.FirstRun + draw.RunCount; r++)
                {
                    draw.Mesh.DrawRange(runs[r].Start, runs[r].Count);
                    Stats.StaticTriangles += runs[r].Count / 3;
                }
                Stats.DrawCalls += draw.RunCount;
                Stats.StaticChunksDrawn++;
            }
            draw = default;
        }
        if (!shadowLayers)
        {
            shader.BindSingle();
        }
    }

    /// <summary>Queues each chunk that meets the view with the runs of its cells that can be seen, keyed by its distance.</summary>
    private int Gather(StaticTileSet.TileLayer layer, in Frustum frustum, Vector3 camPos, int count)
    {
        var chunks = layer.Chunks;
        var emissive = layer.Emissive;
        // Squared, as the distances below are; 0 for no limit.
        var reach = layer.DrawDistance * layer.DrawDistance * detailScale * detailScale;
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            Stats.StaticChunksTotal++;
            if (!frustum.IntersectsBox(chunk.BoundsMin, chunk.BoundsMax)
                || (reach > 0f && Distance(camPos, chunk.BoundsMin, chunk.BoundsMax) > reach))
            {
                continue;
            }
            var firstRun = runCount;
            var cells = chunk.Cells;
            if (cells.Length == 0)
            {
                AddRun(0, chunk.IndexCount);
            }
            else
            {
                // A chunk wholly in view or within reach spares its squares and cells those tests: they lie within it.
                GatherRuns(chunk, frustum, camPos, frustum.ContainsBox(chunk.BoundsMin, chunk.BoundsMax), Within(camPos, chunk.BoundsMin, chunk.BoundsMax, reach) ? 0f : reach);
            }
            if (runCount == firstRun)
            {
                continue;
            }
            EnsureSortCapacity(count + 1);
            if (tileDraws.Length <= count)
            {
                Array.Resize(ref tileDraws, sortKeys.Length);
            }
            tileDraws[count] = new TileDraw { Mesh = chunk, Emissive = emissive, FirstRun = firstRun, RunCount = runCount - firstRun };
            // Detail (windows) before the walls of the same square, so the walls fail the depth test under them.
            sortKeys[count] = Distance(camPos, chunk.BoundsMin, chunk.BoundsMax) - (layer.DrawDistance > 0f ? DetailFirst : 0f);
            sortOrder[count] = count;
            count++;
        }
        return count;
    }

    /// <summary>
    /// Neighbouring visible cells lie side by side in the index buffer and go out as one run; a short stretch that
    /// cannot be seen is drawn through rather than paid for with another call.
    /// </summary>
    private void GatherRuns(GpuMesh chunk, in Frustum frustum, Vector3 camPos, bool inView, float reach)
    {
        var cells = chunk.Cells;
        var squares = chunk.Squares;
        var perSquare = squares.Length > 0 ? cells.Length / squares.Length : cells.Length;
        var runStart = -1;
        var runEnd = 0;
        for (var q = 0; q < Math.Max(1, squares.Length); q++)
        {
            var cellsInView = inView;
            var cellReach = reach;
            // A square out of view or hidden costs one test instead of one for each way its faces look.
            if (squares.Length > 0)
            {
                ref readonly var square = ref squares[q];
                if (square.Count == 0 || (!inView && !frustum.IntersectsBox(square.Min, square.Max))
                    || (reach > 0f && Distance(camPos, square.Min, square.Max) > reach) || occlusion.Hides(square.Min, square.Max, square.Count / 3))
                {
                    continue;
                }
                cellsInView = inView || frustum.ContainsBox(square.Min, square.Max);
                if (Within(camPos, square.Min, square.Max, reach))
                {
                    cellReach = 0f;
                }
            }
            for (var i = q * perSquare; i < (q + 1) * perSquare; i++)
            {
                ref readonly var cell = ref cells[i];
                if (cell.Count == 0 || cell.FacesAwayFrom(camPos) || (!cellsInView && !frustum.IntersectsBox(cell.Min, cell.Max))
                    || (cellReach > 0f && Distance(camPos, cell.Min, cell.Max) > cellReach) || occlusion.Hides(cell.Min, cell.Max, cell.Count / 3))
                {
                    continue;
                }
                if (runStart >= 0 && cell.Start - runEnd > MergeGapIndices)
                {
                    AddRun(runStart, runEnd - runStart);
                    runStart = -1;
                }
                if (runStart < 0)
                {
                    runStart = cell.Start;
                }
                runEnd = cell.Start + cell.Count;
            }
        }
        if (runStart >= 0)
        {
            AddRun(runStart, runEnd - runStart);
        }
    }

    private void AddRun(int start, int indexCount)
    {
        if (runCount == runs.Length)
        {
            Array.Resize(ref runs, runs.Length * 2);
        }
        runs[runCount++] = new IndexRun(start, indexCount);
    }

    private static float Distance(Vector3 camPos, Vector3 min, Vector3 max) =>
        Vector3.DistanceSquared(Vector3.Clamp(camPos, min, max), camPos);

    /// <summary>Whether all of the box lies within a squared reach (0 for none), its farthest corner included.</summary>
    private static bool Within(Vector3 camPos, Vector3 min, Vector3 max, float reach) =>
        reach <= 0f || Vector3.Max(Vector3.Abs(camPos - min), Vector3.Abs(camPos - max)).LengthSquared() <= reach;

    private void DrawDynamic(in Frustum frustum, Vector3 camPos, in Matrix4x4 viewProjection)
    {
        var visible = 0;
        for (var i = 0; i < dynamicCount; i++)
        {
            ref var draw = ref dynamicDraws[i];
            draw.Gpu = meshes.Get(draw.Mesh, frame);
            EnsureSortCapacity(visible + 1);
            draw.Mirrored = ViewMath.IsMirrored(draw.World);
            draw.Stretched = !IsEvenlyScaled(draw.World);
            groupKeys[visible] = draw.Gpu.Id * 8 + (draw.Emissive ? 4 : 0) + (draw.Mirrored ? 2 : 0) + (draw.Stretched ? 1 : 0);
            sortOrder[visible] = i;
            visible++;
        }
        // Copies of one mesh end up side by side, so many of them go in one instanced call.
        if (visible > 1)
        {
            Array.Sort(groupKeys, sortOrder, 0, visible);
        }

        var mirroredCull = false;
        for (var k = 0; k < visible;)
        {
            var end = k + 1;
            while (end < visible && groupKeys[end] == groupKeys[k])
            {
                end++;
            }
            ref var first = ref dynamicDraws[sortOrder[k]];
            if (first.Mirrored != mirroredCull)
            {
                // A mirrored transform flips winding; cull the other side for it.
                Rlgl.SetCullFace(first.Mirrored ? 0 : 1);
                mirroredCull = first.Mirrored;
            }
            var chunks = first.Gpu!.Chunks;
            var count = end - k;
            // The instanced shader carries normals with the model matrix, right only for even scale.
            if (count >= InstancingThreshold && !first.Stretched)
            {
                DrawGroup(k, count, chunks, first.Emissive);
            }
            else
            {
                for (var j = k; j < end; j++)
                {
                    ref var draw = ref dynamicDraws[sortOrder[j]];
                    var c = draw.Color;
                    if (DynamicBatch.Takes(draw.Mesh) && batch.Add(draw.Mesh, draw.World, c, draw.Emissive))
                    {
                        continue;
                    }
                    shader.SetObject(draw.World * viewProjection, draw.World, ViewMath.NormalMatrix(draw.World), new Vector4(c.r, c.g, c.b, c.a), draw.Emissive);
                    for (var m = 0; m < chunks.Count; m++)
                    {
                        chunks[m].Draw();
                    }
                    Stats.DrawCalls += chunks.Count;
                }
            }
            Stats.DynamicTriangles += first.Gpu.TriangleCount * count;
            Stats.DynamicDrawn += count;
            k = end;
        }
        if (mirroredCull)
        {
            Rlgl.SetCullFace(1);
        }
        Stats.DrawCalls += batch.Draw(shader);
        batch.Clear();
        for (var i = 0; i < dynamicCount; i++)
        {
            dynamicDraws[i] = default;
        }
        Stats.DynamicTotal = dynamicCount;
        Stats.StaticRenderers = tiles.MemberCount;
        Stats.MeshUploads = meshes.Uploads;
    }

    private void DrawGroup(int start, int count, List<GpuMesh> chunks, bool emissive)
    {
        if (instances.Length < count)
        {
            Array.Resize(ref instances, Math.Max(count, instances.Length * 2));
        }
        for (var j = 0; j < count; j++)
        {
            ref var draw = ref dynamicDraws[sortOrder[start + j]];
            var c = draw.Color;
            instances[j] = new InstanceData { Model = draw.World, Color = new Vector4(c.r, c.g, c.b, c.a) };
        }
        shader.DrawInstanced(chunks, instances.AsSpan(0, count), emissive);
        Stats.DrawCalls += chunks.Count;
        Stats.InstancedGroups++;
    }

    private void Sort(int count)
    {
        if (count > 1)
        {
            Array.Sort(sortKeys, sortOrder, 0, count);
        }
    }

    private void EnsureSortCapacity(int needed)
    {
        if (sortKeys.Length < needed)
        {
            var size = Math.Max(needed, sortKeys.Length * 2);
            Array.Resize(ref sortKeys, size);
            Array.Resize(ref groupKeys, size);
            Array.Resize(ref sortOrder, size);
        }
    }

    private static bool IsEvenlyScaled(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        var tolerance = 1e-3f * Math.Max(x, Math.Max(y, z));
        return Math.Abs(x - y) <= tolerance && Math.Abs(x - z) <= tolerance;
    }

    internal static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(Math.Max(x, Math.Max(y, z)));
    }

    public static Raylib_cs.Color ToRaylib(Kestrune.Engine.Rendering.Color c)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Raylib_cs.Color(B(c.r), B(c.g), B(c.b), B(c.a));
    }

    private struct TileDraw
    {
        public GpuMesh Mesh;
        public bool Emissive;
        public int FirstRun;
        public int RunCount;
    }

    private readonly record struct IndexRun(int Start, int Count);

    private struct DynamicDraw
    {
        public Mesh Mesh;
        public Matrix4x4 World;
        public Kestrune.Engine.Rendering.Color Color;
        public bool Emissive;
        public bool Mirrored;
        public bool Stretched;
        public DynamicMeshCache.Entry? Gpu;
    }
}

/// <summary>What the last frame drew, for the debug overlay and the quit summary.</summary>
internal struct RenderStats
{
    public int TilesTotal;
    public int StaticChunksTotal;
    public int StaticChunksDrawn;
    public int StaticTriangles;
    public int StaticRenderers;
    public int DynamicTotal;
    public int DynamicDrawn;
    public int DynamicTriangles;
    public int MeshUploads;
    public int DrawCalls;
    public int InstancedGroups;
    public int ShadowsDrawn;

    public readonly int Triangles => StaticTriangles + DynamicTriangles;
}
