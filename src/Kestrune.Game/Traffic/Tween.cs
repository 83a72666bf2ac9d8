namespace Kestrune.Game.Traffic;

/// <summary>Shuttles a prop, such as a train, between two world positions with a pause at each end.</summary>
/// <remarks>The step is a fixed distance per physics tick, not scaled by time; the prop stops up to a unit short of each end.</remarks>
public sealed class Tween : Behaviour
{
    private const float Step = 0.2f;
    private const float Arrived = 1f;

    // The scene data names this end "Start"; the field hides the start hook's name, not the hook.
    public new Vector3 Start;
    public Vector3 End;

    /// <summary>Pause at each end, in seconds.</summary>
    public float delay;

    /// <summary>Running towards <see cref="End"/>.</summary>
    public bool delayBool;

    /// <summary>Not running towards <see cref="Start"/>.</summary>
    public bool trainloop;

    public bool move = true;

    // Made once, so that each pause at an end schedules without allocating.
    private readonly Action delay1Call;
    private readonly Action delayCall;

    public Tween()
    {
        delay1Call = Invoke_Delay1;
        delayCall = Invoke_Delay;
    }

    protected override void FixedUpdate()
    {
        if (Time.timeScale == 0f || !move)
        {
            return;
        }
        var t = transform;
        if (!trainloop)
        {
            t.position = VectorUtil.MoveTowards(t.position, Start, Step);
            if (Vector3.Distance(t.position, Start) < Arrived)
            {
                trainloop = true;
                Invoke(delay1Call, delay);
            }
        }
        if (delayBool)
        {
            t.position = VectorUtil.MoveTowards(t.position, End, Step);
            if (Vector3.Distance(t.position, End) < Arrived)
            {
                delayBool = false;
                Invoke(delayCall, delay);
            }
        }
    }

    public void Invoke_Delay1() => delayBool = true;

    public void Invoke_Delay() => trainloop = false;
}
