using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Water;
using Knockabout.Game.Core;
using Knockabout.Game.Hazards;

namespace Knockabout.Content.Kit;

/// <summary>A level's sea: the water volume the detectors and floating bodies share, its drawn surface, and its splashes.</summary>
public static class WaterKit
{
    /// <summary>Splashes a sea keeps for reuse: enough for the boss's every part and a few more at once.</summary>
    public const int SplashesKept = 24;

    public static WaterVolume Sea(GameHost host, Transform parent, Vector3 surfaceCentre, Vector2 size, float depth,
        AudioMixerGroup? outdoor, Func<float, float, float>? floor, Color deep, Color shallow)
    {
        var water = WaterVolume.Create(host, "Sea", surfaceCentre, size, depth, parent);
        water.WaveHeight = 0.3f;
        water.WaveLength = 10f;
        var surface = water.SceneObject.AddComponent(new WaterSurface { Resolution = 56, FloorHeight = floor, DeepColor = deep, ShallowColor = shallow });
        _ = surface;
        var src = water.SceneObject.AddComponent<AudioSource>();
        SoundObjectSettings.SetSoundObjectParams(src);
        // Heard from the whole bay: the volume's centre is far from where things fall in.
        src.SpatialBlend = 0.3f;
        src.MaxDistance = 200;
        src.OutputGroup = outdoor;
        // Splashes kept and played again: a ragdoll splashes once per part, and the shark keeps throwing things up.
        water.SceneObject.AddComponent(new WaterTrigger { source = src, particle = HazardEffects.KeptSplash, poolSize = SplashesKept, packSound = new SoundPack(SoundClips.Of(PropSounds.Splashes)) });
        return water;
    }

    /// <summary>Routes the splashes into a level's outdoor group (the sea may be built before the level's kit).</summary>
    public static void Route(WaterVolume water, AudioMixerGroup outdoor)
    {
        foreach (var src in water.SceneObject.GetComponents<AudioSource>()) src.OutputGroup = outdoor;
    }

    /// <summary>Floats every body part of the boss in the water.</summary>
    public static void FloatBoss(BossParts boss, WaterVolume water, float buoyancy = 1.35f)
    {
        foreach (var part in boss.Ragdoll.Parts)
            part.SceneObject.AddComponent(new Buoyancy { water = water, buoyancy = buoyancy, drag = 1.8f, samplesPerAxis = 2 });
    }
}
