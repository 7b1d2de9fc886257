using Knockabout.Engine.Particles;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Boss;

/// <summary>Jumps to each hit body part and bursts blood particles there, more for harder hits.</summary>
public sealed class BloodEmitter : Component
{
    /// <summary>The blood particles; they come out where this emitter is (put the system on its object).</summary>
    public ParticleSystem? particles;

    public int emission = 2;
    public float emissionImpulseAdd = 0.01f;
    public int maxEmission = 7;

    protected override void OnLevelStart() => NotificationsManager.Instance.AddListener(this, Notifications.OnHit);

    public void OnHit(CollisionBroadcaster comp)
    {
        var part = comp.Transform;
        Transform.SetPositionAndRotation(part.Position, part.Rotation);
        int count = ParticlesFor(comp.speed);
        // The player's comfort setting: a third of the drops, or none. (Drops are looks only: no play reads them.)
        count = PlayerSettings.Of(Host).Blood switch
        {
            BloodAmount.Off => 0,
            BloodAmount.Mild => (count + 2) / 3,
            _ => count,
        };
        if (count > 0) particles?.Emit(count);
    }

    /// <summary>Particles for a hit of this strength: the base plus the extra per unit, truncated, at most the cap.</summary>
    public int ParticlesFor(float hitStrength)
    {
        float n = MathF.Min(maxEmission, emission + emissionImpulseAdd * hitStrength);
        return n > 0 ? (int)n : 0;
    }
}
