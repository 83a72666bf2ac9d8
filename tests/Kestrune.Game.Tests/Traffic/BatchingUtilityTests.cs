/*
 * Checks that a BatchingUtility on a root merges the boxes beneath it into fewer meshes as soon as
 * the root enters the host. Each test builds its hierarchy detached: Box hangs children that share
 * the one UnitBox mesh under the root, the component goes on last, and host.Add sets the merging
 * off, so the results are read without stepping the host. Batches then picks the merged renderers
 * out of the tree by object name, which keeps the source boxes out of the counts.
 */
using System.Numerics;
using Kestrune.Engine.Rendering;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;
using Kestrune.Game.Traffic;

namespace Kestrune.Game.Tests.Traffic;

public sealed class BatchingUtilityTests
{
    private static readonly Mesh UnitBox = BuildBox();

    private readonly HeadlessHost host = new();

    [Fact]
    public void MeshesBelowAreMergedInPlaceWithTheirColoursAndTheSourcesStopDrawing()
    {
        var root = new GameObject("City");
        // The root stands off the origin to tell its own space from the world's: vertices merged
        // in world space would start at x = 107.5 instead of 7.5.
        root.transform.position = new Vector3(100f, 0f, 0f);
        var plain = Box(root, new Vector3(12f, 0f, 0f), new Color(1f, 0f, 0f), Quaternion.Identity, new Vector3(2f, 1f, 1f));
        var turned = Box(root, new Vector3(8f, 0f, 0f), new Color(0f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), Vector3.One);
        var lamp = Box(root, new Vector3(10f, 5f, 0f), new Color(1f, 1f, 0f), Quaternion.Identity, Vector3.One);
        // Box gives each renderer its own material, so only the lamp glows. It must not share a
        // mesh with the two plain boxes, hence two batches from three boxes.
        lamp.material.Emissive = true;
        root.AddComponent<BatchingUtility>();

        host.Add(root);

        Assert.False(plain.enabled);
        Assert.False(turned.enabled);
        Assert.False(lamp.enabled);
        var batches = Batches(root);
        Assert.Equal(2, batches.Count);
        var lit = Assert.Single(batches, b => !b.material.Emissive);
        Assert.True(lit.isStatic);
        var mesh = lit.GetComponent<MeshFilter>()!.mesh!;
        Assert.Equal(2 * UnitBox.Vertices.Length, mesh.Vertices.Length);
        // The stretched red box spans x 11..13 in the root's space, the turned green one 7.5..8.5.
        Assert.Equal(new Vector3(7.5f, -0.5f, -0.5f), mesh.BoundsMin);
        Assert.Equal(new Vector3(13f, 0.5f, 0.5f), mesh.BoundsMax);
        Assert.Contains(new Color(1f, 0f, 0f), mesh.Colors);
        Assert.Contains(new Color(0f, 1f, 0f), mesh.Colors);
        for (var i = 0; i < mesh.Normals.Length; i++)
        {
            // The red box is stretched to twice its length along x, so a normal carried through
            // that scale without being normalised again would no longer have length 1.
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
        }
        Assert.Equal(new Vector3(100f, 0f, 0f), lit.transform.position);
    }

    [Fact]
    public void ABatchStaysWithinSixteenBitIndices()
    {
        var root = new GameObject("Block");
        for (var i = 0; i < 3000; i++)
        {
            // Integer division lays the boxes out in 60 rows of 50; the last, i = 2999, stands at
            // x = 49, z = 59.
            Box(root, new Vector3(i % 50, 0f, i / 50), Color.White, Quaternion.Identity, Vector3.One);
        }
        root.AddComponent<BatchingUtility>();

        host.Add(root);

        var batches = Batches(root);
        Assert.Equal(2, batches.Count);
        var total = 0;
        foreach (var batch in batches)
        {
            var mesh = batch.GetComponent<MeshFilter>()!.mesh!;
            Assert.True(mesh.Vertices.Length <= ushort.MaxValue);
            total += mesh.Vertices.Length;
        }
        // The sum shows that no box was lost or merged twice where one batch ends and the next
        // begins.
        Assert.Equal(3000 * UnitBox.Vertices.Length, total);
    }

    private static List<MeshRenderer> Batches(GameObject root)
    {
        var found = new List<MeshRenderer>();
        root.GetComponentsInChildren(found);
        return found.FindAll(r => r.gameObject.name == StaticBatcher.BatchName);
    }

    private static MeshRenderer Box(GameObject root, Vector3 position, Color color, Quaternion rotation, Vector3 scale)
    {
        var obj = new GameObject("Box");
        obj.transform.SetParent(root.transform, false);
        obj.transform.localPosition = position;
        obj.transform.localRotation = rotation;
        obj.transform.localScale = scale;
        obj.AddComponent<MeshFilter>().mesh = UnitBox;
        var renderer = obj.AddComponent<MeshRenderer>();
        // UnitBox has white vertices, so the red and green found in a merged mesh can only come
        // from the material colour.
        renderer.material = new Material(color);
        return renderer;
    }

    private static Mesh BuildBox()
    {
        var builder = new MeshBuilder();
        builder.AddBox(Vector3.Zero, Vector3.One, Color.White);
        return builder.Build("Unit box");
    }
}
