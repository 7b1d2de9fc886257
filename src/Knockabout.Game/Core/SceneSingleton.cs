using Knockabout.Engine.Scene;

namespace Knockabout.Game.Core;

/// <summary>
/// A component of which each level has exactly one, reached through <see cref="Instance"/>. The newest
/// one made is the instance; once it is destroyed <see cref="Instance"/> answers null until the next
/// level makes another, and a new run starts with none.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private static T? _instance;

    static SceneSingleton()
    {
        GameStatics.Register(static () => _instance = null);
    }

    protected SceneSingleton()
    {
        // Recorded as soon as it exists, so components created in the same build find it whatever
        // order their created steps run in, and whether or not a subclass calls the base hooks.
        _instance = (T)this;
    }

    /// <summary>The level's one instance; null when there is none or it has been destroyed.</summary>
    public static T? Instance
    {
        get
        {
            var i = _instance;
            return i is not null && i.IsAlive ? i : null;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
