using System.Numerics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Desktop.Rendering;

/// <summary>GPU copies of the meshes that moving renderers draw, uploaded once per mesh version.</summary>
internal sealed class DynamicMeshCache : IDisposable
{
    /// <summary>A mesh no renderer drew for this many frames is unloaded (it uploads again if it comes back).</summary>
    public const int EvictAfterFrames = 600;

    /// <summary>Entries made up front, each with one empty GPU mesh: meshes first drawn mid-game (a lamp lit for the first time) make no objects.</summary>
    public const int SpareEntries = 128;

    private readonly IMeshUploader uploader;
    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly VertexRemap remap = new();
    // One builder for every upload, so a mesh that comes back after it was unloaded makes no new buffers.
    private readonly ChunkBuilder builder;
    private int nextId;
    // Entries of unloaded meshes, with their emptied mesh objects, for the next mesh that comes: no new objects mid-game.
    private readonly Stack<Entry> spare = new(SpareEntries * 2);

    public DynamicMeshCache(IMeshUploader uploader)
    {
        this.uploader = uploader;
        builder = new ChunkBuilder([], uploader);
        for (var i = 0; i < SpareEntries; i++)
        {
            var entry = new Entry(++nextId);
            entry.Chunks.Add(new GpuMesh(0, Vector3.Zero, Vector3.Zero));
            spare.Push(entry);
        }
    }

    public int Count => entries.Count;

    public int Uploads { get; private set; }

    /// <summary>Marks an uploaded mesh as still wanted (its renderer is on, only out of sight), uploading nothing.</summary>
    public void Keep(Mesh mesh, int frame)
    {
        if (entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = frame;
        }
    }

    public Entry Get(Mesh mesh, int frame)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            // A spare entry keeps its id: no entry that is cached has it.
            entry = spare.Count > 0 ? spare.Pop() : new Entry(++nextId);
            entries.Add(mesh, entry);
            Upload(mesh, entry);
        }
        else if (entry.Version != mesh.Version)
        {
            entry.FreeChunks();
            Upload(mesh, entry);
        }
        entry.LastUsed = frame;
        return entry;
    }

    /// <summary>Unloads meshes nobody drew for a while; cheap enough to call every few hundred frames.</summary>
    public void Trim(int frame)
    {
        // Removing while enumerating is allowed for a dictionary, so no list of the stale ones is needed (nor grown).
        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.LastUsed > EvictAfterFrames)
            {
                entry.FreeChunks();
                entries.Remove(mesh);
                spare.Push(entry);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.FreeChunks();
        }
        entries.Clear();
        spare.Clear();
    }

    private void Upload(Mesh mesh, Entry entry)
    {
        Uploads++;
        entry.Version = mesh.Version;
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        entry.LocalCentre = centre;
        entry.LocalRadius = (mesh.BoundsMax - centre).Length();

        builder.Restart(entry.Chunks);
        var colors = mesh.Colors;
        var idx = mesh.Indices;
        var count = mesh.Vertices.Length;
        remap.Begin(count);
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            if (!ChunkBuilder.IsValidTriangle(idx, t, count))
            {
                continue;
            }
            builder.Reserve(3);
            var a = Place(builder, mesh, colors, idx[t]);
            var b = Place(builder, mesh, colors, idx[t + 1]);
            var c = Place(builder, mesh, colors, idx[t + 2]);
            builder.AddTriangle(a, b, c);
        }
        builder.Flush();
    }

    private int Place(ChunkBuilder builder, Mesh mesh, Color[] colors, int source)
    {
        if (remap.TryGet(source, builder.Serial, out var target))
        {
            return target;
        }
        target = builder.AddVertex(new GpuVertex(mesh.Vertices[source], mesh.Normals[source], GpuVertex.Pack(colors[source])));
        remap.Set(source, builder.Serial, target);
        return target;
    }

    public sealed class Entry(int id)
    {
        /// <summary>Small and unique while cached; renderers drawing the same entry are drawn together.</summary>
        public readonly int Id = id;
        public readonly List<GpuMesh> Chunks = new(1);
        public int Version;
        public int LastUsed;
        public Vector3 LocalCentre;
        public float LocalRadius;

        public int TriangleCount
        {
            get
            {
                var n = 0;
                for (var i = 0; i < Chunks.Count; i++)
                {
                    n += Chunks[i].TriangleCount;
                }
                return n;
            }
        }

        /// <summary>Frees the GPU side; the mesh objects stay, to be filled again by the next upload.</summary>
        internal void FreeChunks()
        {
            foreach (var chunk in Chunks)
            {
                chunk.Dispose();
            }
        }
    }
}
