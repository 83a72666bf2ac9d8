using System.Runtime.CompilerServices;
using Kestrune.Engine.Runtime;

namespace Kestrune.Engine.Rendering;

/// <summary>The mesh renderers and particle emitters of one running game that are enabled and active now.</summary>
/// <remarks>
/// They join as they are enabled and leave as they are disabled, so a backend reads its frame's list as it
/// stands instead of searching the scene for it every frame. Static and moving renderers are kept apart: the
/// moving ones are walked every frame, the static ones only when <see cref="StaticDrawChanges"/> has moved.
/// Kept per loop, so tests side by side never share it.
/// </remarks>
public sealed class RendererRegistry
{
    private static readonly ConditionalWeakTable<GameLoop, RendererRegistry> Registries = new();

    private readonly List<MeshRenderer> statics = new(1024);
    private readonly List<MeshRenderer> moving = new(1024);
    private readonly List<ParticleEmitter> emitters = new(32);
    private int existing;

    public static RendererRegistry For(GameLoop loop) => Registries.GetValue(loop, static _ => new RendererRegistry());

    /// <summary>The enabled static renderers, in the order they were enabled, except that one leaving hands its place to the last.</summary>
    public IReadOnlyList<MeshRenderer> Static => statics;

    /// <summary>The enabled renderers that may move, ordered as <see cref="Static"/> is.</summary>
    public IReadOnlyList<MeshRenderer> Moving => moving;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>Mesh renderers in the scene now, switched on or not: each list keeps room for all of them.</summary>
    public int Existing => existing;

    /// <summary>
    /// A renderer came into the scene: room is made for it now, while objects are being created, so switching it on
    /// later (a lamp that lights) never grows a list in the middle of play.
    /// </summary>
    internal void Created()
    {
        existing++;
        statics.EnsureCapacity(existing);
        moving.EnsureCapacity(existing);
    }

    internal void Destroyed() => existing = Math.Max(0, existing - 1);

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.registryIndex >= 0)
        {
            return;
        }
        renderer.registeredStatic = renderer.isStatic;
        if (renderer.registeredStatic)
        {
            // Watched from now on, so a new colour on it reaches the merged tiles.
            MeshRenderer.NoteStaticMaterial(renderer.material);
        }
        Join(renderer.registeredStatic ? statics : moving, renderer, ref renderer.registryIndex);
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (renderer.registryIndex < 0)
        {
            return;
        }
        var wasStatic = renderer.registeredStatic;
        Leave(wasStatic ? statics : moving, renderer, ref renderer.registryIndex, static (r, i) => r.registryIndex = i);
        renderer.registeredStatic = false;
        if (wasStatic)
        {
            StaticDrawChanges.Note();
        }
    }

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
