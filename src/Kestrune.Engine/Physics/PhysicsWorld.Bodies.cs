using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Kestrune.Engine.Physics.JitterConvert;

namespace Kestrune.Engine.Physics;

/// <summary>Rigid bodies: joining and leaving, following transforms, forces and wheels in each substep.</summary>
public sealed partial class PhysicsWorld
{
    private const float KinematicTeleportAngle = MathF.PI / 3f;

    internal void AddBody(Rigidbody rb)
    {
        if (rb.world is not null)
        {
            return;
        }
        var t = rb.transform;
        var position = t.position;
        var rotation = Quaternion.Normalize(t.rotation);
        var jbody = jitter.CreateRigidBody();
        jbody.Position = ToJ(position + Vector3.Transform(rb.centerOfMass, rotation));
        jbody.Orientation = ToJ(rotation);
        jbody.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        JitterReserve.ForBody(jitter, jbody);
        // Game-driven bodies must answer at once; a sleeping body ignores wheel and kinematic pushes.
        jbody.DeactivationTime = TimeSpan.MaxValue;
        jbody.Friction = DefaultFriction;
        jbody.Velocity = ToJ(rb.StoredVelocity);
        jbody.AngularVelocity = ToJ(rb.StoredAngularVelocity);
        rb.world = this;
        Version++;
        rb.body = jbody;
        rb.lastPosition = position;
        rb.lastRotation = rotation;
        rb.seenPoseVersion = t.poseVersion;
        rb.lastFollow = default;
        rb.appliedLinearDamping = -1f;
        rb.appliedAngularDamping = -1f;
        rb.appliedGravity = !rb.useGravity;
        rb.appliedCcd = !rb.enableCcd;
        bodies.Add(rb);
        // Any body may have work in a step; the list of those that do is not to grow mid-drive.
        pushed.Capacity = Math.Max(pushed.Capacity, bodies.Capacity);
        ApplySettings(rb, loop.Time.FixedDeltaTime);
        AdoptBelow(rb);
        RefreshMass(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.world != this || rb.body is not { } jbody)
        {
            return;
        }
        Version++;
        rb.KeepVelocities();
        colliderScratch.Clear();
        colliderScratch.AddRange(rb.colliders);
        foreach (var c in colliderScratch)
        {
            if (!c.asTrigger)
            {
                DetachSolid(c);
            }
        }
        wheelScratch.Clear();
        wheelScratch.AddRange(rb.wheels);
        bodies.Remove(rb);
        rb.body = null;
        rb.world = null;
        if (jbody.IsValid)
        {
            jitter.Remove(jbody);
        }
        // What hung on this body falls back to an outer body, or becomes static; unless it is switched off with the
        // body, when its own turn to leave comes next and building it again in between would only make garbage.
        foreach (var c in colliderScratch)
        {
            if (SwitchedOffWithBody(c))
            {
                c.body = null;
                if (!c.asTrigger)
                {
                    triggers.SetBody(c.physicsId, null);
                }
                continue;
            }
            Reattach(c, ResolveBody(c.transform));
            if (c.body is null && !c.asTrigger && c.staticBody is null)
            {
                partScratch.Clear();
                c.BuildParts(partScratch, c.transform.lossyScale);
                AttachSolid(c, partScratch);
                partScratch.Clear();
            }
        }
        foreach (var w in wheelScratch)
        {
            DetachWheel(w);
            w.ResetState();
            AttachWheel(w, ResolveBody(w.transform));
        }
        colliderScratch.Clear();
        wheelScratch.Clear();
        rb.colliders.Clear();
        rb.wheels.Clear();
        rb.pendingForce = Vector3.Zero;
        rb.pendingTorque = Vector3.Zero;
    }

    /// <summary>The collider's object, or one above it, is being switched off or destroyed, so the collider leaves too.</summary>
    private static bool SwitchedOffWithBody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var obj = t.gameObject;
            if (!obj.activeSelf || obj.destroyed)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Colliders and wheels enabled before this body now hang on it.</summary>
    private void AdoptBelow(Rigidbody rb)
    {
        colliderScratch.Clear();
        rb.gameObject.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
        {
            if (c.world == this && c.body != rb && ResolveBody(c.transform) == rb)
            {
                Reattach(c, rb);
            }
        }
        colliderScratch.Clear();
        wheelScratch.Clear();
        rb.gameObject.GetComponentsInChildren(wheelScratch);
        foreach (var w in wheelScratch)
        {
            if (w.world == this && w.body != rb && ResolveBody(w.transform) == rb)
            {
                DetachWheel(w);
                AttachWheel(w, rb);
            }
        }
        wheelScratch.Clear();
    }

    internal void OnCenterOfMassChanged(Rigidbody rb, Vector3 previous)
    {
        if (rb.body is not { } jbody)
        {
            return;
        }
        var rotation = ToN(jbody.Orientation);
        var origin = ToN(jbody.Position) - Vector3.Transform(previous, rotation);
        var com = ToJ(rb.centerOfMass);
        foreach (var c in rb.colliders)
        {
            foreach (var shape in c.solidShapes)
            {
                shape.Translation = shape.ObjectOffset - com;
            }
        }
        jbody.Position = ToJ(origin + Vector3.Transform(rb.centerOfMass, rotation));
        // A kinematic body's target moved with the centre of mass.
        rb.lastFollow.Set = false;
        RefreshMass(rb);
    }

    private static void RefreshMass(Rigidbody rb)
    {
        if (rb.body is not { } jbody)
        {
            return;
        }
        rb.appliedMass = rb.mass;
        var mass = MathF.Max(rb.mass, 1e-4f);
        try
        {
            jbody.SetMassInertia(mass);
        }
        catch (ArgumentException)
        {
            // Flat shapes (mesh triangles) have no inertia of their own; fall back to a unit cube's.
            var inertia = JSymmetricMatrix.CreateScale(mass / 6f, mass / 6f, mass / 6f);
            jbody.SetMassInertia(in inertia, mass, false);
        }
    }

    private static void ApplySettings(Rigidbody rb, float dt)
    {
        var jbody = rb.body!;
        if (rb.mass != rb.appliedMass)
        {
            RefreshMass(rb);
        }
        if (rb.useGravity != rb.appliedGravity)
        {
            rb.appliedGravity = rb.useGravity;
            jbody.AffectedByGravity = rb.useGravity;
        }
        if (rb.enableCcd != rb.appliedCcd)
        {
            rb.appliedCcd = rb.enableCcd;
            jbody.EnableCcd = rb.enableCcd;
        }
        if (rb.linearDamping != rb.appliedLinearDamping || rb.angularDamping != rb.appliedAngularDamping || dt != rb.appliedDampingStep)
        {
            rb.appliedLinearDamping = rb.linearDamping;
            rb.appliedAngularDamping = rb.angularDamping;
            rb.appliedDampingStep = dt;
            // Jitter2 damps by a factor per step; ours is a rate per second.
            jbody.Damping = (StepFactor(rb.linearDamping, dt), StepFactor(rb.angularDamping, dt));
        }
    }

    private static float StepFactor(float rate, float dt) => Math.Clamp(1f - MathF.Exp(-MathF.Max(rate, 0f) * dt), 0f, 1f);

    /// <summary>
    /// Before the step: settings, kinematic bodies moved towards their transforms, game-placed dynamic ones put where
    /// they were placed. A transform is read only when its pose changed since it was last read.
    /// </summary>
    private void PrepareBodies(float dt)
    {
        pushed.Clear();
        foreach (var rb in bodies)
        {
            ApplySettings(rb, dt);
            var jbody = rb.body!;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                // Forces wait only for dynamic bodies; a body made kinematic drops what it was given.
                rb.pendingForce = Vector3.Zero;
                rb.pendingTorque = Vector3.Zero;
                if (!rb.lastFollow.Set || rb.lastFollow.PoseVersion != t.poseVersion)
                {
                    var position = t.position;
                    var rotation = t.rotation;
                    rb.lastPosition = position;
                    rb.lastRotation = rotation;
                    rb.seenPoseVersion = t.poseVersion;
                    rb.lastFollow.PoseVersion = t.poseVersion;
                    FollowByVelocity(ref rb.lastFollow, jbody, BodyOrigin(rb, position, rotation), rotation, dt);
                }
                else if (!rb.lastFollow.Settled)
                {
                    // The same target as the last step's, so its inputs are the ones kept.
                    FollowByVelocity(ref rb.lastFollow, jbody, rb.lastFollow.Target, rb.lastFollow.Rotation, dt);
                }
                if (rb.wheels.Count > 0)
                {
                    pushed.Add(rb);
                }
                continue;
            }
            pushed.Add(rb);
            if (t.poseVersion == rb.seenPoseVersion)
            {
                continue;
            }
            var placed = t.position;
            var turned = t.rotation;
            if (Vector3.DistanceSquared(placed, rb.lastPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(turned, rb.lastRotation)) < 1f - 1e-7f)
            {
                // Game code placed the object: take it as a teleport.
                jbody.Position = ToJ(BodyOrigin(rb, placed, turned));
                jbody.Orientation = ToJ(Quaternion.Normalize(turned));
            }
            rb.lastPosition = placed;
            rb.lastRotation = turned;
            rb.seenPoseVersion = t.poseVersion;
        }
    }

    /// <summary>Where the body's origin (its centre of mass) stands for the object at that pose.</summary>
    private static Vector3 BodyOrigin(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var com = rb.centerOfMass;
        // Most bodies keep the centre of mass at the origin, where adding it turned changes nothing.
        return com == Vector3.Zero ? position : position + Vector3.Transform(com, rotation);
    }

    private void FollowByVelocity(ref KinematicFollow last, RigidBody jbody, Vector3 target, Quaternion rotation, float dt)
    {
        ref var data = ref jbody.Data;
        var from = ToN(data.Position);
        var orientation = ToN(data.Orientation);
        // A body standing still (or creeping by less than its position can show) meets the same inputs step after
        // step; they would give the velocities it already has.
        if (last.Set && last.Target == target && last.Rotation == rotation && last.From == from && last.Orientation == orientation
            && ToN(data.Velocity) == last.Velocity && ToN(data.AngularVelocity) == last.AngularVelocity)
        {
            // Nothing but a new target or a velocity given from outside changes that, so it is not looked at again until then.
            last.Settled = true;
            return;
        }
        // A body going straight on meets the target turned as before and stands turned as before: the turn (a
        // normalise, a root and an arc tangent) comes out as it did last time.
        var sameTurn = last.Set && last.Rotation == rotation && last.Orientation == orientation && last.TurnStep == dt;
        last.Settled = false;
        last.Set = true;
        last.Target = target;
        last.Rotation = rotation;
        last.From = from;
        last.Orientation = orientation;
        if (!sameTurn)
        {
            Turn(ref last, Quaternion.Normalize(rotation), orientation, dt);
        }
        var delta = target - from;
        if (delta.LengthSquared() > Rigidbody.KinematicTeleportDistance * Rigidbody.KinematicTeleportDistance || last.TurnAngle > KinematicTeleportAngle)
        {
            jbody.Position = ToJ(target);
            jbody.Orientation = ToJ(Quaternion.Normalize(rotation));
            jbody.Velocity = JVector.Zero;
            jbody.AngularVelocity = JVector.Zero;
            last.Velocity = Vector3.Zero;
            last.AngularVelocity = Vector3.Zero;
            return;
        }
        var velocity = ToJ(delta / dt);
        var angular = ToJ(last.Spin);
        BodyMotion.SetVelocities(jbody, jitter.DynamicTree, dt, in velocity, in angular);
        last.Velocity = ToN(velocity);
        last.AngularVelocity = last.Spin;
    }

    /// <summary>The turn from the body's orientation to the target's, and the spin that makes it in one step.</summary>
    private static void Turn(ref KinematicFollow last, Quaternion rotation, Quaternion orientation, float dt)
    {
        var turn = rotation * Quaternion.Conjugate(orientation);
        if (turn.W < 0f)
        {
            turn = -turn;
        }
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sin = axis.Length();
        var angle = 2f * MathF.Atan2(sin, turn.W);
        last.TurnAngle = angle;
        last.TurnStep = dt;
        last.Spin = sin > 1e-9f ? axis / sin * (angle / dt) : Vector3.Zero;
    }

    private void WriteBackBodies()
    {
        foreach (var rb in pushed)
        {
            rb.pendingForce = Vector3.Zero;
            rb.pendingTorque = Vector3.Zero;
            if (rb.isKinematic)
            {
                continue;
            }
            var jbody = rb.body!;
            var rotation = ToN(jbody.Orientation);
            var t = rb.transform;
            t.SetPositionAndRotation(ToN(jbody.Position) - Vector3.Transform(rb.centerOfMass, rotation), rotation);
            rb.lastPosition = t.position;
            rb.lastRotation = t.rotation;
            rb.seenPoseVersion = t.poseVersion;
        }
        pushed.Clear();
    }

    /// <summary>Each substep, before the solver: pending forces and the wheels' impulses.</summary>
    private void OnPreSubStep(TimeStep step)
    {
        var dt = step.SubstepDt;
        var gravity = Gravity.Length();
        // Only the bodies that have something to push: dynamic ones and those on wheels.
        foreach (var rb in pushed)
        {
            var jbody = rb.body!;
            var dynamic = jbody.MotionType == MotionType.Dynamic;
            if (dynamic && (rb.pendingForce != Vector3.Zero || rb.pendingTorque != Vector3.Zero))
            {
                var impulse = ToJ(rb.pendingForce * dt);
                BodyMotion.AddImpulse(jbody, in impulse);
                var angularImpulse = ToJ(rb.pendingTorque * dt);
                var spin = JVector.Transform(in angularImpulse, in jbody.Data.InverseInertiaWorld);
                BodyMotion.AddSpin(jbody, in spin);
            }
            var wheels = rb.wheels;
            if (wheels.Count == 0)
            {
                continue;
            }
            var com = rb.centerOfMass;
            var grounded = 0;
            for (var i = 0; i < wheels.Count; i++)
            {
                wheels[i].Probe(this, jbody, com);
                if (wheels[i].HasContact)
                {
                    grounded++;
                }
            }
            var sprung = rb.mass / wheels.Count;
            for (var i = 0; i < wheels.Count; i++)
            {
                wheels[i].Push(jbody, dt, grounded, sprung, gravity, dynamic);
            }
            for (var i = 0; i < wheels.Count; i++)
            {
                wheels[i].ApplyImpulse(jbody);
            }
        }
    }
}
