using System.Numerics;

namespace Kestrune.Desktop.Rendering.Occlusion;

/// <summary>
/// A small depth picture of the city's big walls and roofs, drawn on the CPU each frame before anything goes to the
/// driver, so that what stands wholly behind them is never sent.
/// </summary>
/// <remarks>
/// It errs only one way: occluders cover less and lie farther than they are (<see cref="OccluderRasterizer"/>), and a
/// box is hidden only when every pixel its outline touches, one pixel round, holds something nearer than the box's
/// nearest corner by a margin. The picture is of this frame's camera, so nothing lags behind it.
/// </remarks>
internal sealed class OcclusionCuller
{
    /// <summary>
    /// A frame that hid fewer triangles than this did not pay for drawing the picture (about as dear as this many
    /// triangles sent to the driver), as in views from above; the picture is then left out for a while.
    /// </summary>
    public const int WorthTriangles = 800;

    /// <summary>Frames left out before the picture is tried again; leaving it out only draws more, never less.</summary>
    public const int RestFrames = 15;

    // A box must lie this much (metres, plus a share of its distance) behind what hides it.
    private const float MarginMetres = 0.05f;
    private const float MarginShare = 0.01f;

    private readonly DepthPicture picture = new();
    private readonly OccluderRasterizer rasterizer = new();
    private ClipRows clip;
    private bool active;
    private bool built;
    private int resting;

    /// <summary>Whether boxes are tested at all; off, nothing is ever hidden.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Occluding triangles drawn into the depth picture this frame.</summary>
    public int OccludersDrawn { get; private set; }

    /// <summary>Boxes found hidden since the frame began.</summary>
    public int Hidden { get; private set; }

    /// <summary>Triangles of the boxes found hidden since the frame began, as their callers counted them.</summary>
    public int HiddenTriangles { get; private set; }

    /// <summary>Whether this frame's picture was drawn: false when off, with nothing to draw, or resting.</summary>
    public bool Active => active;

    public DepthPicture Picture => picture;

    /// <summary>Draws this frame's occluders as seen through <paramref name="viewProjection"/> (row vectors, OpenGL clip).</summary>
    public void Begin(in Matrix4x4 viewProjection, Vector3 eye, in Frustum frustum, OccluderSet occluders, int screenWidth, int screenHeight)
    {
        if (built && HiddenTriangles < WorthTriangles)
        {
            resting = RestFrames;
        }
        OccludersDrawn = 0;
        Hidden = 0;
        HiddenTriangles = 0;
        built = false;
        active = Enabled && occluders.TriangleCount > 0 && screenWidth > 0 && screenHeight > 0;
        if (active && resting > 0)
        {
            resting--;
            active = false;
        }
        if (!active)
        {
            return;
        }
        built = true;
        picture.Clear(screenWidth, screenHeight);
        clip = new ClipRows(viewProjection);
        OccludersDrawn = rasterizer.Draw(occluders, clip, eye, frustum, picture);
    }

    /// <summary>True when the box cannot be seen: it lies wholly behind this frame's occluders.</summary>
    /// <param name="triangles">What the box holds, counted to judge whether the picture pays.</param>
    public bool Hides(Vector3 min, Vector3 max, int triangles)
    {
        if (!active)
        {
            return false;
        }
        var size = max - min;
        var origin = clip.Clip(min);
        var dx = clip.X * size.X;
        var dy = clip.Y * size.Y;
        var dz = clip.Z * size.Z;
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
            if (c.W < OccluderRasterizer.NearLimit)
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
        if (threshold <= OccluderRasterizer.NearLimit)
        {
            return false;
        }
        // Every pixel the outline touches, and one more round it.
        var height = picture.Height;
        var ix0 = Math.Max(0, (int)MathF.Floor(DepthPicture.ToPixels(x0, DepthPicture.Width)) - 1);
        var ix1 = Math.Min(DepthPicture.Width - 1, (int)MathF.Floor(DepthPicture.ToPixels(x1, DepthPicture.Width)) + 1);
        var iy0 = Math.Max(0, (int)MathF.Floor(DepthPicture.ToPixels(y0, height)) - 1);
        var iy1 = Math.Min(height - 1, (int)MathF.Floor(DepthPicture.ToPixels(y1, height)) + 1);
        if (ix0 > ix1 || iy0 > iy1 || !picture.AllNearer(1f / threshold, ix0, ix1, iy0, iy1))
        {
            return false;
        }
        Hidden++;
        HiddenTriangles += triangles;
        return true;
    }

    /// <summary>As <see cref="Hides(Vector3, Vector3, int)"/> for the box round a sphere.</summary>
    public bool HidesSphere(Vector3 centre, float radius, int triangles) =>
        Hides(centre - new Vector3(radius), centre + new Vector3(radius), triangles);
}
