using Knockabout.Engine.Audio;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;

namespace Knockabout.Game.Hazards;

/// <summary>The fire of a broken gas plate: lifts what is in it for 7 s; its roar is not faded.</summary>
public sealed class FireExplosion : Lift
{
    /// <summary>Kept for content; the visible fire comes with the fire object itself.</summary>
    public Template? expFX;
    public AudioSource? source;
    public AudioClip? explosionSound;

    protected override void OnLevelStart() => StartSequence(actions());

    public IEnumerator<Wait> actions()
    {
        if (source is not null && explosionSound is not null) source.PlayOneShot(explosionSound);
        yield return Wait.ForSeconds(5f);
        yield return Wait.ForSeconds(2f);
        Destroy(SceneObject);
    }
}
