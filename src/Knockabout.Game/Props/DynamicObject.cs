using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Events;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>
/// A prop that stands frozen until a body moving faster than <see cref="speedToBreak"/> (squared) strikes
/// it; from then on it moves freely for good, and clatters when it is knocked about.
/// </summary>
public sealed class DynamicObject : ContactSound, IContactHandler
{
    public bool isBroken;
    public float speedToBreak = 5f;

    private RigidBody? _frozen;

    protected override void OnCreated()
    {
        _frozen = SceneObject.GetComponent<RigidBody>();
        if (_frozen is not null) _frozen.IsKinematic = true;
        source = SceneObject.GetComponent<AudioSource>();
        if (source is not null) SoundObjectSettings.SetSoundObjectParams(source);
    }

    public void OnContactBegin(in ContactReport contact)
    {
        if (!isBroken && Struck.StrikeSpeed(contact) is { } speed && speed > speedToBreak)
        {
            isBroken = true;
            if (_frozen is not null) _frozen.IsKinematic = false;
        }
        OnKnocked(contact);
    }
}
