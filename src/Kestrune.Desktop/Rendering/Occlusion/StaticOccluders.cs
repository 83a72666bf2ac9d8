using System.Numerics;
using Kestrune.Engine.Rendering;

namespace Kestrune.Desktop.Rendering.Occlusion;

/// <summary>
/// Keeps the <see cref="OccluderSet"/> of the merged static renderers up to date as they come and go: each renderer's big
/// opaque triangles are found when it is merged, and the set is gathered again once the merged renderers have stayed
/// the same for a while, on a worker thread.
/// </summary>
/// <remarks>
/// Until the set is gathered again, what arrived since hides nothing yet; while something that hid has left or changed,
/// there is no set at all, so nothing it used to hide stays hidden.
/// </remarks>
internal sealed class StaticOccluders
{
    /// <summary>
    /// The set is gathered again only once the renderers have stayed the same this many frames: the city arrives in
    /// pieces behind the title, and gathering after each piece (a city's take milliseconds) would cost each of those frames.
    /// </summary>
    public const int SettleFrames = 10;

    private readonly bool inBackground;
    private readonly List<Vector3> found = new();
    private OccluderSet current = OccluderSet.Empty;
    private Task<OccluderSet>? gathering;
    private bool changed;
    private bool lost;
    private bool lostSinceGathering;
    private int changeFrame;

    /// <param name="inBackground">Whether the set is gathered off the calling thread.</param>
    public StaticOccluders(bool inBackground) => this.inBackground = inBackground;

    public OccluderSet Current => lost ? OccluderSet.Empty : current;

    /// <summary>
    /// The triangles of a renderer's mesh, placed in the world, that are big and opaque enough to hide what is behind
    /// them, wound to face the side they are seen from; noted as a change when there are any.
    /// </summary>
    public Vector3[] Find(Mesh mesh, ReadOnlySpan<Vector3> world, bool mirrored, int frame)
    {
        var idx = mesh.Indices;
        var colors = mesh.Colors;
        found.Clear();
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            if (!ChunkBuilder.IsValidTriangle(idx, t, mesh.Vertices.Length)
                || colors[idx[t]].a < 0.999f || colors[idx[t + 1]].a < 0.999f || colors[idx[t + 2]].a < 0.999f)
            {
                continue;
            }
            var a = world[idx[t]];
            var b = world[idx[mirrored ? t + 2 : t + 1]];
            var c = world[idx[mirrored ? t + 1 : t + 2]];
            if (OccluderSet.Qualifies(a, b, c))
            {
                found.Add(a);
                found.Add(b);
                found.Add(c);
            }
        }
        if (found.Count == 0)
        {
            return [];
        }
        changed = true;
        changeFrame = frame;
        var result = found.ToArray();
        found.Clear();
        return result;
    }

    /// <summary>Notes that a renderer whose triangles hid has left or changed: nothing is hidden until the set is gathered again.</summary>
    public void Lose(int frame)
    {
        changed = true;
        lost = true;
        lostSinceGathering = true;
        changeFrame = frame;
    }

    /// <summary>Takes a set gathered in the background, and gathers again once the renderers have settled.</summary>
    /// <param name="collect">Adds every renderer's triangles (from <see cref="Find"/>) to the list; called only to gather.</param>
    public void Update(int frame, Action<List<Vector3>> collect)
    {
        if (gathering is { IsCompleted: true })
        {
            current = gathering.Result;
            gathering = null;
            lost &= lostSinceGathering;
        }
        if (!changed || gathering is not null || frame - changeFrame < SettleFrames)
        {
            return;
        }
        changed = false;
        lostSinceGathering = false;
        Gather(collect);
    }

    // Apart from Update: a lambda's captured local would be boxed at the top of the method that declares it, so
    // every frame's call would allocate.
    private void Gather(Action<List<Vector3>> collect)
    {
        var corners = new List<Vector3>();
        collect(corners);
        if (inBackground)
        {
            gathering = Task.Run(() => Build(corners));
        }
        else
        {
            current = Build(corners);
            lost = false;
        }
    }

    private static OccluderSet Build(List<Vector3> corners)
    {
        var set = new OccluderSet();
        set.Build(corners);
        return set;
    }
}
