using System.Numerics;
using Kestrune.Desktop.Rendering.Occlusion;
using Kestrune.Engine.Rendering;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Static renderers merged, at first sight, into square tiles of world space, each cut into GPU meshes
/// that fit 16-bit indices. Triangles are sorted into tiles by their centre, so one big merged mesh is
/// tiled too; within a tile they are laid out by smaller cells, so drawing can cull finely without a
/// call (and a vertex array) per cell. A tile is rebuilt when one of its renderers disappears or changes
/// mesh or material.
/// </summary>
internal sealed class StaticTileSet : IDisposable
{
    public const float TileSize = 128f;

    /// <summary>Cells along a tile's side: the software renderer pays per vertex, so culling finer than a tile pays.</summary>
    public const int CellsPerSide = 4;

    public const float CellSize = TileSize / CellsPerSide;

    /// <summary>Runs per cell: one for each way an axis-aligned face can look, and one for the rest.</summary>
    public const int Slots = CellsPerSide * CellsPerSide * MeshCell.Facings;

    private readonly IMeshUploader uploader;
    private readonly Dictionary<MeshRenderer, Member> members = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Tile> tiles = new();
    private readonly List<Tile> tileList = new();
    private readonly List<Member> pending = new();
    private readonly List<Member> removed = new();
    private readonly List<Tile> dirty = new();
    private readonly List<Member> touched = new();
    private readonly VertexRemap remap = new();
    private readonly StaticOccluders occluders;
    private readonly Action<List<Vector3>> collectOccluders;
    private Vector3[] worldPositions = new Vector3[256];
    private uint[] bakedColors = new uint[256];
    private Vector3[] worldNormals = new Vector3[256];
    private int frame;
    private int seen;
    private int buildStamp;

    /// <param name="gatherInBackground">Whether occluders are gathered off the drawing thread (a city's take milliseconds).</param>
    public StaticTileSet(IMeshUploader uploader, bool gatherInBackground = true)
    {
        this.uploader = uploader;
        occluders = new StaticOccluders(gatherInBackground);
        collectOccluders = CollectOccluders;
    }

    public IReadOnlyList<Tile> Tiles => tileList;

    public int MemberCount => members.Count;

    /// <summary>The big opaque triangles of what is merged, for hiding what stands behind them (see <see cref="StaticOccluders"/>).</summary>
    public OccluderSet Occluders => occluders.Current;

    /// <summary>Milliseconds spent merging on the CPU and uploading, over the run.</summary>
    public double MergeMilliseconds { get; private set; }

    public void BeginFrame(int frameNumber)
    {
        frame = frameNumber;
        seen = 0;
    }

    /// <summary>Reports a static renderer drawn this frame with its current mesh.</summary>
    public void Observe(MeshRenderer renderer, Mesh mesh) => Observe(renderer, mesh, renderer.material ?? SceneRenderer.Unset);

    /// <summary>Reports a static renderer drawn this frame with its current mesh and material.</summary>
    public void Observe(MeshRenderer renderer, Mesh mesh, Material material)
    {
        var color = material.color;
        var emissive = material.Emissive;
        var shadow = material.Shadow;
        var distance = renderer.drawDistance;
        if (!members.TryGetValue(renderer, out var member))
        {
            member = new Member(renderer);
            members.Add(renderer, member);
            member.Set(mesh, color, emissive, shadow, distance);
            pending.Add(member);
        }
        else if (!ReferenceEquals(member.Mesh, mesh) || member.Version != mesh.Version || member.Color != color || member.Emissive != emissive
            || member.Shadow != shadow || member.DrawDistance != distance)
        {
            DetachFromTiles(member);
            member.Set(mesh, color, emissive, shadow, distance);
            pending.Add(member);
        }
        member.LastSeen = frame;
        seen++;
    }

    /// <summary>Ends a frame in which nothing static changed, so nothing was observed and nothing is dropped.</summary>
    public void EndQuietFrame() => occluders.Update(frame, collectOccluders);

    /// <summary>Applies what this frame's observations changed: merges new renderers, drops vanished ones.</summary>
    public void EndFrame()
    {
        if (seen != members.Count)
        {
            DropUnseen();
        }
        if (pending.Count > 0 || dirty.Count > 0)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            foreach (var member in pending)
            {
                Classify(member);
            }
            pending.Clear();
            Rebuild();
            MergeMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        occluders.Update(frame, collectOccluders);
    }

    public void Dispose()
    {
        foreach (var tile in tileList)
        {
            tile.DisposeChunks();
        }
        tileList.Clear();
        tiles.Clear();
        members.Clear();
    }

    private void DropUnseen()
    {
        removed.Clear();
        foreach (var member in members.Values)
        {
            if (member.LastSeen != frame)
            {
                removed.Add(member);
            }
        }
        foreach (var member in removed)
        {
            DetachFromTiles(member);
            members.Remove(member.Renderer);
            pending.Remove(member);
        }
        removed.Clear();
    }

    private void DetachFromTiles(Member member)
    {
        if (member.Occluders.Length > 0)
        {
            member.Occluders = [];
            occluders.Lose(frame);
        }
        foreach (var tile in member.Tiles)
        {
            tile.Members.Remove(member);
            MarkDirty(tile);
        }
        member.Tiles.Clear();
    }

    private void MarkDirty(Tile tile)
    {
        if (!tile.Dirty)
        {
            tile.Dirty = true;
            dirty.Add(tile);
        }
    }

    /// <summary>Finds the tiles a renderer's triangles fall into.</summary>
    private void Classify(Member member)
    {
        member.World = ViewMath.World(member.Renderer.transform);
        member.Mirrored = ViewMath.IsMirrored(member.World);
        var mesh = member.Mesh;
        TransformPositions(mesh, member.World);
        var idx = mesh.Indices;
        Tile? last = null;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            if (!ChunkBuilder.IsValidTriangle(idx, t, mesh.Vertices.Length))
            {
                continue;
            }
            var tile = GetOrCreateTile(KeyOf(idx, t));
            if (ReferenceEquals(tile, last))
            {
                continue;
            }
            last = tile;
            if (!member.Tiles.Contains(tile))
            {
                member.Tiles.Add(tile);
                tile.Members.Add(member);
            }
            MarkDirty(tile);
        }
        FindOccluders(member);
    }

    private void FindOccluders(Member member)
    {
        // Shadows and detail drawn only near the camera cannot hide what lies beyond; glowing and see-through ones may not be solid.
        if (!member.Shadow && !member.Emissive && member.DrawDistance == 0f && member.Color.a >= 0.999f)
        {
            member.Occluders = occluders.Find(member.Mesh, worldPositions, member.Mirrored, frame);
        }
    }

    private void CollectOccluders(List<Vector3> corners)
    {
        foreach (var member in members.Values)
        {
            corners.AddRange(member.Occluders);
        }
    }

    private void Rebuild()
    {
        buildStamp++;
        touched.Clear();
        foreach (var tile in dirty)
        {
            tile.BeginBuild(uploader);
            foreach (var member in tile.Members)
            {
                if (member.BuildStamp != buildStamp)
                {
                    member.BuildStamp = buildStamp;
                    touched.Add(member);
                }
            }
        }

        foreach (var member in touched)
        {
            AppendMember(member);
        }
        touched.Clear();

        foreach (var tile in dirty)
        {
            tile.EndBuild();
            tile.Dirty = false;
            if (tile.Members.Count == 0)
            {
                tiles.Remove(tile.Key);
                tileList.Remove(tile);
            }
        }
        dirty.Clear();
    }

    /// <summary>Writes a renderer's triangles into the tiles being rebuilt, in world space with baked colours.</summary>
    private void AppendMember(Member member)
    {
        var mesh = member.Mesh;
        TransformPositions(mesh, member.World);
        var count = mesh.Vertices.Length;
        if (worldNormals.Length < count)
        {
            worldNormals = new Vector3[count];
            bakedColors = new uint[count];
        }
        var normalMatrix = ViewMath.NormalMatrix(member.World);
        for (var i = 0; i < count; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            var length = n.Length();
            worldNormals[i] = length > 1e-12f ? n / length : Vector3.UnitY;
            bakedColors[i] = GpuVertex.Pack(GpuVertex.Multiply(mesh.Colors[i], member.Color));
        }

        remap.Begin(count);
        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            if (!ChunkBuilder.IsValidTriangle(idx, t, count) || !tiles.TryGetValue(KeyOf(idx, t), out var tile) || !tile.Dirty)
            {
                continue;
            }
            var builder = tile.Layer(member.Emissive, member.Shadow, member.DrawDistance, uploader).Builder!;
            builder.Reserve(3);
            var cell = CellOf(Centre(idx, t)) * MeshCell.Facings + MeshCell.FacingOf(FaceNormal(idx, t, member.Mirrored));
            var a = Place(builder, idx[t], cell);
            var b = Place(builder, idx[t + 1], cell);
            var c = Place(builder, idx[t + 2], cell);
            if (member.Mirrored)
            {
                builder.AddTriangle(a, c, b, cell);
            }
            else
            {
                builder.AddTriangle(a, b, c, cell);
            }
        }
    }

    /// <summary>The way the triangle faces in the world, as wound once mirroring is undone.</summary>
    private Vector3 FaceNormal(int[] idx, int t, bool mirrored)
    {
        var a = worldPositions[idx[t]];
        var n = Vector3.Cross(worldPositions[idx[t + 1]] - a, worldPositions[idx[t + 2]] - a);
        return mirrored ? -n : n;
    }

    /// <summary>A vertex is shared only within one run of one chunk, so each run's vertices stay together.</summary>
    private int Place(ChunkBuilder builder, int source, int cell)
    {
        var key = builder.Serial * Slots + cell;
        if (remap.TryGet(source, key, out var target))
        {
            return target;
        }
        target = builder.AddVertex(new GpuVertex(worldPositions[source], worldNormals[source], bakedColors[source]), cell);
        remap.Set(source, key, target);
        return target;
    }

    private void TransformPositions(Mesh mesh, Matrix4x4 world)
    {
        var count = mesh.Vertices.Length;
        if (worldPositions.Length < count)
        {
            worldPositions = new Vector3[count];
        }
        for (var i = 0; i < count; i++)
        {
            worldPositions[i] = Vector3.Transform(mesh.Vertices[i], world);
        }
    }

    private long KeyOf(int[] idx, int t) => TileKey(Centre(idx, t));

    private Vector3 Centre(int[] idx, int t) => (worldPositions[idx[t]] + worldPositions[idx[t + 1]] + worldPositions[idx[t + 2]]) / 3f;

    /// <summary>The cell of its tile a point lies in, row by row along x.</summary>
    public static int CellOf(Vector3 p)
    {
        var x = (int)MathF.Floor(p.X / CellSize) - (int)MathF.Floor(p.X / TileSize) * CellsPerSide;
        var z = (int)MathF.Floor(p.Z / CellSize) - (int)MathF.Floor(p.Z / TileSize) * CellsPerSide;
        return Math.Clamp(z, 0, CellsPerSide - 1) * CellsPerSide + Math.Clamp(x, 0, CellsPerSide - 1);
    }

    public static long TileKey(Vector3 p)
    {
        var x = (int)MathF.Floor(p.X / TileSize);
        var z = (int)MathF.Floor(p.Z / TileSize);
        return ((long)x << 32) | (uint)z;
    }

    private Tile GetOrCreateTile(long key)
    {
        if (!tiles.TryGetValue(key, out var tile))
        {
            tile = new Tile(key);
            tiles.Add(key, tile);
            tileList.Add(tile);
        }
        return tile;
    }

    /// <summary>A static renderer and what it was merged with.</summary>
    internal sealed class Member(MeshRenderer renderer)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly List<Tile> Tiles = new(1);
        public Mesh Mesh = null!;
        public int Version;
        public Color Color;
        public bool Emissive;
        public bool Shadow;
        public float DrawDistance;
        public int LastSeen;
        public int BuildStamp;
        public Matrix4x4 World;
        public bool Mirrored;
        public Vector3[] Occluders = [];

        public void Set(Mesh mesh, Color color, bool emissive, bool shadow, float drawDistance)
        {
            Mesh = mesh;
            Version = mesh.Version;
            Color = color;
            Emissive = emissive;
            Shadow = shadow;
            DrawDistance = drawDistance;
        }
    }

    /// <summary>One square of the world: its merged meshes, a layer for each way of drawing them.</summary>
    internal sealed class Tile(long key)
    {
        public readonly long Key = key;

        /// <summary>Lit, emissive and shadows on the ground, each as far as the view reaches or only up to a renderer's draw distance.</summary>
        public readonly List<TileLayer> Layers = new(2);
        internal readonly List<Member> Members = new();
        internal bool Dirty;
        private bool building;

        public IEnumerable<GpuMesh> AllChunks => Layers.SelectMany(l => l.Chunks);

        /// <summary>The layer for this way of drawing, made (and, while building, given a builder) when first asked for.</summary>
        internal TileLayer Layer(bool emissive, bool shadow, float drawDistance, IMeshUploader uploader)
        {
            foreach (var layer in Layers)
            {
                if (layer.Emissive == emissive && layer.Shadow == shadow && layer.DrawDistance == drawDistance)
                {
                    return layer;
                }
            }
            var made = new TileLayer(emissive, shadow, drawDistance);
            if (building)
            {
                made.Builder = new ChunkBuilder(made.Chunks, uploader, Slots);
            }
            Layers.Add(made);
            return made;
        }

        internal void BeginBuild(IMeshUploader uploader)
        {
            DisposeChunks();
            building = true;
            foreach (var layer in Layers)
            {
                layer.Builder = new ChunkBuilder(layer.Chunks, uploader, Slots);
            }
        }

        /// <summary>The joint bounds of all its chunks, so a tile out of view is passed over in one test.</summary>
        public Vector3 BoundsMin { get; private set; }

        public Vector3 BoundsMax { get; private set; }

        internal void EndBuild()
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var layer in Layers)
            {
                layer.Builder?.Flush();
                layer.Builder = null;
                foreach (var chunk in layer.Chunks)
                {
                    min = Vector3.Min(min, chunk.BoundsMin);
                    max = Vector3.Max(max, chunk.BoundsMax);
                }
            }
            Layers.RemoveAll(l => l.Chunks.Count == 0);
            (BoundsMin, BoundsMax) = min.X <= max.X ? (min, max) : (Vector3.Zero, Vector3.Zero);
            building = false;
        }

        internal void DisposeChunks()
        {
            foreach (var layer in Layers)
            {
                foreach (var chunk in layer.Chunks)
                {
                    chunk.Dispose();
                }
                layer.Chunks.Clear();
            }
        }
    }

    /// <summary>The merged meshes of a tile drawn one way.</summary>
    internal sealed class TileLayer(bool emissive, bool shadow, float drawDistance)
    {
        public readonly bool Emissive = emissive;

        /// <summary>Soft shadows, drawn after the solid scene by the shadow pass.</summary>
        public readonly bool Shadow = shadow;

        /// <summary>0 when drawn as far as the view reaches.</summary>
        public readonly float DrawDistance = drawDistance;

        public readonly List<GpuMesh> Chunks = new(1);
        internal ChunkBuilder? Builder;
    }
}
