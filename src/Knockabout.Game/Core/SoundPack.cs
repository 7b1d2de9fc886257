using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;

namespace Knockabout.Game.Core;

/// <summary>A set of clips of one kind of sound; each use picks one at random.</summary>
public sealed class SoundPack
{
    public SoundPack()
    {
    }

    public SoundPack(IEnumerable<AudioClip> clips) => sounds.AddRange(clips);

    public List<AudioClip> sounds = new();

    /// <summary>
    /// A uniformly random clip of the pack, drawn from the run of the component that plays it (a replay
    /// repeats only if every draw comes from its own run); null (and an error line) when the pack is empty.
    /// </summary>
    public AudioClip? GetSound(GameRandom random, Log log)
    {
        if (sounds.Count > 0) return sounds[random.Range(0, sounds.Count)];
        // A content fault: whatever wanted the sound carries on silent.
        log.Error("SoundPack.sounds is empty; a pack must hold at least one clip");
        return null;
    }
}
