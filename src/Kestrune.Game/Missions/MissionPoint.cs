using Kestrune.Engine.Physics;

namespace Kestrune.Game.Missions;

/// <summary>The stop zone of a checkpoint: reports once per activation that the player's vehicle came to rest inside.</summary>
public sealed class MissionPoint : Behaviour
{
    /// <summary>Strictly below this speed, in units per second, the vehicle counts as stopped.</summary>
    public const float StopSpeed = 1f;

    /// <summary>Set by the checkpoint when it is switched on.</summary>
    public CheckPoint? checkPoint;

    private bool trigger;

    protected override void OnEnable() => trigger = false;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.gameObject.CompareTag("Car") || trigger)
        {
            return;
        }
        var body = other.attachedRigidbody;
        if (body is null || body.velocity.Length() >= StopSpeed)
        {
            return;
        }
        trigger = true;
        checkPoint?.Ontrigger();
    }
}
