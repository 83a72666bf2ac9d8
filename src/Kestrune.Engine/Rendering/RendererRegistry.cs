using System.Runtime.CompilerServices;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Rendering;

/// <summary>The mesh renderers and particle emitters of one running game that are enabled and active now.</summary>
/// <remarks>
/// They join as they are enabled and leave as they are disabled, so a backend reads its frame's list as it
/// stands instead of searching the scene for it every frame. Kept per loop, so tests side by side never share it.
/// </remarks>
public sealed class RendererRegistry
{
    private static readonly ConditionalWeakTable<GameLoop, RendererRegistry> Registries = new();

    private readonly List<MeshRenderer> renderers = new(1024);
    private readonly List<ParticleEmitter> emitters = new(32);
    private int existing;

    public static RendererRegistry For(GameLoop loop) => Registries.GetValue(loop, static _ => new RendererRegistry());

    /// <summary>In the order they were enabled, except that one leaving hands its place to the last.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>Mesh renderers in the scene now, switched on or not: the list keeps room for all of them.</summary>
    public int Existing => existing;

    /// <summary>
    /// A renderer came into the scene: room is made for it now, while objects are being created, so switching it on
    /// later (a lamp that lights) never grows the list in the middle of play.
    /// </summary>
    internal void Created()
    {
        existing++;
        renderers.EnsureCapacity(existing);
    }

    internal void Destroyed() => existing = Math.Max(0, existing - 1);

    internal void Add(MeshRenderer renderer) => Join(renderers, renderer, ref renderer.registryIndex);

    internal void Remove(MeshRenderer renderer) => Leave(renderers, renderer, ref renderer.registryIndex, static (r, i) => r.registryIndex = i);

    internal void Add(ParticleEmitter emitter) => Join(emitters, emitter, ref emitter.registryIndex);

    internal void Remove(ParticleEmitter emitter) => Leave(emitters, emitter, ref emitter.registryIndex, static (e, i) => e.registryIndex = i);

    private static void Join<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0)
        {
            return;
        }
        index = list.Count;
        list.Add(item);
    }

    private static void Leave<T>(List<T> list, T item, ref int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item))
        {
            index = -1;
            return;
        }
        var last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
        index = -1;
    }
}
