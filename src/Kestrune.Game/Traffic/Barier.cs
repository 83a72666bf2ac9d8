using Kestrune.Engine.Physics;

namespace Kestrune.Game.Traffic;

/// <summary>Swings the arms of a gate or level-crossing barrier when an object with a given tag enters or leaves its zone.</summary>
public sealed class Barier : Behaviour
{
    // Each tick closes this share of the remaining angle: the arms ease out at a pace set by the frame rate.
    private const float Ease = 0.02f;

    public string TriggerName = "Train";

    /// <summary>The value <see cref="isOpen"/> takes when a tagged object enters; it takes the opposite one when one leaves.</summary>
    public bool triggerType;

    /// <summary>Kept for the scene data; the arm motion does not read it.</summary>
    public float speed = 1f;

    public Transform[] barrierLeft = [];
    public Transform[] barrierRight = [];
    public bool isOpen = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(TriggerName))
        {
            isOpen = triggerType;
        }
    }

    // No count of what is inside: the first tagged object to leave flips the barrier.
    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag(TriggerName))
        {
            isOpen = !triggerType;
        }
    }

    protected override void Update()
    {
        Swing(barrierRight, isOpen ? 90f : 0f);
        Swing(barrierLeft, isOpen ? -90f : 0f);
    }

    private static void Swing(Transform[] arms, float target)
    {
        foreach (var arm in arms)
        {
            if (!arm.IsAlive())
            {
                continue;
            }
            var euler = arm.eulerAngles;
            arm.eulerAngles = new Vector3(euler.X, euler.Y, MathUtil.LerpAngle(euler.Z, target, Ease));
        }
    }
}
