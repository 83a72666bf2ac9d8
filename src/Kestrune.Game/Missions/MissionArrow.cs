namespace Kestrune.Game.Missions;

/// <summary>Turns the 3D arrow towards the current waypoint and hides it while navigation is paused.</summary>
public sealed class MissionArrow : Behaviour
{
    public GameObject arrow = null!;

    protected override void Update()
    {
        var navigation = NavigationManager.Instance;
        arrow.SetActive(!navigation.Pause);
        var target = navigation.currentTarget;
        if (!target.IsAlive())
        {
            return;
        }
        var look = QuaternionUtil.LookRotation(target.position - arrow.transform.position);
        arrow.transform.rotation = QuaternionUtil.Lerp(arrow.transform.rotation, look, Time.deltaTime * 5f);
    }
}
