/*
 * Simulates short-lived particles in a list: Play adds a burst at the object's position,
 * LateUpdate ages, moves and fades them, and IsPlaying holds while one is left. Play does not
 * clear the list, so bursts can overlap.
 */
using System.Numerics;

namespace Pastelo.Runtime.Graphics;

/// <summary>A burst of small coloured particles that fly out and fade; enough for celebration effects.</summary>
public sealed class ParticleBurst : Component
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public Color Color;
    }

    private readonly List<Particle> _particles = new();

    public int Count { get; set; } = 24;
    public float Lifetime { get; set; } = 1f;
    public float Speed { get; set; } = 3f;
    public float Size { get; set; } = 0.12f;
    public float Gravity { get; set; } = -4f;
    public Color[] Colors { get; set; } = [new(1, 0.8f, 0.2f), new(1, 0.4f, 0.6f), new(0.4f, 0.8f, 1f)];
    public string SortingLayerName { get; set; } = "Default";
    public int SortingOrder { get; set; } = 100;

    public bool IsPlaying => _particles.Count > 0;
    public int PlayCount { get; private set; }
    public IReadOnlyList<Particle> Particles => _particles;

    public void Play()
    {
        PlayCount++;
        var origin = Transform.Position;
        for (int i = 0; i < Count; i++)
        {
            float angle = Engine.Random.Range(0f, MathF.Tau);
            // Half to full speed, so the burst fills a disc rather than a thin ring.
            float speed = Speed * Engine.Random.Range(0.5f, 1f);
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0),
                Color = Colors.Length == 0 ? Color.White : Colors[i % Colors.Length],
            });
        }
    }

    public void Stop() => _particles.Clear();

    protected internal override void LateUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        // Runs backwards because RemoveAt shifts only the later entries, which have been handled
        // already.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            // Tested before the fade below, so a Lifetime of 0 removes the particle and is never
            // divided by.
            if (p.Age >= Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            // Computed from age, not from the previous alpha: at age 0.25 of a 1 second life it is
            // 0.75.
            p.Color = p.Color.WithAlpha(1f - p.Age / Lifetime);
            // Particle is a struct, so p is a copy and the changes are lost unless written back.
            _particles[i] = p;
        }
    }
}
