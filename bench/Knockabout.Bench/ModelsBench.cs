/*
 * Puts three benchmarks into the harness's registry as the assembly loads, so no other code has to
 * call them. Each builds its own GameHost with a fixed population, runs it for some frames first,
 * then gives Measure a lambda that advances one 1/60 s frame. Time and allocated bytes come from
 * separate passes over the same host, so the second pass carries on from the state the first one
 * left.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Particles;
using Knockabout.Engine.UI;

namespace Knockabout.Bench;

/// <summary>Steady-frame cost and allocation of the particle, audio and UI models.</summary>
public static class ModelsBench
{
    [ModuleInitializer]
    internal static void Register()
    {
        BenchRegistry.All.Add(new Bench("particles", Particles));
        BenchRegistry.All.Add(new Bench("audio-mix", AudioMix));
        BenchRegistry.All.Add(new Bench("ui-frame", UIFrame));
    }

    private static void Particles()
    {
        var host = new GameHost();
        for (int i = 0; i < 8; i++)
        {
            var o = host.Objects.Create($"fx{i}");
            o.Transform.Position = new Vector3(i, 0, 0);
            // Emission alone settles at 200 a second × 2 s = 400 live particles a system; with the
            // burst of 20 that is 420, so the cap of 500 does not cut the load.
            var ps = o.AddComponent(new ParticleSystem { MaxParticles = 500, EmissionRate = 200, StartLifetime = 2f, GravityModifier = 1 });
            ps.AddBurst(0.5f, 20);
        }
        host.RunFrames(300); // fill up to the steady count
        var world = host.GetSystem<ParticleSystemWorld>();
        Console.WriteLine($"live particles: {world.TotalParticles}");
        // Measure runs 61 warm-up frames and then nine runs of 600, and returns nanoseconds;
        // dividing by 1000 gives microseconds.
        Console.WriteLine($"frame with 8 systems: {Measure.NanosPerCall(() => host.RunFrame(1 / 60.0), 600) / 1000:0.0} µs");
        Console.WriteLine($"bytes allocated per frame: {Measure.BytesPerCall(() => host.RunFrame(1 / 60.0), 600):0.##}");
    }

    private static void AudioMix()
    {
        var host = new GameHost();
        var mixer = new AudioMixer("Main", host.Log);
        var group = mixer.AddGroup("Outdoor", "OutdoorV");
        host.Objects.Create("ears").AddComponent<AudioListener>();
        var clip = AudioClip.Silence("loop", 1f);
        for (int i = 0; i < 32; i++)
        {
            var o = host.Objects.Create($"src{i}");
            // The sources span x from -16 to 15 at z 5, at most about 16.8 from the origin, which
            // is inside the MaxDistance of 20 below.
            o.Transform.Position = new Vector3(i - 16, 0, 5);
            // Looping matters: the clip lasts one second, and the measurement runs for thousands
            // of frames.
            o.AddComponent(new AudioSource { Clip = clip, Loop = true, SpatialBlend = 1, Rolloff = AudioRolloff.Linear, MaxDistance = 20, OutputGroup = group });
        }
        host.RunFrames(10);
        Console.WriteLine($"frame with 32 looping voices: {Measure.NanosPerCall(() => host.RunFrame(1 / 60.0), 600) / 1000:0.0} µs");
        Console.WriteLine($"bytes allocated per frame: {Measure.BytesPerCall(() => host.RunFrame(1 / 60.0), 600):0.##}");
    }

    private static void UIFrame()
    {
        var input = new Knockabout.Engine.Input.ScriptedInput();
        var host = new GameHost(new HostOptions { Input = input });
        var root = host.Objects.Create("Canvas");
        root.AddComponent(new Canvas());
        root.AddComponent<UIRect>();
        for (int w = 0; w < 6; w++)
        {
            var window = host.Objects.Create($"window{w}", root.Transform);
            // Only the first window stays in place; the others sit 1000 units off, clear of its
            // 400-unit height.
            window.AddComponent(new UIRect { SizeDelta = new Vector2(600, 400), AnchoredPosition = new Vector2(0, w == 0 ? 0 : 1000) });
            window.AddComponent(new CanvasGroup());
            window.AddComponent(new Image());
            for (int b = 0; b < 6; b++)
            {
                var button = host.Objects.Create($"button{b}", window.Transform);
                // Offsets run from 150 down to -150 in steps of 60, leaving 20 units between
                // buttons 40 high.
                button.AddComponent(new UIRect { SizeDelta = new Vector2(160, 40), AnchoredPosition = new Vector2(0, 150 - b * 60), Rotation = b });
                button.AddComponent(new Image());
                button.AddComponent<Button>().OnClick.AddListener(static () => { });
                var label = host.Objects.Create("label", button.Transform);
                label.AddComponent(new UIRect()).Stretch();
                label.AddComponent(new Text { Value = $"Button {b}" });
            }
        }
        // The pointer rests over a button: hover states are worked every frame.
        input.MovePointer(1, new Vector2(640, 210));
        var ui = host.GetSystem<UISystem>();
        host.RunFrames(10);
        // The tree holds 42 images and 36 texts, 78 graphics to compare this count with.
        Console.WriteLine($"graphics in the draw list: {ui.DrawList.Count}");
        // Reading DrawList inside the lambda puts the getter's own work into the figure.
        Console.WriteLine($"frame with the UI laid out and hit-tested: {Measure.NanosPerCall(() => { host.RunFrame(1 / 60.0); _ = ui.DrawList; }, 2000) / 1000:0.0} µs");
        Console.WriteLine($"bytes allocated per frame: {Measure.BytesPerCall(() => { host.RunFrame(1 / 60.0); _ = ui.DrawList; }, 2000):0.##}");
    }
}
