namespace Kestrune.Game.Missions;

/// <summary>
/// Turns the 3D arrow towards where to drive and hides it while navigation is paused. With a route guide it aims
/// along the route the minimap draws, and steps aside once the zone lies straight ahead; without one, at the
/// navigation waypoint.
/// </summary>
public sealed class MissionArrow : Behaviour
{
    public GameObject arrow = null!;

    /// <summary>The mission's route; the arrow follows it while it guides.</summary>
    public IArrowGuide? guide;

    protected override void Update()
    {
        var navigation = NavigationManager.Instance;
        // With the zone straight ahead the arrow would stand over the bay the player must read; the bay guides from there.
        arrow.SetActive(!navigation.Pause && !(guide is not null && guide.ZoneInSight));
        Vector3 aim;
        if (guide is not null && guide.Guiding)
        {
            // Level with the arrow: the route lies on the ground, and tilting down at it would hide the arrow's top.
            var ground = guide.AimPoint;
            aim = new Vector3(ground.X, arrow.transform.position.Y, ground.Y);
        }
        else
        {
            var target = navigation.currentTarget;
            if (!target.IsAlive())
            {
                return;
            }
            aim = target.position;
        }
        var look = QuaternionUtil.LookRotation(aim - arrow.transform.position);
        arrow.transform.rotation = QuaternionUtil.Lerp(arrow.transform.rotation, look, Time.deltaTime * 5f);
    }
}
