using System.Numerics;
using Kestrune.Engine.Mathematics;

namespace Kestrune.Engine.Scene;

public enum Space
{
    World,
    Self,
}

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
/// <remarks>
/// The world pose is kept once worked out, and marked stale when this transform or one above it changes (its
/// local values, or its parent), so reading it costs nothing while nothing moved. A stale transform has only
/// stale transforms below it, so marking stops where it finds one already marked.
/// </remarks>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = new(2);

    private Vector3 ownPosition = Vector3.Zero;
    private Quaternion ownRotation = Quaternion.Identity;
    private Vector3 ownScale = Vector3.One;
    private Vector3 worldPosition;
    private Quaternion worldRotation;
    private Vector3 worldScale;
    private bool stale = true;

    // Children whose world pose is kept: marking this transform stale stops looking once it has met them all, so the
    // many children nobody reads (meshes, lamps, sounds in a headless run) are not visited on every move.
    private int freshChildren;

    /// <summary>Moves on each time the world pose goes stale: one who read the pose at a version knows it still holds while that lasts.</summary>
    internal int poseVersion;

    // Kept with the local rotation and scale, so mapping points through a parent that neither turns nor scales
    // (most of the scene's grouping objects) costs only the add, with the same rounding as the full map.
    private Quaternion ownInverseRotation = Quaternion.Identity;
    private bool inverseStale;
    private bool turns;
    private bool scales;

    /// <summary>Set once the object has a rectangle: its moves then change the interface's layout.</summary>
    internal bool laysOutUi;

    public Vector3 localPosition
    {
        get => ownPosition;
        set
        {
            if (value != ownPosition)
            {
                ownPosition = value;
                MarkStale();
                if (laysOutUi)
                {
                    UI.UiChanges.Note();
                }
            }
        }
    }

    public Quaternion localRotation
    {
        get => ownRotation;
        set
        {
            if (value != ownRotation)
            {
                ownRotation = value;
                turns = value != Quaternion.Identity;
                inverseStale = true;
                MarkStale();
                if (laysOutUi)
                {
                    UI.UiChanges.Note();
                }
            }
        }
    }

    public Vector3 localScale
    {
        get => ownScale;
        set
        {
            if (value != ownScale)
            {
                ownScale = value;
                scales = value != Vector3.One;
                MarkStale();
                if (laysOutUi)
                {
                    UI.UiChanges.Note();
                }
            }
        }
    }

    public Transform? parent { get; private set; }

    private static int hierarchyChanges;

    /// <summary>Moves on whenever any transform anywhere changes parent: while it stands still, an answer of <see cref="IsChildOf"/> still holds.</summary>
    public static int hierarchyVersion => Volatile.Read(ref hierarchyChanges);

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }
            return t;
        }
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return worldPosition;
        }
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => localRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value);
    }

    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    private void Refresh()
    {
        if (!stale)
        {
            return;
        }
        if (parent is null)
        {
            worldPosition = ownPosition;
            worldRotation = ownRotation;
            worldScale = ownScale;
        }
        else
        {
            worldPosition = parent.TransformPoint(ownPosition);
            worldRotation = Quaternion.Normalize(parent.rotation * ownRotation);
            worldScale = parent.lossyScale * ownScale;
            parent.freshChildren++;
        }
        stale = false;
    }

    /// <summary>This transform and everything below it work out their world pose again when next read.</summary>
    private void MarkStale()
    {
        if (stale)
        {
            return;
        }
        stale = true;
        poseVersion++;
        if (parent is not null)
        {
            parent.freshChildren--;
        }
        for (var i = 0; i < children.Count && freshChildren > 0; i++)
        {
            children[i].MarkStale();
        }
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 eulerAngles
    {
        get => QuaternionUtil.ToEuler(rotation);
        set => rotation = QuaternionUtil.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionUtil.ToEuler(localRotation);
        set => localRotation = QuaternionUtil.Euler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = QuaternionUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point)
    {
        var p = ownPosition + Map(point);
        return parent is null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var p = (parent is null ? point : parent.InverseTransformPoint(point)) - ownPosition;
        if (turns)
        {
            if (inverseStale)
            {
                ownInverseRotation = Quaternion.Inverse(ownRotation);
                inverseStale = false;
            }
            p = Vector3.Transform(p, ownInverseRotation);
        }
        return scales ? p / ownScale : p;
    }

    // Scale, then turn; a unit scale or no turn is skipped, which leaves every bit as it was.
    private Vector3 Map(Vector3 point)
    {
        if (scales)
        {
            point *= ownScale;
        }
        return turns ? Vector3.Transform(point, ownRotation) : point;
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    public Vector3 TransformVector(Vector3 vector)
    {
        var v = Map(vector);
        return parent is null ? v : parent.TransformVector(v);
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self) => RotateBy(QuaternionUtil.Euler(eulers), relativeTo);

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self) =>
        RotateBy(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathUtil.Deg2Rad), relativeTo);

    private void RotateBy(Quaternion delta, Space relativeTo)
    {
        if (relativeTo == Space.Self)
        {
            localRotation = Quaternion.Normalize(localRotation * delta);
        }
        else
        {
            rotation = Quaternion.Normalize(delta * rotation);
        }
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() > 1e-12f)
        {
            rotation = QuaternionUtil.LookRotation(dir, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first direct child with that name, or a path "a/b" below this transform; null when missing.</summary>
    public Transform? Find(string path)
    {
        // Walked segment by segment over the string itself: a split would allocate on every call.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            var next = current.FindChild(part);
            if (next is null)
            {
                return null;
            }
            current = next;
            if (slash < 0)
            {
                return current;
            }
            rest = rest[(slash + 1)..];
        }
    }

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (name.SequenceEqual(children[i].gameObject.name))
            {
                return children[i];
            }
        }
        return null;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }
        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException("A transform cannot be parented under its own child.");
        }
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        // Stale before the parent changes, so the one it leaves stops counting it among its kept children.
        MarkStale();
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        Interlocked.Increment(ref hierarchyChanges);
        UI.UiChanges.Note();
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localScale = worldScale / parentScale;
        }
        var obj = gameObject;
        var parentRegistry = newParent?.gameObject.registry;
        if (obj.registry is null && parentRegistry is not null)
        {
            parentRegistry.Join(obj);
        }
        else
        {
            obj.registry?.OnParentChanged(obj);
            obj.RefreshActiveState();
        }
    }

    /// <summary>Parents a detached object without running hooks; used while building or placing templates.</summary>
    internal void SetParentDetached(Transform newParent)
    {
        MarkStale();
        parent?.children.Remove(this);
        parent = newParent;
        newParent.children.Add(this);
        Interlocked.Increment(ref hierarchyChanges);
        UI.UiChanges.Note();
    }

    internal void DetachFromParent()
    {
        MarkStale();
        parent?.children.Remove(this);
        parent = null;
        Interlocked.Increment(ref hierarchyChanges);
        UI.UiChanges.Note();
    }
}
