namespace Kestrune.Game.Missions;

/// <summary>The mission-board slot a running mission came from; ButtonReferance implements it, so missions need not import the UI.</summary>
public interface IMissionSlot
{
    /// <summary>The mission was given up: the slot is ready again, without waiting out its timer.</summary>
    void ReturnMission();
}
