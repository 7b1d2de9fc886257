using Knockabout.Engine.Audio;

namespace Knockabout.Game.Core;

/// <summary>The shared set-up of every sounding object of a level: positional, fading out by 20 m, in the outdoor group.</summary>
public static class SoundObjectSettings
{
    public static float spatialBlend = 1f;
    public static float maxDistance = 20f;

    public static void SetSoundObjectParams(AudioSource source)
    {
        source.SpatialBlend = spatialBlend;
        source.PlayOnAwake = false;
        source.Rolloff = AudioRolloff.Linear;
        source.MaxDistance = maxDistance;
        source.OutputGroup = SoundManager.Instance?.outdoor;
    }
}
