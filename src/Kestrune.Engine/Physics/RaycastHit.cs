/*
 * Carries one ray hit by value; collider is null by default.
 */
using System.Numerics;

namespace Kestrune.Engine.Physics;

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
}
