using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera. Positional voices are heard from its position and
/// panned along its right axis. With no enabled listener, voices are heard from the world origin.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnabled() => Host.GetSystem<AudioSystem>().AddListener(this);

    protected internal override void OnDisabled() => Host.GetSystem<AudioSystem>().RemoveListener(this);
}
