using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kestrune.Engine.Physics;

/// <summary>Velocity changes made from inside the step, written straight into the body's data.</summary>
/// <remarks>
/// Jitter2's own setters and impulses put a body with continuous collision back into the tree on every change
/// (remove, insert, look for new pairs). Inside the substeps that is wasted: the step found its pairs and its swept
/// contacts before the first substep, and it puts every moved body back into the tree once at its end, from the
/// final velocities. The arithmetic is the library's, so the velocities come out the same.
/// </remarks>
internal static class BodyMotion
{
    private const float NegligibleSquared = 1e-16f;

    /// <summary>An impulse through the centre of mass of a dynamic body; nothing for any other.</summary>
    public static void AddImpulse(RigidBody body, in JVector impulse)
    {
        ref var data = ref body.Data;
        if (data.MotionType != MotionType.Dynamic || impulse.LengthSquared() < NegligibleSquared)
        {
            return;
        }
        Wake(body, ref data);
        data.Velocity += JVector.Multiply(in impulse, in data.InverseMassVector);
    }

    /// <summary>An impulse at a world point of a dynamic body: it pushes and turns it.</summary>
    public static void AddImpulse(RigidBody body, in JVector impulse, in JVector point)
    {
        ref var data = ref body.Data;
        if (data.MotionType != MotionType.Dynamic || impulse.LengthSquared() < NegligibleSquared)
        {
            return;
        }
        Wake(body, ref data);
        JVector.Subtract(in point, in data.Position, out var arm);
        JVector.Cross(in arm, in impulse, out var angular);
        data.Velocity += JVector.Multiply(in impulse, in data.InverseMassVector);
        data.AngularVelocity += JVector.Transform(in angular, in data.InverseInertiaWorld);
    }

    /// <summary>Adds an already worked out change of spin (rad/s) to a dynamic body.</summary>
    public static void AddSpin(RigidBody body, in JVector spin)
    {
        ref var data = ref body.Data;
        if (data.MotionType != MotionType.Dynamic)
        {
            return;
        }
        data.AngularVelocity += spin;
    }

    /// <summary>
    /// Sets both velocities of a moving body before the step. A body with continuous collision is put back into the
    /// tree once when they changed, as the library's setters would (twice), so the step's swept contacts see them.
    /// </summary>
    public static void SetVelocities(RigidBody body, DynamicTree tree, float sweepDt, in JVector velocity, in JVector angular)
    {
        ref var data = ref body.Data;
        if (data.Velocity == velocity && data.AngularVelocity == angular)
        {
            return;
        }
        data.Velocity = velocity;
        data.AngularVelocity = angular;
        if (velocity != JVector.Zero || angular != JVector.Zero)
        {
            Wake(body, ref data);
        }
        if (body.EnableCcd)
        {
            foreach (var shape in body.Shapes)
            {
                tree.Update(shape, sweepDt);
            }
        }
    }

    private static void Wake(RigidBody body, ref RigidBodyData data)
    {
        // Game bodies never fall asleep; a body that was put to sleep some other way is woken as the library would.
        if (!data.IsActive)
        {
            body.SetActivationState(true);
        }
    }
}
