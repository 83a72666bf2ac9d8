using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kestrune.Engine.Physics;

/// <summary>One convex piece of a collider, placed in its object's frame (scale already applied).</summary>
internal readonly record struct ShapePart(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation);
