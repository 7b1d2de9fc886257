/*
 * Plays a scripted game on a headless host and rebuilds its sound in one growing mono buffer, so
 * that loudness can be measured without an audio device. Run drives it all: its local Step
 * advances the host by one frame, mixes that frame's samples, and notes where hits and whooshes
 * begin and whether a one-shot was sounding. The buffer, the start lists and the per-frame flags
 * share one sample timeline, which the level helpers index once the play is over.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;

namespace Knockabout.Bench;

/// <summary>
/// sound-mix: the City played headless (the menu, then bricks thrown at the boss every 0.6 s, restarted
/// at each result), its voices rendered offline from the clips with the gains the engine gave them each
/// frame, as the device would mix them (mono). Prints the level of the street alone, of each hit (the
/// loudest 20 ms in the 100 ms after it starts), of the whooshes and of the menu music, in dB of full scale.
/// </summary>
public static class SoundMixBench
{
    /// <summary>
    /// 7200 frames are 120 s at 60 frames a second; with a try at throwing on every 36th frame that
    /// makes 200 tries.
    /// </summary>
    private const int PlayFrames = 60 * 120;

#pragma warning disable CA2255 // Registration is the harness's convention.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => BenchRegistry.All.Add(new Bench("sound-mix", Run));

    private static void Run()
    {
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Log = new Log(), Input = input, Store = new MemoryStore(), Seed = 1 });
        GameScenes.RegisterAll(host);
        var audio = host.GetSystem<AudioSystem>();
        var ui = host.GetSystem<UISystem>();
        int rate = 0;
        var mix = new List<float>();
        var hitStarts = new List<int>();
        var whooshStarts = new List<int>();
        var quiet = new List<bool>(); // per frame: only looping voices sound (the street or the music alone)
        var seen = new HashSet<int>();
        var random = new Random(3);

        void Step()
        {
            host.RunFrames(1);
            var voices = audio.Voices;
            // The first step settles the rate for good: that of the first voice's clip, or 44100
            // if no voice plays yet. It must stay fixed, because frame numbers are turned into
            // sample offsets with it; at 44100 a frame is 735 samples.
            if (rate == 0 && voices.Count > 0) rate = voices[0].Clip.SampleRate;
            if (rate == 0) rate = 44100;
            int n = rate / 60, at = mix.Count;
            for (int i = 0; i < n; i++) mix.Add(0);
            bool oneShots = false;
            foreach (var v in voices)
            {
                if (v.Clip is null) continue;
                if (v.IsOneShot) oneShots = true;
                // A voice lasts over many frames, but Add returns true only when its id is new, so
                // a start is logged once, at the first sample of that frame.
                if (seen.Add(v.Id))
                {
                    if (v.Clip.Name.StartsWith("Hit", StringComparison.Ordinal)) hitStarts.Add(at);
                    if (v.Clip.Name.StartsWith("Whoosh", StringComparison.Ordinal)) whooshStarts.Add(at);
                }
                var s = v.Clip.Samples;
                // Time, Gain and Pitch are read after the frame has run and held for all its
                // samples. Source positions are truncated: at pitch 1.5, i = 3 reads start + 4.
                int start = (int)(v.Time * rate);
                for (int i = 0; i < n; i++)
                {
                    int k = start + (int)(i * v.Pitch);
                    if (k >= s.Length)
                    {
                        // A one-shot that has run out adds nothing more to the frame; a loop
                        // wraps, so index 1005 in a clip of 1000 samples reads sample 5.
                        if (!v.Loop) break;
                        k %= s.Length;
                    }
                    mix[at + i] += s[k] * v.Gain;
                }
            }
            // One flag per step keeps quiet[f] in line with the samples from f * n on. A frame
            // with no voice at all counts as quiet too.
            quiet.Add(!oneShots);
        }

        BossGame.bFirst = false;
        host.Start(1);
        // 180 steps are 3 s of menu, so at 44100 menuEnd is 132300.
        for (int i = 0; i < 180; i++) Step();
        int menuEnd = mix.Count;
        ui.FindButtonByLabel("PLAY")!.Click();
        int frame = 0;
        while (frame++ < PlayFrames)
        {
            if (frame % 36 == 0)
            {
                if (BossGame.bCanShoot && BossPawn.Instance is { puppet: { } ragdoll } && Camera.Main(host) is { } camera)
                {
                    var target = ragdoll.Chest.WorldCenterOfMass + new Vector3((float)(random.NextDouble() - 0.5) * 0.3f, (float)(random.NextDouble() - 0.5) * 0.3f, 0);
                    var p = camera.WorldToScreenPoint(target, host.Input.ScreenSize);
                    // The tap is booked one frame ahead because the Step below has still to run
                    // that frame.
                    if (p.Z > 0) input.Tap(host.Time.FrameCount + 1, new Vector2(p.X, p.Y));
                }
                else ui.FindButtonByLabel("RESTART")?.Click();
            }
            Step();
        }

        int window = rate / 50;
        float Rms(int from, int count)
        {
            double sum = 0;
            int end = Math.Min(mix.Count, from + count);
            for (int i = from; i < end; i++) sum += mix[i] * mix[i];
            return end > from ? (float)Math.Sqrt(sum / (end - from)) : 0;
        }
        // The floor of 1e-6 turns silence into -120 dB instead of minus infinity.
        static float Db(float x) => 20 * MathF.Log10(MathF.Max(x, 1e-6f));
        float Loudest(int start)
        {
            float best = 0;
            // The windows overlap by half: at 44100 they hold 882 samples and start 441 apart, so
            // ten are tried, at offsets 0 to 3969.
            for (int o = 0; o < rate / 10; o += window / 2) best = MathF.Max(best, Rms(start + o, window));
            return best;
        }
        static float Median(List<float> xs)
        {
            if (xs.Count == 0) return float.NaN;
            // This reorders the caller's list. With an even count the upper of the two middle
            // values is returned.
            xs.Sort();
            return xs[xs.Count / 2];
        }

        int perFrame = rate / 60;
        var street = new List<float>();
        // Skips the first second of play: 180 menu frames + 60 makes 240 the first frame looked
        // at.
        for (int f = menuEnd / perFrame + 60; f < quiet.Count; f++)
            if (quiet[f]) street.Add(Db(Rms(f * perFrame, perFrame)));
        var hits = hitStarts.Where(s => s > menuEnd).Select(s => Db(Loudest(s))).ToList();
        var whooshes = whooshStarts.Select(s => Db(Loudest(s))).ToList();
        float streetDb = Median(street), hitDb = Median(hits);
        // Leaves out the first second of the menu, so 120 of its 180 frames, 2 s, are measured.
        float menuDb = Db(Rms(60 * perFrame, menuEnd - 60 * perFrame));
        Console.WriteLine($"menu music alone: {menuDb:0.0} dBFS (RMS over {(menuEnd - 60 * perFrame) / (float)rate:0.0} s of the main menu)");
        Console.WriteLine($"street alone: {streetDb:0.0} dBFS (median of {street.Count} frames with no one-shot sounding)");
        Console.WriteLine($"hits: {hits.Count}, median {hitDb:0.0} dBFS, quietest {(hits.Count > 0 ? hits.Min() : float.NaN):0.0}, loudest {(hits.Count > 0 ? hits.Max() : float.NaN):0.0}");
        Console.WriteLine($"whooshes: {whooshes.Count}, median {Median(whooshes):0.0} dBFS");
        Console.WriteLine($"a hit over the street: {hitDb - streetDb:0.0} dB (median)");
    }
}
