using System.Numerics;
using Kestrune.Engine.Mathematics;
using Kestrune.Engine.Runtime;
using Kestrune.Engine.Scene;

namespace Kestrune.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>A simple CPU particle effect: particles leave the object at the emission rate, drift and die.</summary>
/// <remarks>The particle list is allocated once; the frame tick only moves, ages and recycles entries.</remarks>
public sealed class ParticleEmitter : Behaviour
{
    internal int registryIndex = -1;
    private RendererRegistry? registry;

    /// <summary>Particles per second; 0 or less stops new ones, the live ones play out.</summary>
    public float emissionRate = 10f;

    /// <summary>Seconds each particle lives.</summary>
    public float lifetime = 1f;

    /// <summary>Starting velocity in the emitter's own axes.</summary>
    public Vector3 velocity = new(0f, 1f, 0f);

    /// <summary>Random extra velocity per world axis, from −spread to +spread.</summary>
    public float velocitySpread;

    /// <summary>World acceleration, for example a gentle rise for smoke or gravity for water.</summary>
    public Vector3 acceleration;

    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);
    public float size = 0.5f;
    public int maxParticles = 128;

    private Particle[] particles = [];
    private int count;
    private float pending;

    public int particleCount => count;

    /// <summary>The live particles; valid until the next tick.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public Color ColorOf(in Particle particle) => Color.Lerp(startColor, endColor, particle.NormalizedAge);

    public void Clear()
    {
        count = 0;
        pending = 0f;
    }

    protected internal override void OnEnable()
    {
        registry = RendererRegistry.For(GameLoop.Require());
        registry.Add(this);
    }

    protected internal override void OnDisable() => registry?.Remove(this);

    protected internal override void Update()
    {
        var dt = Time.deltaTime;
        if (particles.Length != maxParticles)
        {
            Resize();
        }
        Advance(dt);
        Emit(dt);
    }

    private void Resize()
    {
        var next = new Particle[Math.Max(0, maxParticles)];
        count = Math.Min(count, next.Length);
        Array.Copy(particles, next, count);
        particles = next;
    }

    private void Advance(float dt)
    {
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Order does not matter for drawing, so the last entry fills the gap.
                count--;
                particles[i] = particles[count];
                continue;
            }
            p.velocity += acceleration * dt;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void Emit(float dt)
    {
        if (emissionRate <= 0f || lifetime <= 0f)
        {
            pending = 0f;
            return;
        }
        pending += emissionRate * dt;
        var origin = transform.position;
        var baseVelocity = transform.TransformDirection(velocity);
        while (pending >= 1f && count < particles.Length)
        {
            pending -= 1f;
            ref var p = ref particles[count++];
            p.position = origin;
            p.velocity = baseVelocity + Jitter();
            p.age = 0f;
            p.lifetime = lifetime;
        }
        // A full list drops the backlog instead of bursting later.
        pending = Math.Min(pending, 1f);
    }

    private Vector3 Jitter()
    {
        if (velocitySpread <= 0f)
        {
            return Vector3.Zero;
        }
        var s = velocitySpread;
        return new Vector3(Rand.Range(-s, s), Rand.Range(-s, s), Rand.Range(-s, s));
    }
}
