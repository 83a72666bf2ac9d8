namespace Kestrune.Game.Traffic;

/// <summary>A traffic spawner; the camera's free view tours the vehicles it keeps in <see cref="pathObjRef"/>.</summary>
public sealed class PathParent : Behaviour
{
    /// <summary>The live traffic vehicles of this spawner; a vehicle that leaves the traffic removes itself.</summary>
    public List<GameObject> pathObjRef = new();
}
