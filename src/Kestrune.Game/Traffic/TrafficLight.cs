namespace Kestrune.Game.Traffic;

/// <summary>A two-phase light at a crossing, run on deferred calls alone.</summary>
/// <remarks>
/// The light groups are moved, not switched off: a vehicle standing in a light zone sees the zone leave its
/// trigger volume when the group drops away, and drives on.
/// </remarks>
public sealed class TrafficLight : Behaviour
{
    private static readonly Vector3 InPlace = Vector3.Zero;
    private static readonly Vector3 Away = new(0f, -50f, 0f);

    /// <summary>Overlap during which both groups are in place.</summary>
    public float lightDelay = 7f;

    /// <summary>Delay from showing group 2 to showing group 1 again.</summary>
    public float light1Time = 25f;

    /// <summary>Delay from showing group 1 to showing group 2.</summary>
    public float light2Time = 25f;

    public GameObject? light1;
    public GameObject? light2;

    // Made once: the cycle reschedules itself for the light's lifetime.
    private readonly Action invoke1Call;
    private readonly Action invoke2Call;
    private readonly Action delay1Call;
    private readonly Action delay2Call;

    public TrafficLight()
    {
        invoke1Call = Invoke1;
        invoke2Call = Invoke2;
        delay1Call = Delay1;
        delay2Call = Delay2;
    }

    protected override void Start() => Invoke1();

    public void Invoke1()
    {
        Invoke(delay1Call, lightDelay);
        Invoke(invoke2Call, light2Time);
        Place(light1, InPlace);
    }

    public void Delay1() => Place(light2, Away);

    public void Invoke2()
    {
        Invoke(delay2Call, lightDelay);
        Place(light2, InPlace);
        Invoke(invoke1Call, light1Time);
    }

    public void Delay2() => Place(light1, Away);

    private static void Place(GameObject? group, Vector3 localPosition)
    {
        if (group.IsAlive())
        {
            group.transform.localPosition = localPosition;
        }
    }
}
