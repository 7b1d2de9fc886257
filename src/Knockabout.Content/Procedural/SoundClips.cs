/*
 * Caches one AudioClip per SynthSound, so everything that plays a sound shares its clip.
 */
using Knockabout.Engine.Audio;

namespace Knockabout.Content.Procedural;

/// <summary>The engine's clips of the generated sounds, one clip per sound, made once and shared.</summary>
public static class SoundClips
{
    /// <summary>
    /// Keys compare by reference: two separate sounds with equal contents get a clip each.
    /// </summary>
    private static readonly Dictionary<SynthSound, AudioClip> Clips = new(ReferenceEqualityComparer.Instance);
    private static readonly Lock Gate = new();

    public static AudioClip Of(SynthSound sound)
    {
        // Lookup and insertion share the lock, so threads racing for a new sound get one clip.
        lock (Gate)
        {
            if (!Clips.TryGetValue(sound, out var clip))
                Clips[sound] = clip = new AudioClip(sound.Name, sound.Samples, sound.SampleRate);
            return clip;
        }
    }

    public static AudioClip[] Of(IReadOnlyList<SynthSound> pack)
    {
        var list = new AudioClip[pack.Count];
        for (int i = 0; i < list.Length; i++) list[i] = Of(pack[i]);
        return list;
    }
}
