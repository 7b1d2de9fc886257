using Knockabout.Engine;
using Knockabout.Engine.Audio;

namespace Knockabout.Game.Core;

/// <summary>A set of clips of one kind of sound; each use picks one at random.</summary>
public sealed class SoundPack
{
    public SoundPack()
    {
    }

    public SoundPack(IEnumerable<AudioClip> clips) => sounds.AddRange(clips);

    public List<AudioClip> sounds = new();

    /// <summary>A uniformly random clip of the pack; null (and an error line) when the pack is empty.</summary>
    public AudioClip? GetSound()
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no run is active");
        if (sounds.Count > 0) return sounds[host.Random.Range(0, sounds.Count)];
        // A content fault: whatever wanted the sound carries on silent.
        host.Log.Error("SoundPack.sounds is empty; a pack must hold at least one clip");
        return null;
    }
}
