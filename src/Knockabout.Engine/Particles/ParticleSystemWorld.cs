using System.Numerics;
using Knockabout.Engine.Services;

namespace Knockabout.Engine.Particles;

/// <summary>
/// The run's particle systems: simulated once a frame in the late phase (after tweens) by scaled time,
/// so effects stand still while the game is paused. The renderer reads <see cref="Systems"/> and each
/// system's <see cref="ParticleSystem.Particles"/>.
/// </summary>
public sealed class ParticleSystemWorld : EngineSystem
{
    private readonly List<ParticleSystem> _systems = new();

    /// <summary>The enabled systems, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>Gravity that <see cref="ParticleSystem.GravityModifier"/> scales.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>The particles' own random numbers, seeded from the run's seed so runs repeat without taking numbers from the game.</summary>
    public GameRandom Random { get; private set; } = new(1);

    /// <summary>Live particles over every system.</summary>
    public int TotalParticles
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _systems.Count; i++) n += _systems[i].ParticleCount;
            return n;
        }
    }

    protected internal override void OnAttached() => Random = new GameRandom(Host.Options.Seed ^ 0x9E3779B97F4A7C15UL);

    internal void Add(ParticleSystem s)
    {
        if (!_systems.Contains(s)) _systems.Add(s);
    }

    internal void Remove(ParticleSystem s) => _systems.Remove(s);

    protected internal override void LateFrame()
    {
        float dt = Host.Time.FrameDelta;
        if (dt <= 0) return;
        // Backwards: a system may leave the list when its stop action runs.
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            if (i >= _systems.Count) continue;
            _systems[i].Simulate(dt, Gravity);
        }
    }
}
