using Knockabout.Engine.Physics.Events;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>A movable prop that clatters when it is knocked (a barrel, a can).</summary>
public sealed class SoundEmitter : ContactSound, IContactHandler
{
    protected override void OnCreated()
    {
        if (source is not null) SoundObjectSettings.SetSoundObjectParams(source);
    }

    public void OnContactBegin(in ContactReport contact) => OnKnocked(contact);
}
