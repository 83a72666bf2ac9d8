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

    // With cells, triangles are kept per cell and laid out cell after cell, so a draw can pick the visible ones;
    // each cell's vertices are laid out together as well, so drawing a run touches one compact stretch of them.
    private readonly ushort[][] cellIndices;
    private readonly int[] cellCounts;
    private byte[] vertexCells = [];
    private GpuVertex[] sorted = [];
    private ushort[] newIndex = [];

    /// <param name="cells">Runs to keep apart, numbered cell by cell with <see cref="MeshCell.Facings"/> runs each; 0 for one run.</param>
    public ChunkBuilder(List<GpuMesh> output, IMeshUploader uploader, int cells = 0)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(cells, byte.MaxValue + 1);
        this.output = output;
        this.uploader = uploader;
        Serial = ++nextSerial;
        cellIndices = new ushort[cells][];
        cellCounts = new int[cells];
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

    /// <summary>
    /// Appends a mesh's valid triangles, its vertices placed from <paramref name="vertexBase"/> on, reversed for the
    /// view's z flip as every uploaded mesh is; a <paramref name="mirrored"/> placement has flipped them once already.
    /// </summary>
    /// <returns>The index count after the append.</returns>
    public static int AppendTriangles(ushort[] target, int count, int[] indices, int vertexCount, int vertexBase, bool mirrored)
    {
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            if (!IsValidTriangle(indices, t, vertexCount))
            {
                continue;
            }
            target[count++] = (ushort)(vertexBase + indices[t]);
            target[count++] = (ushort)(vertexBase + (mirrored ? indices[t + 1] : indices[t + 2]));
            target[count++] = (ushort)(vertexBase + (mirrored ? indices[t + 2] : indices[t + 1]));
        }
        return count;
    }

    /// <summary>Adds a vertex used only by triangles of <paramref name="cell"/>.</summary>
    public int AddVertex(in GpuVertex vertex, int cell)
    {
        var index = AddVertex(vertex);
        if (vertexCells.Length < vertices.Length)
        {
            Array.Resize(ref vertexCells, vertices.Length);
        }
        vertexCells[index] = (byte)cell;
        return index;
    }

    /// <summary>
    /// Adds a triangle, as <see cref="AddTriangle(int, int, int)"/>, to one of the cells this builder was made with; a
    /// builder with cells takes all its triangles this way, and its vertices through <see cref="AddVertex(in GpuVertex, int)"/>.
    /// </summary>
    public void AddTriangle(int a, int b, int c, int cell)
    {
        ref var list = ref cellIndices[cell];
        list ??= new ushort[96];
        ref var n = ref cellCounts[cell];
        if (n + 3 > list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
        }
        list[n++] = (ushort)a;
        list[n++] = (ushort)c;
        list[n++] = (ushort)b;
    }

    /// <summary>Uploads what was collected as one GPU mesh and starts an empty chunk.</summary>
    public void Flush()
    {
        var cells = cellCounts.Length > 0 ? GatherCells() : [];
        if (indexCount > 0 && spare.Count > 0)
        {
            var mesh = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            uploader.Refill(mesh, vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount));
            mesh.Cells = cells;
            mesh.Squares = Squares(cells);
            output.Add(mesh);
        }
        else if (indexCount > 0)
        {
            var mesh = uploader.Upload(vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount));
            mesh.Cells = cells;
            mesh.Squares = Squares(cells);
            output.Add(mesh);
        }
        vertexCount = 0;
        indexCount = 0;
        Serial = ++nextSerial;
    }

    /// <summary>Lays the cells' triangles out one cell after another and notes where each cell's run lies and its bounds.</summary>
    private MeshCell[] GatherCells()
    {
        var total = indexCount;
        for (var i = 0; i < cellCounts.Length; i++)
        {
            total += cellCounts[i];
        }
        if (total == 0)
        {
            return [];
        }
        if (indices.Length < total)
        {
            Array.Resize(ref indices, total);
        }
        SortVerticesByCell();
        var cells = new MeshCell[cellCounts.Length];
        for (var i = 0; i < cellCounts.Length; i++)
        {
            var n = cellCounts[i];
            var start = indexCount;
            var facing = i % MeshCell.Facings;
            var min = new System.Numerics.Vector3(float.MaxValue);
            var max = new System.Numerics.Vector3(float.MinValue);
            for (var k = 0; k < n; k++)
            {
                var v = newIndex[cellIndices[i][k]];
                indices[indexCount++] = v;
                min = System.Numerics.Vector3.Min(min, vertices[v].Position);
                max = System.Numerics.Vector3.Max(max, vertices[v].Position);
            }
            cells[i] = n == 0 ? new MeshCell(start, 0, default, default, facing) : new MeshCell(start, n, min, max, facing);
            cellCounts[i] = 0;
        }
        return cells;
    }

    /// <summary>Each square's runs of every facing as one: they lie side by side, so one span with their joint bounds.</summary>
    private static MeshCell[] Squares(MeshCell[] cells)
    {
        if (cells.Length == 0 || cells.Length % MeshCell.Facings != 0)
        {
            return [];
        }
        var squares = new MeshCell[cells.Length / MeshCell.Facings];
        for (var q = 0; q < squares.Length; q++)
        {
            var start = -1;
            var end = 0;
            var min = new System.Numerics.Vector3(float.MaxValue);
            var max = new System.Numerics.Vector3(float.MinValue);
            for (var i = q * MeshCell.Facings; i < (q + 1) * MeshCell.Facings; i++)
            {
                ref readonly var cell = ref cells[i];
                if (cell.Count == 0)
                {
                    continue;
                }
                if (start < 0)
                {
                    start = cell.Start;
                }
                end = cell.Start + cell.Count;
                min = System.Numerics.Vector3.Min(min, cell.Min);
                max = System.Numerics.Vector3.Max(max, cell.Max);
            }
            squares[q] = start < 0 ? new MeshCell(0, 0, default, default, MeshCell.AnyWay) : new MeshCell(start, end - start, min, max, MeshCell.AnyWay);
        }
        return squares;
    }

    private void SortVerticesByCell()
    {
        var cellCount = cellCounts.Length;
        Span<int> next = stackalloc int[cellCount + 1];
        next.Clear();
        for (var v = 0; v < vertexCount; v++)
        {
            next[vertexCells[v] + 1]++;
        }
        for (var c = 1; c <= cellCount; c++)
        {
            next[c] += next[c - 1];
        }
        if (sorted.Length < vertexCount)
        {
            sorted = new GpuVertex[vertices.Length];
            newIndex = new ushort[vertices.Length];
        }
        for (var v = 0; v < vertexCount; v++)
        {
            var target = next[vertexCells[v]]++;
            sorted[target] = vertices[v];
            newIndex[v] = (ushort)target;
        }
        (vertices, sorted) = (sorted, vertices);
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
