/*
 * Steers guidance by choosing, frame by frame, the transform held in currentTarget. Update works
 * in stages: it first waits for an area with a live endTarget, then for one with a live
 * startPoint, which also supplies the car, and only then aims. While the start and target areas
 * differ, reaching a waypoint moves startArea on, through a Center area if need be, until both are
 * the same and endTarget is aimed at. The mission calls reset these fields, which restarts the
 * stages.
 */
using static Kestrune.Game.Core.Enums;

namespace Kestrune.Game.Missions;

/// <summary>Picks the waypoint the arrow points to: the target, or the exit and entry waypoints between areas.</summary>
public sealed class NavigationManager : Behaviour
{
    private const float SwitchDistance = 50f;

    public static NavigationManager Instance = null!;

    public MissionArea[] missionArea = [];
    public MissionArea? startArea;
    public MissionArea? targetarea;
    public Transform? currentTarget;
    public Transform? car;

    /// <summary>
    /// Straight-line distance from the car to the waypoint at the last successful Aim; a dead
    /// waypoint leaves the old value standing.
    /// </summary>
    private float distance;
    private bool exit;
    private bool pause;

    public bool Pause
    {
        get => pause;
        set => pause = value;
    }

    protected override void Awake() => Instance = this;

    /// <summary>A vehicle was placed: forget everything the areas and the guidance knew.</summary>
    public void MissionStart()
    {
        ClearAreas();
        pause = false;
        startArea = null;
        targetarea = null;
        currentTarget = null;
        car = null;
    }

    /// <summary>The vehicle was put back: choose the start again from what the areas recorded.</summary>
    public void MissionRestart()
    {
        // The areas' records are kept, unlike in MissionStart, so the next updates can find both
        // areas again from them.
        startArea = null;
        targetarea = null;
        currentTarget = null;
        pause = false;
    }

    /// <summary>A check point was reached: the area of the target becomes the start.</summary>
    public void ChangeTarget()
    {
        ClearAreas();
        // Must be read before targetarea is cleared. The car is kept too, because a set startArea
        // makes Update skip the stage that assigns it.
        startArea = targetarea;
        targetarea = null;
        currentTarget = null;
    }

    protected override void Update()
    {
        if (targetarea is null)
        {
            foreach (var area in missionArea)
            {
                if (area.endTarget.IsAlive())
                {
                    // No break, so the last matching area in the array wins.
                    targetarea = area;
                }
            }
            return;
        }
        if (startArea is null)
        {
            foreach (var area in missionArea)
            {
                if (area.startPoint.IsAlive())
                {
                    startArea = area;
                    car = area.startPoint.transform;
                }
            }
            if (startArea is not null)
            {
                exit = startArea.cityArea == CityArea.Center && !ReferenceEquals(startArea, targetarea);
            }
            return;
        }
        if (!car.IsAlive())
        {
            return;
        }
        if (ReferenceEquals(startArea, targetarea))
        {
            GameObject? waypoint;
            if (exit)
            {
                // Tests the distance measured by an earlier Aim, so enterTarget is still aimed at
                // in the frame that clears exit.
                if (distance < SwitchDistance)
                {
                    exit = false;
                }
                waypoint = targetarea.enterTarget;
            }
            else
            {
                waypoint = targetarea.endTarget;
            }
            Aim(waypoint);
            return;
        }
        Aim(exit ? targetarea.enterTarget : startArea.localtarget);
        // The null check keeps a stale distance from counting as an arrival when Aim found no live
        // waypoint.
        if (currentTarget is not null && distance < SwitchDistance)
        {
            if (startArea.cityArea == CityArea.Center)
            {
                exit = true;
                startArea = targetarea;
            }
            else
            {
                // Without a Center area the start stays as it is.
                startArea = LastCentreArea() ?? startArea;
            }
        }
    }

    private void Aim(GameObject? waypoint)
    {
        if (!waypoint.IsAlive())
        {
            currentTarget = null;
            return;
        }
        currentTarget = waypoint.transform;
        distance = Vector3.Distance(car!.position, currentTarget.position);
    }

    private MissionArea? LastCentreArea()
    {
        MissionArea? last = null;
        foreach (var area in missionArea)
        {
            if (area.cityArea == CityArea.Center)
            {
                last = area;
            }
        }
        return last;
    }

    private void ClearAreas()
    {
        foreach (var area in missionArea)
        {
            area.endTarget = null;
            area.startPoint = null;
        }
    }
}
