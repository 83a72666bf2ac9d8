using System.Numerics;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Rendering;

/// <summary>The loop's list of interpolated objects: records their poses at each fixed step and lends drawing the blend.</summary>
/// <remarks>
/// Runs on the main loop thread. Objects join on enable and leave on disable, so neither a step nor a frame walks the
/// scene. The loop records after each fixed step; a host wraps its drawing in <see cref="Drawn"/>, which puts the
/// blended poses on the transforms and restores the simulated ones, bit for bit, when it ends.
/// </remarks>
public sealed class PoseInterpolation
{
    /// <summary>A jump longer than this in one fixed step is a placement, not motion: it is drawn at once.</summary>
    public const float TeleportDistance = 8f;

    private readonly List<InterpolatedPose> poses = new(256);
    private bool lent;

    internal PoseInterpolation(GameLoop loop) => Loop = loop;

    internal GameLoop Loop { get; }

    public int Count => poses.Count;

    /// <summary>How far drawing stands between the previous fixed step (0) and the last one (1).</summary>
    public float Alpha => Loop.InterpolationAlpha;

    public static PoseInterpolation For(GameLoop loop) => loop.Interpolation;

    internal void Add(InterpolatedPose pose)
    {
        if (pose.index >= 0)
        {
            return;
        }
        pose.index = poses.Count;
        pose.heldPosition = pose.transform.localPosition;
        pose.heldRotation = pose.transform.localRotation;
        poses.Add(pose);
    }

    internal void Remove(InterpolatedPose pose)
    {
        var i = pose.index;
        if (i < 0)
        {
            return;
        }
        if (lent && pose.lent)
        {
            // Leaving while drawing: its simulated pose comes back first.
            pose.transform.SetLocalPositionAndRotation(pose.heldPosition, pose.heldRotation);
        }
        pose.lent = false;
        var last = poses.Count - 1;
        poses[i] = poses[last];
        poses[i].index = i;
        poses.RemoveAt(last);
        pose.index = -1;
    }

    /// <summary>Before a fixed step: what game code placed since the last step starts from there, with no blend.</summary>
    internal void BeforeStep()
    {
        for (var i = 0; i < poses.Count; i++)
        {
            var pose = poses[i];
            if (pose.MovedSinceRecord(pose.transform))
            {
                pose.Snap();
            }
        }
    }

    /// <summary>After a fixed step: the pose it left becomes the newest of the two drawn between.</summary>
    internal void AfterStep()
    {
        for (var i = 0; i < poses.Count; i++)
        {
            var pose = poses[i];
            var t = pose.transform;
            pose.previousPosition = pose.currentPosition;
            pose.previousRotation = pose.currentRotation;
            pose.currentPosition = t.localPosition;
            pose.currentRotation = t.localRotation;
            if (Vector3.DistanceSquared(pose.previousPosition, pose.currentPosition) > TeleportDistance * TeleportDistance)
            {
                pose.Snap();
            }
        }
    }

    /// <summary>Puts the drawn poses on the transforms until the scope ends; draw inside it, change nothing.</summary>
    public DrawnScope Drawn()
    {
        if (lent)
        {
            return default;
        }
        var alpha = Alpha;
        for (var i = 0; i < poses.Count; i++)
        {
            var pose = poses[i];
            var t = pose.transform;
            if (pose.MovedSinceRecord(t))
            {
                // Placed in this frame's tick, after the steps: drawn where it now is.
                pose.Snap();
            }
            pose.heldPosition = t.localPosition;
            pose.heldRotation = t.localRotation;
            // Standing still (parked, queued at a light): the blend is where it stands, so the transform is left
            // alone now and when drawing ends; a blend of two equal turns need not even come out bit for bit equal.
            pose.lent = pose.previousPosition != pose.currentPosition
                || (pose.interpolateRotation && pose.previousRotation != pose.currentRotation);
            if (!pose.lent)
            {
                continue;
            }
            var position = Vector3.Lerp(pose.previousPosition, pose.currentPosition, alpha);
            var rotation = pose.interpolateRotation ? Quaternion.Slerp(pose.previousRotation, pose.currentRotation, alpha) : pose.heldRotation;
            t.SetLocalPositionAndRotation(position, rotation);
        }
        lent = true;
        return new DrawnScope(this);
    }

    private void Restore()
    {
        if (!lent)
        {
            return;
        }
        for (var i = 0; i < poses.Count; i++)
        {
            var pose = poses[i];
            if (pose.lent)
            {
                pose.lent = false;
                pose.transform.SetLocalPositionAndRotation(pose.heldPosition, pose.heldRotation);
            }
        }
        lent = false;
    }

    /// <summary>Ends the drawn poses; a struct, so a using block allocates nothing.</summary>
    public readonly struct DrawnScope : IDisposable
    {
        private readonly PoseInterpolation? owner;

        internal DrawnScope(PoseInterpolation owner) => this.owner = owner;

        public void Dispose() => owner?.Restore();
    }
}
