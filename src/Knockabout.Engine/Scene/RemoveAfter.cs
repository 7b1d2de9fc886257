namespace Knockabout.Engine.Scene;

/// <summary>
/// Removes its object a while after the object starts (its level start), not after it was built: a copy
/// built ahead (<see cref="ObjectWorld.Prebuild"/>) and handed out later still lasts its whole time.
/// </summary>
public sealed class RemoveAfter : Component
{
    /// <summary>Seconds of game time from the start to the removal.</summary>
    public float Seconds;

    protected internal override void OnLevelStart() => Host.Objects.Destroy(SceneObject, Seconds);
}
