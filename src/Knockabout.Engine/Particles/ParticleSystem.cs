using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Particles;

/// <summary>
/// A particle effect: while playing it emits <see cref="EmissionRate"/> particles a second (and any
/// bursts) for <see cref="Duration"/> seconds, again and again when <see cref="Looping"/>; <see cref="Emit"/>
/// adds particles at once wherever the object is now. Particles live in world space, fall by
/// <see cref="GravityModifier"/>, fade and resize over their lifetime. Storage is made for
/// <see cref="MaxParticles"/> at the first emission, so a steady effect allocates nothing per frame.
/// </summary>
public sealed class ParticleSystem : Component
{
    // Made when the system is first switched on (or emits), at the size asked for by then: an effect
    // configured after it is created (most are) makes one array, not a default one and then its own, and
    // a level's systems have theirs before play starts.
    private Particle[] _particles = [];
    private int _maxParticles = 1000;
    private int _count;
    private readonly List<(float Time, int Count)> _bursts = new();
    private int _nextBurst;
    private bool _playing;
    private bool _awaitingStopAction;
    private float _time;
    private float _emitDebt;
    private float _duration = 5f;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? MathF.Max(0.01f, value) : 5f;
    }

    public bool Looping { get; set; } = true;

    /// <summary>Plays whenever the system becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Units per second along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Diameter in world units.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiple of <see cref="ParticleSystemWorld.Gravity"/> the particles fall by.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles a second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Alpha falls to 0 over a particle's lifetime.</summary>
    public bool FadeOverLifetime { get; set; } = true;

    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    /// <summary>How the renderer should draw the particles.</summary>
    public ParticleKind Kind { get; set; } = ParticleKind.Generic;

    /// <summary>A texture for the particles, if the content has one; otherwise the renderer picks by <see cref="Kind"/>.</summary>
    public Rendering.Texture2D? Texture { get; set; }

    /// <summary>Most particles alive at once; further emission is dropped. Changing it keeps the live particles that fit.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int n = Math.Max(1, value);
            if (n == _maxParticles) return;
            _maxParticles = n;
            if (_particles.Length == 0) return;
            var next = new Particle[n];
            _count = Math.Min(_count, n);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
    }

    /// <summary>The live particles, for the renderer. Valid until the next simulation or emission.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int ParticleCount => _count;

    /// <summary>Played and not stopped, and still emitting or with particles alive.</summary>
    public bool IsPlaying => _playing || (_awaitingStopAction && _count > 0);

    /// <summary>Seconds into the present cycle.</summary>
    public float Time => _time;

    /// <summary>Adds a burst of <paramref name="count"/> particles <paramref name="time"/> seconds into each cycle.</summary>
    public void AddBurst(float time, int count)
    {
        _bursts.Add((MathF.Max(0, time), Math.Max(0, count)));
        _bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Starts emitting from the start of a cycle; nothing when already playing.</summary>
    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _awaitingStopAction = true;
        _time = 0;
        _emitDebt = 0;
        _nextBurst = 0;
        // Bursts at time 0 come out at once, where the effect was placed.
        EmitBursts();
    }

    /// <summary>Stops emitting; the live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once from the object's present placement (works whether playing or not).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var random = Host.GetSystem<ParticleSystemWorld>().Random;
        var t = Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        if (_particles.Length == 0) _particles = new Particle[_maxParticles];
        int n = Math.Min(count, _particles.Length - _count);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _particles[_count++];
            ShapePoint(random, out var offset, out var dir);
            p.Position = origin + Vector3.Transform(offset, rotation);
            p.Velocity = Vector3.Transform(dir, rotation) * StartSpeed.Pick(random);
            p.Age = 0;
            p.Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random));
            p.StartSize = StartSize.Pick(random);
            p.Size = p.StartSize;
            p.StartColor = StartColor;
            p.Color = StartColor;
        }
    }

    private void ShapePoint(Services.GameRandom random, out Vector3 offset, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                offset = random.InsideUnitSphere() * ShapeRadius;
                dir = offset.LengthSquared() > 1e-10f ? Vector3.Normalize(offset) : random.OnUnitSphere();
                break;
            case ParticleShape.Cone:
            {
                float angle = random.Range(0f, MathF.PI * 2);
                float r = MathF.Sqrt(random.Value);
                offset = new Vector3(MathF.Cos(angle) * r * ShapeRadius, MathF.Sin(angle) * r * ShapeRadius, 0);
                // A direction within the cone, leaning outward with distance from the axis as a cone does.
                float tilt = Math.Clamp(ConeAngle, 0f, 89f) * MathUtil.Deg2Rad * r;
                dir = new Vector3(MathF.Cos(angle) * MathF.Sin(tilt), MathF.Sin(angle) * MathF.Sin(tilt), MathF.Cos(tilt));
                break;
            }
            default:
                offset = Vector3.Zero;
                dir = random.OnUnitSphere();
                break;
        }
    }

    private void EmitBursts()
    {
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= _time)
            Emit(_bursts[_nextBurst++].Count);
    }

    internal void Simulate(float dt, Vector3 gravity)
    {
        var g = gravity * GravityModifier;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter to the look; swap the last one in and look at this slot again.
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            float f = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1 + (EndSizeFactor - 1) * f);
            p.Color = FadeOverLifetime ? p.StartColor with { A = p.StartColor.A * (1 - f) } : p.StartColor;
        }

        if (_playing)
        {
            _time += dt;
            if (_time >= _duration)
            {
                // Finish this cycle's emission, then loop or stop.
                EmitByRate(dt - (_time - _duration));
                _time = _duration;
                EmitBursts();
                if (Looping)
                {
                    _time = 0;
                    _nextBurst = 0;
                    EmitBursts();
                }
                else _playing = false;
            }
            else
            {
                EmitByRate(dt);
                EmitBursts();
            }
        }

        if (!_playing && _awaitingStopAction && _count == 0)
        {
            _awaitingStopAction = false;
            switch (StopAction)
            {
                case ParticleStopAction.Destroy: Host.Objects.Destroy(SceneObject); break;
                case ParticleStopAction.Disable: SceneObject.SetActive(false); break;
            }
        }
    }

    private void EmitByRate(float dt)
    {
        if (EmissionRate <= 0 || dt <= 0) return;
        _emitDebt += EmissionRate * dt;
        int n = (int)_emitDebt;
        if (n <= 0) return;
        _emitDebt -= n;
        Emit(n);
    }

    // The particles' buffer is made when the system is created (with its level, or as a pooled copy is
    // built), at the size its template set, so switching it on in play makes nothing.
    protected internal override void OnCreated()
    {
        if (_particles.Length == 0) _particles = new Particle[_maxParticles];
    }

    protected internal override void OnEnabled()
    {
        if (_particles.Length == 0) _particles = new Particle[_maxParticles];
        Host.GetSystem<ParticleSystemWorld>().Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisabled()
    {
        Host.TryGetSystem<ParticleSystemWorld>()?.Remove(this);
        _playing = false;
    }
}
