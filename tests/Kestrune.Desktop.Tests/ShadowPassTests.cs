/*
 * Checks that ShadowPass joins separate shadow meshes into one vertex and index list, with
 * positions already in world space. Two copies of one quad are added under different transforms,
 * merged, and read back in the order they were added. The second copy is also run with a mirroring
 * scale, which reverses its winding unless the merge makes up for it.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine.Rendering;

namespace Kestrune.Desktop.Tests;

public sealed class ShadowPassTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Moving_shadows_are_merged_in_world_space_and_wound_for_the_flipped_view(float scaleX)
    {
        // A blob lying on the ground, seen from above: its face points up.
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-1f, 0f, -1f), new Vector3(-1f, 0f, 1f), new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, -1f), new Color(0.3f, 0.3f, 0.5f, 0.6f));
        var blob = b.Build("blob");
        var pass = new ShadowPass();
        pass.Add(blob, Matrix4x4.CreateTranslation(10f, 0f, 0f));
        pass.Add(blob, Matrix4x4.CreateScale(scaleX, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 20f));

        Assert.Equal(2, pass.Merge());
        var vertices = pass.MergedVertices.ToArray();
        var indices = pass.MergedIndices.ToArray();
        // Two quads of 4 vertices and 2 triangles each. The quad is centred on its origin, so the
        // mean of its 4 corners is the translation itself: x 10 for the first, z 20 for the
        // second.
        Assert.Equal(8, vertices.Length);
        Assert.Equal(12, indices.Length);
        Assert.Equal(10f, vertices.Take(4).Average(v => v.Position.X), 4);
        Assert.Equal(20f, vertices.Skip(4).Average(v => v.Position.Z), 4);
        Assert.All(vertices, v => Assert.Equal(GpuVertex.Pack(new Color(0.3f, 0.3f, 0.5f, 0.6f)), v.Color));
        for (var t = 0; t < indices.Length; t += 3)
        {
            // Stored clockwise about the up normal, as every uploaded mesh is for the view's z flip.
            var (p, q, r) = (vertices[indices[t]].Position, vertices[indices[t + 1]].Position, vertices[indices[t + 2]].Position);
            Assert.True(Vector3.Cross(q - p, r - p).Y < 0f, $"triangle {t / 3} is wound the wrong way");
        }
    }
}
