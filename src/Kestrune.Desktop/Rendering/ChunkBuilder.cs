namespace Kestrune.Desktop.Rendering;

/// <summary>Collects triangles on the CPU and cuts them into GPU meshes that fit 16-bit indices.</summary>
/// <remarks>Used while merging and uploading, never per frame.</remarks>
internal sealed class ChunkBuilder
{
    public const int MaxVertices = ushort.MaxValue;

    private static int nextSerial;

    private List<GpuMesh> output;
    private readonly IMeshUploader uploader;
    // Meshes the list held before a restart, filled again before any new one is made.
    private readonly List<GpuMesh> spare = new(4);
    private GpuVertex[] vertices = new GpuVertex[1024];
    private ushort[] indices = new ushort[1536];
    private int vertexCount;
    private int indexCount;

    public ChunkBuilder(List<GpuMesh> output, IMeshUploader uploader)
    {
        this.output = output;
        this.uploader = uploader;
        Serial = ++nextSerial;
    }

    /// <summary>
    /// Starts over for another list of chunks, keeping the buffers grown so far: an upload mid-game allocates none.
    /// The meshes in the list (freed on the GPU) are filled again with the new chunks, so the list's objects come back.
    /// </summary>
    public void Restart(List<GpuMesh> chunks)
    {
        spare.Clear();
        spare.AddRange(chunks);
        chunks.Clear();
        output = chunks;
        vertexCount = 0;
        indexCount = 0;
        Serial = ++nextSerial;
    }

    /// <summary>Identifies the chunk being filled; it changes whenever a new chunk starts, so vertex reuse never crosses chunks.</summary>
    public int Serial { get; private set; }

    public int VertexCount => vertexCount;

    /// <summary>Starts a new chunk first when <paramref name="count"/> more vertices would not fit.</summary>
    public void Reserve(int count)
    {
        if (vertexCount + count > MaxVertices)
        {
            Flush();
        }
    }

    public int AddVertex(in GpuVertex vertex)
    {
        if (vertexCount == vertices.Length)
        {
            Array.Resize(ref vertices, Math.Min(MaxVertices, vertices.Length * 2));
        }
        vertices[vertexCount] = vertex;
        return vertexCount++;
    }

    /// <summary>Adds a triangle given in the world's winding; it is stored reversed for the backend's front-face rule.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (indexCount + 3 > indices.Length)
        {
            Array.Resize(ref indices, indices.Length * 2);
        }
        indices[indexCount++] = (ushort)a;
        indices[indexCount++] = (ushort)c;
        indices[indexCount++] = (ushort)b;
    }

    /// <summary>False for a triangle that points outside its mesh's vertices; such triangles are skipped, not drawn.</summary>
    public static bool IsValidTriangle(int[] indices, int t, int vertexCount) =>
        (uint)indices[t] < (uint)vertexCount && (uint)indices[t + 1] < (uint)vertexCount && (uint)indices[t + 2] < (uint)vertexCount;

    /// <summary>Uploads what was collected as one GPU mesh and starts an empty chunk.</summary>
    public void Flush()
    {
        if (indexCount > 0 && spare.Count > 0)
        {
            var mesh = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            uploader.Refill(mesh, vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount));
            output.Add(mesh);
        }
        else if (indexCount > 0)
        {
            output.Add(uploader.Upload(vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount)));
        }
        vertexCount = 0;
        indexCount = 0;
        Serial = ++nextSerial;
    }
}

/// <summary>Remembers where each source vertex went in the current chunk, so shared vertices are written once.</summary>
internal sealed class VertexRemap
{
    private long[] keys = new long[256];
    private int[] targets = new int[256];
    private int pass;

    /// <summary>Starts a new source mesh; earlier entries become stale.</summary>
    public void Begin(int vertexCount)
    {
        if (keys.Length < vertexCount)
        {
            keys = new long[vertexCount];
            targets = new int[vertexCount];
        }
        pass++;
    }

    public bool TryGet(int vertex, int chunkSerial, out int target)
    {
        target = targets[vertex];
        return keys[vertex] == Key(chunkSerial);
    }

    public void Set(int vertex, int chunkSerial, int target)
    {
        keys[vertex] = Key(chunkSerial);
        targets[vertex] = target;
    }

    private long Key(int chunkSerial) => ((long)pass << 32) | (uint)chunkSerial;
}
