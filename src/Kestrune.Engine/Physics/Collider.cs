using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Physics;

/// <summary>A collision or trigger shape on a game object.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
