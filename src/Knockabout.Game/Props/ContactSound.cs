using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>
/// The clatter shared by the noisy props: a contact while the prop itself moves faster than
/// <see cref="speedToPlay"/> (squared) plays one clip of <see cref="packSound"/>, then the prop stays quiet
/// for <see cref="emitDelay"/> seconds.
/// </summary>
public abstract class ContactSound : Component
{
    public AudioSource? source;
    public SoundPack? packSound;
    public float emitDelay = 0.5f;
    public bool bPlay;
    public float speedToPlay = 0.5f;

    private RigidBody? _body;

    /// <summary>The contact trigger on the prop's own velocity.</summary>
    protected void OnKnocked()
    {
        var body = _body ??= SceneObject.GetComponent<RigidBody>();
        if (bPlay || body is null) return;
        if (body.Velocity.LengthSquared() > speedToPlay)
        {
            bPlay = true;
            StartSequence(StartPlay());
        }
    }

    public IEnumerator<Wait> StartPlay()
    {
        if (source is not null && packSound is { sounds.Count: > 0 }) source.PlayOneShot(GetSound());
        yield return Wait.ForSeconds(emitDelay);
        bPlay = false;
    }

    public AudioClip? GetSound() => packSound?.GetSound(Host.Random, Host.Log);
}
