using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrune.Desktop.Rendering.Occlusion;

/// <summary>
/// A small depth picture of the city's big walls and roofs, drawn on the CPU each frame before anything goes to the
/// driver, so that what stands wholly behind them is never sent.
/// </summary>
/// <remarks>
/// It errs only one way. An occluder covers a pixel only where the whole pixel lies inside it (or inside it and the
/// neighbour it shares an edge with), and at each pixel keeps its farthest depth there; a box is hidden only when every
/// pixel its outline touches, one pixel round, holds something nearer than the box's nearest corner by a margin.
/// Depth is kept as 1/w, which is linear across the screen for a flat face: 0 is nothing, more is nearer.
/// Allocates only when the screen's shape changes or the city grows.
/// </remarks>
internal sealed class OcclusionCuller
{
    public const int Width = 320;

    private const int MaxHeight = 320;

    /// <summary>Occluders are cut off this far in front of the eye; what is nearer is left out, which hides less, never more.</summary>
    public const float NearLimit = 0.5f;

    /// <summary>Occluders beyond this are too small on the screen to hide much.</summary>
    public const float Reach = 200f;

    // A box must lie this much (metres, plus a share of its distance) behind what hides it.
    private const float MarginMetres = 0.05f;
    private const float MarginShare = 0.01f;

    // A neighbour must be at least this thick on the screen to be trusted to cover the pixels over a shared edge.
    private const float MinNeighbourPixels = 1f;

    // Polygons have at most four corners: a triangle cut once by the near limit.
    private const int MaxCorners = 4;

    private static readonly int Lanes = Vector<float>.Count;
    private static readonly Vector<float> LaneFloat = LaneOffsets();
    private static readonly Vector<int> LaneInt = LaneIndices();

    private float[] depth = [];
    private int height;
    private int stride;
    private bool active;
    private Vector4 r1;
    private Vector4 r2;
    private Vector4 r3;
    private Vector4 r4;

    private int stamp;
    private int[] marks = [];
    private int[] slots = [];
    private int[] picked = new int[256];
    private float[] px = new float[256 * MaxCorners];
    private float[] py = new float[256 * MaxCorners];
    private float[] pr = new float[256 * MaxCorners];
    private sbyte[] pedge = new sbyte[256 * MaxCorners];
    private int[] pcount = new int[256];
    private float[] pslope = new float[256];
    private float[] pthick = new float[256];
    private bool[] pflip = new bool[256];

    /// <summary>Whether boxes are tested at all; off, nothing is ever hidden.</summary>
    public bool Enabled { get; set; } = true;

    public int Height => height;

    /// <summary>Occluding triangles drawn into the depth picture this frame.</summary>
    public int OccludersDrawn { get; private set; }

    /// <summary>Boxes found hidden since the frame began.</summary>
    public int Hidden { get; private set; }

    /// <summary>The depth picture, row by row, <see cref="Width"/> wide; for tests and the debug view.</summary>
    public ReadOnlySpan<float> Depth => depth;

    /// <summary>Draws this frame's occluders as seen through <paramref name="viewProjection"/> (row vectors, OpenGL clip).</summary>
    public void Begin(in Matrix4x4 viewProjection, Vector3 eye, in Frustum frustum, OccluderSet occluders, int screenWidth, int screenHeight)
    {
        OccludersDrawn = 0;
        Hidden = 0;
        active = Enabled && occluders.TriangleCount > 0 && screenWidth > 0 && screenHeight > 0;
        if (!active)
        {
            return;
        }
        Resize(Math.Clamp((int)MathF.Round(Width * screenHeight / (float)screenWidth), 1, MaxHeight));
        Array.Clear(depth);
        r1 = new Vector4(viewProjection.M11, viewProjection.M12, viewProjection.M13, viewProjection.M14);
        r2 = new Vector4(viewProjection.M21, viewProjection.M22, viewProjection.M23, viewProjection.M24);
        r3 = new Vector4(viewProjection.M31, viewProjection.M32, viewProjection.M33, viewProjection.M34);
        r4 = new Vector4(viewProjection.M41, viewProjection.M42, viewProjection.M43, viewProjection.M44);

        var count = Pick(eye, frustum, occluders);
        for (var s = 0; s < count; s++)
        {
            Project(s, occluders.Corners.Slice(3 * picked[s], 3));
        }
        for (var s = 0; s < count; s++)
        {
            if (pcount[s] > 0)
            {
                Fill(s, occluders.Across.Slice(3 * picked[s], 3));
                OccludersDrawn++;
            }
        }
    }

    /// <summary>True when the box cannot be seen: it lies wholly behind this frame's occluders.</summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        if (!active)
        {
            return false;
        }
        var size = max - min;
        var origin = Clip(min);
        var dx = r1 * size.X;
        var dy = r2 * size.Y;
        var dz = r3 * size.Z;
        var nearest = float.MaxValue;
        var x0 = float.MaxValue;
        var x1 = float.MinValue;
        var y0 = float.MaxValue;
        var y1 = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var c = origin;
            if ((i & 1) != 0)
            {
                c += dx;
            }
            if ((i & 2) != 0)
            {
                c += dy;
            }
            if ((i & 4) != 0)
            {
                c += dz;
            }
            if (c.W < NearLimit)
            {
                return false;
            }
            var inverse = 1f / c.W;
            nearest = MathF.Min(nearest, c.W);
            var sx = c.X * inverse;
            var sy = c.Y * inverse;
            x0 = MathF.Min(x0, sx);
            x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy);
            y1 = MathF.Max(y1, sy);
        }
        var threshold = nearest - MarginMetres - MarginShare * nearest;
        if (threshold <= NearLimit)
        {
            return false;
        }
        // Every pixel the outline touches, and one more round it.
        var ix0 = Math.Max(0, (int)MathF.Floor(ToPixels(x0, Width)) - 1);
        var ix1 = Math.Min(Width - 1, (int)MathF.Floor(ToPixels(x1, Width)) + 1);
        var iy0 = Math.Max(0, (int)MathF.Floor(ToPixels(y0, height)) - 1);
        var iy1 = Math.Min(height - 1, (int)MathF.Floor(ToPixels(y1, height)) + 1);
        if (ix0 > ix1 || iy0 > iy1)
        {
            return false;
        }
        if (!AllNearer(1f / threshold, ix0, ix1, iy0, iy1))
        {
            return false;
        }
        Hidden++;
        return true;
    }

    /// <summary>As <see cref="Hides(Vector3, Vector3)"/> for the box round a sphere.</summary>
    public bool HidesSphere(Vector3 centre, float radius) => Hides(centre - new Vector3(radius), centre + new Vector3(radius));

    private bool AllNearer(float limit, int ix0, int ix1, int iy0, int iy1)
    {
        var bound = new Vector<float>(limit);
        var span = ix1 - ix0 + 1;
        for (var y = iy0; y <= iy1; y++)
        {
            var row = depth.AsSpan(y * stride + ix0, span);
            var x = 0;
            for (; x + Lanes <= span; x += Lanes)
            {
                if (Vector.LessThanOrEqualAny(new Vector<float>(row.Slice(x)), bound))
                {
                    return false;
                }
            }
            for (; x < span; x++)
            {
                if (row[x] <= limit)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void Resize(int rows)
    {
        if (rows == height && depth.Length > 0)
        {
            return;
        }
        height = rows;
        stride = (Width + Lanes - 1) / Lanes * Lanes;
        depth = new float[stride * height];
    }

    /// <summary>Chooses the occluders that face the eye in the squares in view; returns how many.</summary>
    private int Pick(Vector3 eye, in Frustum frustum, OccluderSet occluders)
    {
        var total = occluders.TriangleCount;
        if (marks.Length < total)
        {
            marks = new int[total];
            slots = new int[total];
            stamp = 0;
        }
        stamp++;
        var count = 0;
        var corners = occluders.Corners;
        var normals = occluders.Normals;
        var reach = Reach * Reach;
        foreach (ref readonly var cluster in occluders.Clusters)
        {
            if (Vector3.DistanceSquared(Vector3.Clamp(eye, cluster.Min, cluster.Max), eye) > reach
                || !frustum.IntersectsBox(cluster.Min, cluster.Max))
            {
                continue;
            }
            for (var t = cluster.Start; t < cluster.Start + cluster.Count; t++)
            {
                if (Vector3.Dot(normals[t], eye - corners[3 * t]) <= 0f)
                {
                    continue;
                }
                if (count == picked.Length)
                {
                    Grow();
                }
                marks[t] = stamp;
                slots[t] = count;
                picked[count++] = t;
            }
        }
        return count;
    }

    private void Grow()
    {
        var size = picked.Length * 2;
        Array.Resize(ref picked, size);
        Array.Resize(ref px, size * MaxCorners);
        Array.Resize(ref py, size * MaxCorners);
        Array.Resize(ref pr, size * MaxCorners);
        Array.Resize(ref pedge, size * MaxCorners);
        Array.Resize(ref pcount, size);
        Array.Resize(ref pslope, size);
        Array.Resize(ref pthick, size);
        Array.Resize(ref pflip, size);
    }

    private Vector4 Clip(Vector3 p) => r1 * p.X + r2 * p.Y + r3 * p.Z + r4;

    private static float ToPixels(float ndc, int size) => (ndc * 0.5f + 0.5f) * size;

    /// <summary>Cuts a triangle at the near limit, puts it on the screen, and notes its depth slope and thickness.</summary>
    private void Project(int s, ReadOnlySpan<Vector3> triangle)
    {
        Span<Vector4> clip = stackalloc Vector4[3];
        for (var i = 0; i < 3; i++)
        {
            clip[i] = Clip(triangle[i]);
        }
        var n = 0;
        var at = s * MaxCorners;
        for (var e = 0; e < 3; e++)
        {
            var p = clip[e];
            var q = clip[(e + 1) % 3];
            var pIn = p.W >= NearLimit;
            var qIn = q.W >= NearLimit;
            if (pIn)
            {
                Put(at + n++, p, (sbyte)e);
            }
            if (pIn != qIn)
            {
                var t = (NearLimit - p.W) / (q.W - p.W);
                // Leaving, the edge on from here runs along the cut; entering, it runs on along this edge.
                Put(at + n++, Vector4.Lerp(p, q, t), pIn ? (sbyte)-1 : (sbyte)e);
            }
        }
        pcount[s] = 0;
        if (n < 3)
        {
            return;
        }

        double area = 0;
        double longest = 0;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            area += (double)px[at + i] * py[at + j] - (double)px[at + j] * py[at + i];
            var ex = (double)px[at + j] - px[at + i];
            var ey = (double)py[at + j] - py[at + i];
            longest = Math.Max(longest, ex * ex + ey * ey);
        }
        area *= 0.5;
        if (Math.Abs(area) < 1e-3 || longest <= 0)
        {
            return;
        }

        // The depth slope, from the corner triple that spans the most.
        var best = 1;
        var bestCross = 0.0;
        for (var k = 1; k + 1 < n; k++)
        {
            var cross = Math.Abs(Cross(at, 0, k, k + 1));
            if (cross > bestCross)
            {
                bestCross = cross;
                best = k;
            }
        }
        var (ra, rb, _) = Plane(at, best);
        pcount[s] = n;
        pflip[s] = area < 0;
        pslope[s] = (float)(Math.Abs(ra) + Math.Abs(rb));
        pthick[s] = (float)(2 * Math.Abs(area) / Math.Sqrt(longest));
    }

    private void Put(int index, Vector4 clip, sbyte edge)
    {
        var inverse = 1f / clip.W;
        px[index] = ToPixels(clip.X * inverse, Width);
        py[index] = ToPixels(clip.Y * inverse, height);
        pr[index] = inverse;
        pedge[index] = edge;
    }

    private double Cross(int at, int a, int b, int c) =>
        ((double)px[at + b] - px[at + a]) * ((double)py[at + c] - py[at + a]) - ((double)px[at + c] - px[at + a]) * ((double)py[at + b] - py[at + a]);

    /// <summary>1/w over the screen as ra·x + rb·y + rc, through corners 0, k and k+1.</summary>
    private (double A, double B, double C) Plane(int at, int k)
    {
        double x0 = px[at], y0 = py[at], v0 = pr[at];
        double x1 = px[at + k] - x0, y1 = py[at + k] - y0, v1 = pr[at + k] - v0;
        double x2 = px[at + k + 1] - x0, y2 = py[at + k + 1] - y0, v2 = pr[at + k + 1] - v0;
        var d = x1 * y2 - x2 * y1;
        var a = (v1 * y2 - v2 * y1) / d;
        var b = (x1 * v2 - x2 * v1) / d;
        return (a, b, v0 - a * x0 - b * y0);
    }

    /// <summary>Writes a polygon's farthest depth per pixel into every pixel it covers wholly (see the remarks).</summary>
    private void Fill(int s, ReadOnlySpan<int> across)
    {
        var at = s * MaxCorners;
        var n = pcount[s];
        var slope = pslope[s];
        Span<float> ea = stackalloc float[MaxCorners];
        Span<float> eb = stackalloc float[MaxCorners];
        Span<float> ec = stackalloc float[MaxCorners];
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        var sign = pflip[s] ? -1.0 : 1.0;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            double x0 = px[at + i], y0 = py[at + i], x1 = px[at + j], y1 = py[at + j];
            // Inside is where a·x + b·y + c ≥ 0, in pixels from the edge.
            var a = -(y1 - y0) * sign;
            var b = (x1 - x0) * sign;
            var length = Math.Sqrt(a * a + b * b);
            if (length < 1e-9)
            {
                ea[i] = eb[i] = 0f;
                ec[i] = 1f;
                continue;
            }
            a /= length;
            b /= length;
            var c = -(a * x0 + b * y0);
            var neighbour = Neighbour(s, pedge[at + i], across);
            if (neighbour >= 0)
            {
                // Across a shared edge the neighbour covers the rest of the pixel; its slope bounds the depth there.
                slope = MathF.Max(slope, pslope[neighbour]);
            }
            else
            {
                // A free edge: the whole pixel must lie inside.
                c -= 0.5 * (Math.Abs(a) + Math.Abs(b)) + 1e-3;
            }
            ea[i] = (float)a;
            eb[i] = (float)b;
            ec[i] = (float)c;
            minX = MathF.Min(minX, px[at + i]);
            maxX = MathF.Max(maxX, px[at + i]);
            minY = MathF.Min(minY, py[at + i]);
            maxY = MathF.Max(maxY, py[at + i]);
        }

        var bx0 = Math.Max(0, (int)MathF.Floor(minX));
        var bx1 = Math.Min(Width - 1, (int)MathF.Floor(maxX));
        var by0 = Math.Max(0, (int)MathF.Floor(minY));
        var by1 = Math.Min(height - 1, (int)MathF.Floor(maxY));
        if (bx0 > bx1 || by0 > by1)
        {
            return;
        }

        var best = 1;
        var bestCross = 0.0;
        for (var k = 1; k + 1 < n; k++)
        {
            var cross = Math.Abs(Cross(at, 0, k, k + 1));
            if (cross > bestCross)
            {
                bestCross = cross;
                best = k;
            }
        }
        var (ra, rb, rc) = Plane(at, best);
        var lane = LaneFloat;
        var step = (float)ra;
        for (var y = by0; y <= by1; y++)
        {
            var cy = y + 0.5f;
            // The row's covered centres, x + 0.5 in [left, right].
            var left = (float)bx0;
            var right = bx1 + 1f;
            var empty = false;
            for (var i = 0; i < n; i++)
            {
                var t = eb[i] * cy + ec[i];
                if (ea[i] > 1e-6f)
                {
                    left = MathF.Max(left, -t / ea[i]);
                }
                else if (ea[i] < -1e-6f)
                {
                    right = MathF.Min(right, -t / ea[i]);
                }
                else if (t < 0f)
                {
                    empty = true;
                    break;
                }
            }
            if (empty)
            {
                continue;
            }
            var ix0 = Math.Max(bx0, (int)MathF.Ceiling(left - 0.5f));
            var ix1 = Math.Min(bx1, (int)MathF.Floor(right - 0.5f));
            if (ix0 > ix1)
            {
                continue;
            }
            var rowBase = (float)(rb * cy + rc) - 0.5f * slope;
            var row = MemoryMarshal.Cast<float, Vector<float>>(depth.AsSpan(y * stride, stride));
            var first = ix0 / Lanes;
            var last = ix1 / Lanes;
            var from = new Vector<int>(ix0);
            var to = new Vector<int>(ix1);
            for (var blockIndex = first; blockIndex <= last; blockIndex++)
            {
                var x = blockIndex * Lanes;
                var value = new Vector<float>(step * (x + 0.5f) + rowBase) + lane * step;
                var index = new Vector<int>(x) + LaneInt;
                var inside = Vector.BitwiseAnd(Vector.GreaterThanOrEqual(index, from), Vector.LessThanOrEqual(index, to));
                ref var block = ref row[blockIndex];
                block = Vector.ConditionalSelect(inside, Vector.Max(block, value), block);
            }
        }
    }

    /// <summary>The slot of the occluder across this edge when it is drawn this frame, faces the same way and is thick enough; else −1.</summary>
    private int Neighbour(int s, sbyte edge, ReadOnlySpan<int> across)
    {
        if (edge < 0)
        {
            return -1;
        }
        var other = across[edge];
        if (other < 0 || marks[other] != stamp)
        {
            return -1;
        }
        var slot = slots[other];
        return pcount[slot] > 0 && pflip[slot] == pflip[s] && pthick[slot] >= MinNeighbourPixels ? slot : -1;
    }

    private static Vector<float> LaneOffsets()
    {
        Span<float> lanes = stackalloc float[Vector<float>.Count];
        for (var i = 0; i < lanes.Length; i++)
        {
            lanes[i] = i;
        }
        return new Vector<float>(lanes);
    }

    private static Vector<int> LaneIndices()
    {
        Span<int> lanes = stackalloc int[Vector<int>.Count];
        for (var i = 0; i < lanes.Length; i++)
        {
            lanes[i] = i;
        }
        return new Vector<int>(lanes);
    }
}
