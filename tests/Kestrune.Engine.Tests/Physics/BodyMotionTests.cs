/*
 * Holds BodyMotion.AddImpulse to the result of Jitter2's own ApplyImpulse. Two identical boxes in
 * one world get the same impulses, one by each route, and their velocities must then be exactly
 * equal, for dynamic and kinematic bodies, with and without continuous collision detection.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kestrune.Engine.Physics;

namespace Kestrune.Engine.Tests.Physics;

public sealed class BodyMotionTests
{
    public static TheoryData<MotionType, bool, float> Impulses => new()
    {
        { MotionType.Dynamic, false, 40f },
        { MotionType.Dynamic, true, 40f },
        { MotionType.Dynamic, true, 1e-9f },
        { MotionType.Kinematic, true, 40f },
    };

    [Theory]
    [MemberData(nameof(Impulses))]
    public void AnImpulseWrittenIntoTheDataMovesTheBodyAsTheLibrarysOwnImpulseDoes(MotionType motion, bool ccd, float size)
    {
        var world = new World();
        // Side by side in one place (the world is never stepped), so the lever arms round alike.
        var library = Box(world, motion, ccd);
        var ours = Box(world, motion, ccd);
        var impulse = new JVector(size, 0.5f * size, -0.25f * size);
        // Away from the centre, so this impulse also spins the body; the later one without a point
        // changes only the linear velocity.
        var point = library.Position + new JVector(0.4f, 0.3f, -0.2f);

        library.ApplyImpulse(in impulse, in point, true);
        library.ApplyImpulse(in impulse, true);
        // Same order as above, because float sums depend on order and the comparison has no
        // tolerance.
        BodyMotion.AddImpulse(ours, in impulse, in point);
        BodyMotion.AddImpulse(ours, in impulse);

        Assert.Equal(library.Velocity, ours.Velocity);
        Assert.Equal(library.AngularVelocity, ours.AngularVelocity);
    }

    private static RigidBody Box(World world, MotionType motion, bool ccd)
    {
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(1f, 0.5f, 2f));
        body.Position = new JVector(3f, 1f, -2f);
        body.Orientation = JQuaternion.CreateRotationY(0.7f);
        body.MotionType = motion;
        body.EnableCcd = ccd;
        return body;
    }
}
