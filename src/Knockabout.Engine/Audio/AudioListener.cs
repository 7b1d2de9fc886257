using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera. Positional voices are heard from its position and
/// panned along its right axis. With no enabled listener, voices are heard from the world origin.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>
    /// The master volume of the current run (<see cref="AudioSystem.MasterVolume"/>); 1 when no run exists.
    /// Code that has its host should use the system's property: this one follows <see cref="GameHost.Current"/>.
    /// </summary>
    public static float Volume
    {
        get => GameHost.Current?.GetSystem<AudioSystem>().MasterVolume ?? 1f;
        set
        {
            if (GameHost.Current is { } host) host.GetSystem<AudioSystem>().MasterVolume = value;
        }
    }

    protected internal override void OnEnabled() => Host.GetSystem<AudioSystem>().AddListener(this);

    protected internal override void OnDisabled() => Host.GetSystem<AudioSystem>().RemoveListener(this);
}
