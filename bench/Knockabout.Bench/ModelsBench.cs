using System.Numerics;
using System.Runtime.CompilerServices;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Particles;

namespace Knockabout.Bench;

/// <summary>Steady-frame cost and allocation of the particle, audio and UI models.</summary>
public static class ModelsBench
{
    [ModuleInitializer]
    internal static void Register()
    {
        BenchRegistry.All.Add(new Bench("particles", Particles));
        BenchRegistry.All.Add(new Bench("audio-mix", AudioMix));
    }

    private static void Particles()
    {
        var host = new GameHost();
        for (int i = 0; i < 8; i++)
        {
            var o = host.Objects.Create($"fx{i}");
            o.Transform.Position = new Vector3(i, 0, 0);
            var ps = o.AddComponent(new ParticleSystem { MaxParticles = 500, EmissionRate = 200, StartLifetime = 2f, GravityModifier = 1 });
            ps.AddBurst(0.5f, 20);
        }
        host.RunFrames(300); // fill up to the steady count
        var world = host.GetSystem<ParticleSystemWorld>();
        Console.WriteLine($"live particles: {world.TotalParticles}");
        Console.WriteLine($"frame with 8 systems: {Measure.NanosPerCall(() => host.RunFrame(1 / 60.0), 600) / 1000:0.0} µs");
        Console.WriteLine($"bytes allocated per frame: {Measure.BytesPerCall(() => host.RunFrame(1 / 60.0), 600):0.##}");
    }

    private static void AudioMix()
    {
        var host = new GameHost();
        var mixer = new AudioMixer("Main");
        var group = mixer.AddGroup("Outdoor", "OutdoorV");
        host.Objects.Create("ears").AddComponent<AudioListener>();
        var clip = AudioClip.Silence("loop", 1f);
        for (int i = 0; i < 32; i++)
        {
            var o = host.Objects.Create($"src{i}");
            o.Transform.Position = new Vector3(i - 16, 0, 5);
            o.AddComponent(new AudioSource { Clip = clip, Loop = true, SpatialBlend = 1, Rolloff = AudioRolloff.Linear, MaxDistance = 20, OutputGroup = group });
        }
        host.RunFrames(10);
        Console.WriteLine($"frame with 32 looping voices: {Measure.NanosPerCall(() => host.RunFrame(1 / 60.0), 600) / 1000:0.0} µs");
        Console.WriteLine($"bytes allocated per frame: {Measure.BytesPerCall(() => host.RunFrame(1 / 60.0), 600):0.##}");
    }
}
