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

    /// <summary>A uniformly random clip of the pack.</summary>
    public AudioClip GetSound()
    {
        var random = GameHost.Current?.Random ?? throw new InvalidOperationException("no run is active");
        return sounds[random.Range(0, sounds.Count)];
    }
}
