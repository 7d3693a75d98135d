/*
 * Keeps a pool of short-lived particles and moves them with the world's scaled frame time. Emit
 * appends new ones at the transform's position, along its forward direction plus random jitter;
 * OnFrame then ages, moves and removes them. Both rely on the live particles filling the front of
 * one array, which Particles exposes for reading.
 */
using System.Numerics;

namespace Shadowline.Engine;

/// <summary>Simple particles: a burst with a velocity spread, gravity, lifetime and colour, simulated per frame.</summary>
public sealed class ParticleEffect : Behaviour
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
    }

    public int maxParticles = 128;
    public float speed = 3f;
    public float spread = 1f;
    public float lifetime = 0.8f;
    public float gravity = -9.81f;
    public float size = 0.1f;
    public Color color = new(1f, 0.8f, 0.3f, 1f);
    public bool emitOnStart;
    public int startCount = 20;

    private Particle[] _particles = [];
    private int _count;
    private uint _seed = 0x9E3779B9u;

    public int particleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public override void OnStart()
    {
        if (emitOnStart) Emit(startCount);
    }

    /// <summary>Spawns up to n particles at the object's position; beyond the cap the oldest stay.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        // The array only grows, so lowering maxParticles after a larger burst does not lower the
        // cap.
        if (_particles.Length < maxParticles) Array.Resize(ref _particles, maxParticles);
        var origin = transform.position;
        var dir = transform.forward;
        for (int i = 0; i < n && _count < _particles.Length; i++)
        {
            var jitter = new Vector3(Next(), Next(), Next()) * spread;
            // Next() + 1 runs from 0 to about 2, so Life is 0.75 to 1.25 times lifetime: 0.6 to 1
            // second at 0.8.
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = (dir + jitter) * speed,
                Age = 0,
                Life = lifetime * (0.75f + 0.25f * (Next() + 1f)),
            };
        }
    }

    public override void OnFrame()
    {
        float dt = world.Time.deltaTime;
        if (dt <= 0 || _count == 0) return;
        var g = new Vector3(0, gravity, 0);
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            // Skipping the write drops an expired particle; survivors slide down in order, and
            // write never passes i.
            if (p.Age >= p.Life) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            _particles[write++] = p;
        }
        _count = write;
    }

    // A small xorshift keeps bursts varied without allocating a Random per effect.
    private float Next()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        // The low 24 bits, divided by about half their range, give roughly -1 to 1.
        return (_seed & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
