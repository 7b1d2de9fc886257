using Knockabout.Engine.Audio;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The whoosh of a throw: listens to every <see cref="WeaponShooter"/> of the level and plays one of
/// <see cref="sounds"/> on <see cref="source"/> for each thrown copy. The clips take turns rather than
/// drawing from the game's random numbers, so a seeded play throws exactly as it did without sound.
/// </summary>
public sealed class ThrowSounds : Component
{
    public List<AudioClip> sounds = new();
    public AudioSource? source;
    public float volume = 1f;

    private readonly List<WeaponShooter> _shooters = new();
    private int _next;

    protected override void OnLevelStart()
    {
        foreach (var shooter in Host.Objects.FindAll<WeaponShooter>(includeInactive: true))
        {
            shooter.Thrown += OnThrown;
            _shooters.Add(shooter);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var shooter in _shooters) shooter.Thrown -= OnThrown;
        _shooters.Clear();
    }

    private void OnThrown(SceneObject copy)
    {
        if (sounds.Count == 0 || source is null || !source.IsActiveAndEnabled) return;
        source.PlayOneShot(sounds[_next], volume);
        _next = (_next + 1) % sounds.Count;
    }
}
