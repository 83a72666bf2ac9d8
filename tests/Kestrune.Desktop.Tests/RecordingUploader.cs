/*
 * Stands in for the GPU uploader by storing a copy of each vertex and index list beside the mesh
 * it went to; Of then looks the data up by mesh.
 */
using Kestrune.Desktop.Rendering;

namespace Kestrune.Desktop.Tests;

/// <summary>Keeps what would have gone to the GPU, so merging and cutting can be checked without a window.</summary>
internal sealed class RecordingUploader : IMeshUploader
{
    public List<(GpuVertex[] Vertices, ushort[] Indices, GpuMesh Mesh)> Uploads { get; } = new();

    public GpuMesh Upload(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        var (min, max) = GpuMesh.Bounds(vertices);
        var mesh = new GpuMesh(indices.Length, min, max);
        // Spans cannot be kept in a list, hence the copies.
        Uploads.Add((vertices.ToArray(), indices.ToArray(), mesh));
        return mesh;
    }

    public void Refill(GpuMesh mesh, ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        var (min, max) = GpuMesh.Bounds(vertices);
        mesh.Describe(indices.Length, min, max);
        Uploads.Add((vertices.ToArray(), indices.ToArray(), mesh));
    }

    public (GpuVertex[] Vertices, ushort[] Indices) Of(GpuMesh mesh)
    {
        // A refill adds a second entry for the same mesh, so the last match is its current
        // content. A mesh that was not recorded gives null arrays.
        var found = Uploads.FindLast(u => ReferenceEquals(u.Mesh, mesh));
        return (found.Vertices, found.Indices);
    }
}
