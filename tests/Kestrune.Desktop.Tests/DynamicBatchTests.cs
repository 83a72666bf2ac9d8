/*
 * Adds one small box to a dynamic batch and checks that the vertices come out moved, coloured and
 * wound correctly, then that clearing empties the batch.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine.Rendering;

namespace Kestrune.Desktop.Tests;

public sealed class DynamicBatchTests
{
    /// <summary>
    /// The negative scale mirrors the box, which reverses the turn of every triangle, so the batch
    /// has to reorder corners for the same winding check to pass in both rows.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Small_meshes_go_into_world_space_with_their_colour_normals_and_winding(float scaleX)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(1f, 2f, 1f), new Color(0.5f, 1f, 1f));
        var box = b.Build("lamp");
        var batch = new DynamicBatch();
        // Turned a quarter about y and stretched, so the normals need the inverse transpose.
        var world = Matrix4x4.CreateScale(scaleX * 3f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        Assert.True(batch.Add(box, world, new Color(1f, 0.5f, 0f), isEmissive: false));

        var vertices = batch.LitVertices.ToArray();
        var indices = batch.LitIndices.ToArray();
        Assert.Equal(box.Vertices.Length, vertices.Length);
        Assert.Equal(box.Indices.Length, indices.Length);
        // The box is centred on the origin, so its mean X equals the translation, mirrored or not.
        Assert.Equal(5f, vertices.Average(v => v.Position.X), 3);
        // Mesh colour times tint, per channel: 0.5 × 1, 1 × 0.5 and 1 × 0 give (0.5, 0.5, 0).
        Assert.All(vertices, v => Assert.Equal(GpuVertex.Pack(new Color(0.5f, 0.5f, 0f)), v.Color));
        for (var t = 0; t < indices.Length; t += 3)
        {
            var (p, q, r) = (vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]]);
            var face = Vector3.Cross(q.Position - p.Position, r.Position - p.Position);
            // Stored clockwise about the outward normal, as every uploaded mesh is for the view's z flip.
            Assert.True(Vector3.Dot(face, p.Normal) < 0f, $"triangle {t / 3} is wound the wrong way");
            Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(face), -Vector3.Normalize(p.Normal)), 3);
        }

        batch.Clear();
        Assert.Equal(0, batch.Triangles);
    }
}
