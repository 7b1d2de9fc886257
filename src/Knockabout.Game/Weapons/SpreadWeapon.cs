using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;
using Knockabout.Game.Core;
using System.Numerics;

namespace Knockabout.Game.Weapons;

/// <summary>
/// A thrown weapon that lets things loose: each of its first <see cref="countsToSpread"/> hard knocks
/// scatters one copy of every template in <see cref="spreadObj"/> in random directions, and every hard
/// knock (at most one per <see cref="emitDelay"/>) makes its noise.
/// </summary>
public sealed class SpreadWeapon : Component, IContactHandler
{
    public AudioSource? source;
    public SoundPack? packSound;
    public float emitDelay = 0.5f;
    public bool bPlay;
    public float speedToPlay;
    public int countsToSpread;
    public int counter;
    public List<Template> spreadObj = new();
    public float powerForceToObjects;
    public float forceTor;

    /// <summary>Raised with each scattered copy (effects and tests listen).</summary>
    public event Action<SceneObject>? Spread;

    public void OnContactBegin(in ContactReport contact)
    {
        if (!ContactTrigger.Counts(ref bPlay, speedToPlay, contact)) return;
        if (counter < countsToSpread)
        {
            SpreadObjects();
            counter++;
        }
        StartSequence(StartPlay());
    }

    public void SpreadObjects()
    {
        for (int i = 0; i < spreadObj.Count; i++)
        {
            var copy = Host.Objects.Spawn(spreadObj[i], Transform.Position, Host.Random.Rotation());
            var body = copy.GetComponent<RigidBody>();
            if (body is not null)
            {
                body.AddForce(copy.Transform.Forward * powerForceToObjects, ForceMode.VelocityChange);
                body.AddTorque(RandomTorque() * forceTor, ForceMode.VelocityChange);
            }
            Spread?.Invoke(copy);
        }
    }

    /// <summary>Each of x, y, z (drawn in that order) a random integer in [−1, 1): −1 or 0, never +1.</summary>
    public Vector3 RandomTorque()
    {
        var r = Host.Random;
        float x = r.Range(-1, 1);
        float y = r.Range(-1, 1);
        float z = r.Range(-1, 1);
        return new Vector3(x, y, z);
    }

    public AudioClip? GetSound() => packSound?.GetSound(Host.Random, Host.Log);

    private Cooldown? _play;

    /// <summary>Plays a clip, then stays quiet for <see cref="emitDelay"/>; one sequence reused for every knock.</summary>
    public IEnumerator<Wait> StartPlay() => (_play ??= new Cooldown(() => source?.PlayOneShot(GetSound()), () => emitDelay, () => bPlay = false)).Restart();
}
