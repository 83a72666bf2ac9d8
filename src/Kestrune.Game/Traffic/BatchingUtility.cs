using Kestrune.Engine.Rendering;

namespace Kestrune.Game.Traffic;

/// <summary>Merges the static meshes below its object into draw batches when it is created.</summary>
/// <remarks>What lies below must not move afterwards: its meshes are drawn from the batches.</remarks>
public sealed class BatchingUtility : Behaviour
{
    protected override void Awake() => StaticBatcher.Combine(gameObject);
}
