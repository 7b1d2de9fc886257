using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;
using Knockabout.Game.Props;

namespace Knockabout.Game.Hazards;

/// <summary>
/// A street fixture that a fast body strikes loose (<see cref="speedToBreak"/>, squared, of the striking
/// body): it tumbles free, makes a breaking noise, releases its effect and is gone two seconds later.
/// </summary>
public abstract class BreakableFixture : Component, IContactHandler
{
    public const float RemoveDelay = 2f;

    public bool isBroken;
    public float speedToBreak;
    public List<AudioClip> breakSounds = new();
    public AudioSource? source;

    /// <summary>What the fixture lets out when it breaks.</summary>
    protected abstract Template? Released { get; }

    // What it lets out is built as the level loads and handed out by Spawn at the break, so a break in play
    // builds nothing (the gas plate's fire cost about 60 KB built then).
    protected override void OnLevelStart()
    {
        if (Released is { } effect) Host.Objects.Prebuild(effect, 1);
    }

    public void OnContactBegin(in ContactReport contact)
    {
        if (isBroken) return;
        if (Struck.StrikeSpeed(contact) is { } speed && speed > speedToBreak) OnBreak();
    }

    public void OnBreak()
    {
        isBroken = true;
        var body = SceneObject.GetComponent<RigidBody>();
        if (body is not null) body.IsKinematic = false;
        if (source is not null && breakSounds.Count > 0) source.PlayOneShot(breakSounds[Host.Random.Range(0, breakSounds.Count)]);
        if (Released is { } effect) Host.Objects.Spawn(effect, Transform.Position, System.Numerics.Quaternion.Identity);
        Destroy(SceneObject, RemoveDelay);
    }
}
