using System.Numerics;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Physics;

/// <summary>A simulated body: dynamic, or kinematic when it follows its transform.</summary>
public sealed class Rigidbody : Behaviour
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool enableCcd;
    public float linearDamping;
    public float angularDamping = 0.05f;

    public bool isKinematic { get; set; }

    public Vector3 velocity { get; set; }

    public Vector3 angularVelocity { get; set; }

    public Vector3 centerOfMass { get; set; }

    public Vector3 worldCenterOfMass => transform.position + Vector3.Transform(centerOfMass, transform.rotation);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public void MovePosition(Vector3 position) => transform.position = position;

    public void MoveRotation(Quaternion rotation) => transform.rotation = rotation;
}
