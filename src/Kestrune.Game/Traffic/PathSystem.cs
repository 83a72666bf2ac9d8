using Kestrune.Engine.Rendering;

namespace Kestrune.Game.Traffic;

/// <summary>A closed traffic route: one quadratic Bézier segment per waypoint, sampled on demand from the live transforms.</summary>
/// <remarks>
/// The children of this object are the waypoints in order; the first child of each waypoint is its control handle.
/// Nothing is cached, so moving a waypoint or handle moves the route at once.
/// </remarks>
public sealed class PathSystem : Behaviour
{
    /// <summary>Spacing of the vehicles the spawner places on this path.</summary>
    public int ObjDistance = 10;

    public Color rayColor = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>Samples per segment; at least 2.</summary>
    public int maxStep = 20;

    public List<Transform> pathObjs = new();

    /// <summary>The control handle of each waypoint, index-aligned with <see cref="pathObjs"/>.</summary>
    public List<Transform> curve = new();

    protected override void Awake() => BuildLists();

    /// <summary>Reads the waypoints and their handles from the children; a waypoint without a handle gets one at its own position.</summary>
    public void BuildLists()
    {
        pathObjs.Clear();
        curve.Clear();
        var own = transform;
        for (var i = 0; i < own.childCount; i++)
        {
            pathObjs.Add(own.GetChild(i));
        }
        foreach (var waypoint in pathObjs)
        {
            if (waypoint.childCount == 0)
            {
                var handle = new GameObject("Curve");
                handle.transform.SetParent(waypoint, false);
                handle.transform.localPosition = Vector3.Zero;
            }
            curve.Add(waypoint.GetChild(0));
        }
    }

    /// <summary>The world position of a sample; indices past the end wrap around the loop.</summary>
    public Vector3 GetPoint(int Index)
    {
        var n = pathObjs.Count;
        var segment = Index / maxStep;
        // Within the first lap (nearly every call) the segment is its own index: one division instead of two.
        var i = (uint)segment < (uint)n ? segment : segment % n;
        var t = (Index - segment * maxStep) / (float)(maxStep - 1);
        var j = i + 1 == n ? 0 : i + 1;
        var start = pathObjs[i].position;
        var control = curve[i].position;
        var end = pathObjs[j].position;
        var a = VectorUtil.Lerp(start, control, t);
        var b = VectorUtil.Lerp(control, end, t);
        return VectorUtil.Lerp(a, b, t);
    }

    /// <summary>The number of samples in the loop.</summary>
    public int MaxStep() => maxStep * pathObjs.Count;

    /// <summary>The sample nearest to a position; the lower index wins a tie.</summary>
    /// <remarks>The answer starts at 1, so a position nearest to sample 0 gets 1, the sample just after it.</remarks>
    public int GetPathId(Vector3 currentPos)
    {
        var best = Vector3.Distance(GetPoint(0), currentPos);
        var answer = 1;
        var count = MaxStep();
        for (var index = 1; index < count; index++)
        {
            var d = Vector3.Distance(GetPoint(index), currentPos);
            if (d < best)
            {
                best = d;
                answer = index;
            }
        }
        return answer;
    }
}
