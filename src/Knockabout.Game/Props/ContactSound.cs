using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>
/// The clatter shared by the noisy props: a contact while the prop itself moves faster than
/// <see cref="speedToPlay"/> (squared) plays one clip of <see cref="packSound"/>, then the prop stays quiet
/// for <see cref="emitDelay"/> seconds. The speed is the shared contact trigger's: the prop's own as it
/// came in, before the step took the blow out of it (a prop that struck a wall is nearly still after it).
/// </summary>
public abstract class ContactSound : Component
{
    public AudioSource? source;
    public SoundPack? packSound;
    public float emitDelay = 0.5f;
    public bool bPlay;
    public float speedToPlay = 0.5f;

    /// <summary>The contact trigger on the prop's own velocity at the touch.</summary>
    protected void OnKnocked(in ContactReport contact)
    {
        if (Weapons.ContactTrigger.Counts(ref bPlay, speedToPlay, contact)) StartSequence(StartPlay());
    }

    private Cooldown? _play;

    /// <summary>Plays a clip, then keeps the prop quiet for <see cref="emitDelay"/>; one sequence reused for every knock.</summary>
    public IEnumerator<Wait> StartPlay() => (_play ??= new Cooldown(
        () => { if (source is not null && packSound is { sounds.Count: > 0 }) source.PlayOneShot(GetSound()); },
        () => emitDelay,
        () => bPlay = false)).Restart();

    public AudioClip? GetSound() => packSound?.GetSound(Host.Random, Host.Log);
}
