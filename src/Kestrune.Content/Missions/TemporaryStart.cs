using Kestrune.Engine.Scene;
using Kestrune.Game.Missions;

namespace Kestrune.Content.Missions;

/// <summary>Starts a random taxi mission once the scene has started, until the mission board takes over.</summary>
/// <remarks>Waits for the first frame tick, so every start hook (the camera rig's among them) has run before.</remarks>
public sealed class TemporaryStart : Behaviour
{
    protected override void Update()
    {
        enabled = false;
        MissionManager.Instance.NewMission("Taxi", false, 0);
    }
}
