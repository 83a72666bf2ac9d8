using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestrune.Desktop.Rendering.Occlusion;

/// <summary>
/// Draws the occluders that face the eye into a <see cref="DepthPicture"/>, erring only towards covering less and
/// lying farther than the truth.
/// </summary>
/// <remarks>
/// A pixel is covered only when all of it lies inside the polygon, except across an edge shared with a neighbour that is
/// drawn too: there the neighbour covers the rest of the pixel, so the test is on the pixel's centre, and a wall cut
/// in pieces (or two walls meeting at a corner) leaves no crack. Each covered pixel takes the polygon's depth at its
/// centre less half a pixel's worth of the steeper slope of the two, the farthest the surface can lie over the pixel.
/// </remarks>
[SkipLocalsInit]
internal sealed class OccluderRasterizer
{
    /// <summary>Occluders are cut off this far in front of the eye; what is nearer is left out, which hides less, never more.</summary>
    public const float NearLimit = 0.5f;

    /// <summary>Occluders beyond this are too small on the screen to hide much; what they would hide lies mostly behind nearer ones too.</summary>
    public const float Reach = 120f;

    // Polygons thinner than this many pixels cover next to nothing wholly and are not drawn.
    private const double MinThickness = 1;

    // A neighbour must be at least this thick on the screen to be trusted to cover the pixels over a shared edge.
    private const float MinNeighbourPixels = 1f;

    // A triangle cut once by the near limit has four corners.
    private const int MaxCorners = 4;

    // Room for the occluders of a wide view from above (about 450 in the city), so a frame never grows it while driving.
    private const int Room = 2048;

    private int stamp;
    private int[] marks = [];
    private int[] slots = [];
    private int[] picked = new int[Room];
    private float[] px = new float[Room * MaxCorners];
    private float[] py = new float[Room * MaxCorners];
    private float[] pr = new float[Room * MaxCorners];
    private sbyte[] pedge = new sbyte[Room * MaxCorners];
    private Polygon[] polygons = new Polygon[Room];

    /// <summary>Draws the occluders in view; returns how many were drawn.</summary>
    public int Draw(OccluderSet occluders, in ClipRows clip, Vector3 eye, in Frustum frustum, DepthPicture picture)
    {
        var count = Pick(eye, frustum, occluders);
        var corners = occluders.Corners;
        for (var s = 0; s < count; s++)
        {
            Project(s, corners.Slice(3 * picked[s], 3), clip, picture.Height);
        }
        var drawn = 0;
        var across = occluders.Across;
        for (var s = 0; s < count; s++)
        {
            if (polygons[s].Corners > 0)
            {
                Fill(s, across.Slice(3 * picked[s], 3), picture);
                drawn++;
            }
        }
        return drawn;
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
        Array.Resize(ref polygons, size);
    }

    /// <summary>Cuts a triangle at the near limit, puts it on the screen, and notes its depth plane and thickness.</summary>
    private void Project(int s, ReadOnlySpan<Vector3> triangle, in ClipRows rows, int height)
    {
        polygons[s] = default;
        var a = rows.Clip(triangle[0]);
        var b = rows.Clip(triangle[1]);
        var c = rows.Clip(triangle[2]);
        var at = s * MaxCorners;
        var n = 0;
        Cut(a, b, 0, at, height, ref n);
        Cut(b, c, 1, at, height, ref n);
        Cut(c, a, 2, at, height, ref n);
        if (n < 3)
        {
            return;
        }

        double area = 0;
        double longest = 0;
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            area += (double)px[at + i] * py[at + j] - (double)px[at + j] * py[at + i];
            var ex = (double)px[at + j] - px[at + i];
            var ey = (double)py[at + j] - py[at + i];
            longest = Math.Max(longest, ex * ex + ey * ey);
        }
        area *= 0.5;
        var thickness = longest > 0 ? 2 * Math.Abs(area) / Math.Sqrt(longest) : 0;
        if (thickness < MinThickness)
        {
            // Left out; its neighbours do not lean on it either.
            return;
        }

        // The depth plane, from the corner triple that spans the most.
        var best = 1;
        var bestCross = 0.0;
        for (var k = 1; k + 1 < n; k++)
        {
            var cross = Math.Abs(Cross(at, k));
            if (cross > bestCross)
            {
                bestCross = cross;
                best = k;
            }
        }
        double x0 = px[at], y0 = py[at], v0 = pr[at];
        double x1 = px[at + best] - x0, y1 = py[at + best] - y0, v1 = pr[at + best] - v0;
        double x2 = px[at + best + 1] - x0, y2 = py[at + best + 1] - y0, v2 = pr[at + best + 1] - v0;
        var d = x1 * y2 - x2 * y1;
        var ra = (v1 * y2 - v2 * y1) / d;
        var rb = (x1 * v2 - x2 * v1) / d;
        polygons[s] = new Polygon
        {
            Corners = n,
            Flipped = area < 0,
            Thickness = (float)thickness,
            Slope = (float)(Math.Abs(ra) + Math.Abs(rb)),
            A = (float)ra,
            B = (float)rb,
            C = (float)(v0 - ra * x0 - rb * y0),
        };
    }

    /// <summary>Keeps the part of edge p→q in front of the near limit, noting which edge each kept corner starts.</summary>
    private void Cut(Vector4 p, Vector4 q, sbyte edge, int at, int height, ref int n)
    {
        var pIn = p.W >= NearLimit;
        if (pIn)
        {
            Put(at + n++, p, edge, height);
        }
        if (pIn != q.W >= NearLimit)
        {
            var t = (NearLimit - p.W) / (q.W - p.W);
            // Leaving, the edge on from here runs along the cut; entering, it runs on along this edge.
            Put(at + n++, Vector4.Lerp(p, q, t), pIn ? (sbyte)-1 : edge, height);
        }
    }

    private void Put(int index, Vector4 clip, sbyte edge, int height)
    {
        var inverse = 1f / clip.W;
        px[index] = DepthPicture.ToPixels(clip.X * inverse, DepthPicture.Width);
        py[index] = DepthPicture.ToPixels(clip.Y * inverse, height);
        pr[index] = inverse;
        pedge[index] = edge;
    }

    private double Cross(int at, int k) =>
        ((double)px[at + k] - px[at]) * ((double)py[at + k + 1] - py[at]) - ((double)px[at + k + 1] - px[at]) * ((double)py[at + k] - py[at]);

    /// <summary>Writes the polygon into the pixels it covers (see the remarks).</summary>
    private void Fill(int s, ReadOnlySpan<int> across, DepthPicture picture)
    {
        ref readonly var polygon = ref polygons[s];
        var at = s * MaxCorners;
        var n = polygon.Corners;
        var slope = polygon.Slope;
        // Each edge bounds a row's covered centres on the left or the right, a straight line in y, or holds a row or none.
        // In double: near a level edge both terms are large and nearly cancel.
        Span<double> k0 = stackalloc double[MaxCorners];
        Span<double> k1 = stackalloc double[MaxCorners];
        Span<sbyte> side = stackalloc sbyte[MaxCorners];
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        var sign = polygon.Flipped ? -1.0 : 1.0;
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            double x0 = px[at + i], y0 = py[at + i], x1 = px[at + j], y1 = py[at + j];
            minX = MathF.Min(minX, px[at + i]);
            maxX = MathF.Max(maxX, px[at + i]);
            minY = MathF.Min(minY, py[at + i]);
            maxY = MathF.Max(maxY, py[at + i]);
            // Inside is where a·x + b·y + c ≥ 0, in pixels from the edge.
            var a = -(y1 - y0) * sign;
            var b = (x1 - x0) * sign;
            var length = Math.Sqrt(a * a + b * b);
            if (length < 1e-9)
            {
                side[i] = 0;
                k0[i] = 1;
                k1[i] = 0;
                continue;
            }
            a /= length;
            b /= length;
            var c = -(a * x0 + b * y0);
            var neighbour = Neighbour(s, pedge[at + i], across);
            if (neighbour >= 0)
            {
                slope = MathF.Max(slope, polygons[neighbour].Slope);
            }
            else
            {
                // A free edge: the whole pixel must lie inside.
                c -= 0.5 * (Math.Abs(a) + Math.Abs(b)) + 1e-3;
            }
            if (a > 1e-6)
            {
                side[i] = 1;
                k0[i] = -c / a;
                k1[i] = -b / a;
            }
            else if (a < -1e-6)
            {
                side[i] = -1;
                k0[i] = -c / a;
                k1[i] = -b / a;
            }
            else
            {
                side[i] = 0;
                k0[i] = c;
                k1[i] = b;
            }
        }

        var bx0 = Math.Max(0, (int)MathF.Floor(minX));
        var bx1 = Math.Min(DepthPicture.Width - 1, (int)MathF.Floor(maxX));
        var by0 = Math.Max(0, (int)MathF.Floor(minY));
        var by1 = Math.Min(picture.Height - 1, (int)MathF.Floor(maxY));
        for (var y = by0; y <= by1; y++)
        {
            var cy = y + 0.5f;
            // The row's covered centres, x + 0.5 in [left, right].
            double left = bx0;
            double right = bx1 + 1;
            for (var i = 0; i < n; i++)
            {
                var bound = k0[i] + k1[i] * cy;
                if (side[i] > 0)
                {
                    left = Math.Max(left, bound);
                }
                else if (side[i] < 0)
                {
                    right = Math.Min(right, bound);
                }
                else if (bound < 0)
                {
                    right = double.MinValue;
                }
            }
            var ix0 = (int)Math.Max(bx0, Math.Ceiling(left - 0.5));
            var ix1 = (int)Math.Min(bx1, Math.Floor(right - 0.5));
            if (ix0 <= ix1)
            {
                picture.Raise(y, ix0, ix1, polygon.A * 0.5f + polygon.B * cy + polygon.C - 0.5f * slope, polygon.A);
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
        ref readonly var polygon = ref polygons[slot];
        return polygon.Corners > 0 && polygon.Flipped == polygons[s].Flipped && polygon.Thickness >= MinNeighbourPixels ? slot : -1;
    }

    /// <summary>A triangle as drawn this frame: 0 corners when it is not drawn; its depth is A·x + B·y + C over the screen.</summary>
    private struct Polygon
    {
        public int Corners;
        public bool Flipped;
        public float Thickness;
        public float Slope;
        public float A;
        public float B;
        public float C;
    }
}
