/*
 * Keeps a burst in one array whose first _alive entries are the live particles. Play fills it from
 * the start, replacing what is left of an earlier burst, and adds the effect to world.Effects.
 * Simulate then ages and moves the live entries and packs the survivors to the front, so entries
 * from AliveCount on are stale.
 */
using System.Numerics;

namespace Korvale.Engine;

/// <summary>
/// A burst of particles (the confetti of a new best). <see cref="Play"/> emits a burst from
/// the object's position; particles fly with gravity and fade over their lifetime. The world
/// simulates playing effects once per frame; drawing is the backend's.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;

    public int burstCount { get; set; } = 80;
    public float lifetime { get; set; } = 2.2f;
    public float speedMin { get; set; } = 3f;
    public float speedMax { get; set; } = 7f;
    public float gravity { get; set; } = -6f;
    public float size { get; set; } = 0.14f;

    /// <summary>Colours drawn at random for each particle.</summary>
    public Color32[] palette { get; set; } = { Color32.White };

    public bool isPlaying => _alive > 0;

    public int timesPlayed { get; private set; }

    public int AliveCount => _alive;

    public ref readonly Particle GetParticle(int i) => ref _particles[i];

    public void Play()
    {
        timesPlayed++;
        // A large enough buffer is reused: a burst of 50 after one of 80 leaves the last 30
        // entries unused.
        if (_particles.Length < burstCount)
        {
            _particles = new Particle[burstCount];
        }
        var rnd = world.Random;
        var origin = transform.position;
        for (int i = 0; i < burstCount; i++)
        {
            // Keeps 0.15 radians clear of both horizontals, so with positive speeds each particle
            // starts upwards.
            float angle = rnd.Range(0.15f, MathF.PI - 0.15f);
            float speed = rnd.Range(speedMin, speedMax);
            _particles[i] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed),
                Age = 0f,
                Spin = rnd.Range(-8f, 8f),
                Angle = rnd.Range(0f, 6.283f),
                Color = palette[rnd.Range(0, palette.Length)],
            };
        }
        _alive = burstCount;
        world.Effects.Add(this);
    }

    internal bool Simulate(float dt)
    {
        // An expired particle does not advance w, so the next survivor takes its slot; w never
        // passes i, so no unread entry is overwritten.
        int w = 0;
        for (int i = 0; i < _alive; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= lifetime)
            {
                continue;
            }
            p.Velocity += new Vector2(0, gravity * dt);
            // Drag after gravity: at dt 0.1 the velocity keeps 0.92 of its value.
            p.Velocity *= 1f - 0.8f * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            _particles[w++] = p;
        }
        _alive = w;
        return _alive > 0;
    }

    protected internal override void OnCloned()
    {
        // The copy starts empty, so its bursts are never written into the template's array.
        _particles = Array.Empty<Particle>();
        _alive = 0;
    }

    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Angle;
        public float Spin;
        public Color32 Color;
    }
}
