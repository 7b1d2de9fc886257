using Knockabout.Engine.Audio;

namespace Knockabout.Game.Core;

/// <summary>The shared set-up of every sounding object of a level: positional, fading out by 20 m, in the outdoor group.</summary>
public static class SoundObjectSettings
{
    private const float DefaultSpatialBlend = 1f;
    private const float DefaultMaxDistance = 20f;

    public static float spatialBlend = DefaultSpatialBlend;
    public static float maxDistance = DefaultMaxDistance;

    /// <summary>Back to the shipped set-up: a level (or a test) may have changed them in the last run.</summary>
    internal static void ResetForNewRun()
    {
        spatialBlend = DefaultSpatialBlend;
        maxDistance = DefaultMaxDistance;
    }

    public static void SetSoundObjectParams(AudioSource source)
    {
        source.SpatialBlend = spatialBlend;
        source.PlayOnAwake = false;
        source.Rolloff = AudioRolloff.Linear;
        source.MaxDistance = maxDistance;
        source.OutputGroup = SoundManager.Instance?.outdoor;
    }
}
