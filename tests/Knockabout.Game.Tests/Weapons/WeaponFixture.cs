using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>Counts the contacts its object starts.</summary>
internal sealed class ContactProbe : Component, IContactHandler
{
    public int Contacts;

    public void OnContactBegin(in ContactReport contact) => Contacts++;
}

/// <summary>
/// A weightless room with a wall, and a thrown weapon that can be knocked against it at an exact speed
/// as often as a test likes: the weapon is put back in front of the wall and sent in again each time.
/// </summary>
internal sealed class WeaponFixture
{
    public static readonly Vector3 Start = new(0, 0, -0.6f);

    public WeaponFixture(ulong seed = 1)
    {
        Host = new GameHost(new HostOptions { Seed = seed });
        Host.GetSystem<PhysicsWorld>().Gravity = Vector3.Zero;
        Host.Objects.BeginBuild();
        var wall = Host.Objects.Create("Wall");
        wall.Transform.Position = new Vector3(0, 0, 0.1f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 6, 0.2f);
    }

    public GameHost Host { get; }

    public NullAudioDevice Audio => Host.GetSystem<AudioSystem>().NullDevice!;

    public double Seconds => Host.Time.Time;

    public SceneObject? Weapon { get; private set; }

    private ContactProbe? _probe;

    /// <summary>Adds the weapon (a ball with a body and the given components) and ends the build.</summary>
    public SceneObject Build(Action<SceneObject>? more = null, Action<GameHost>? before = null)
    {
        before?.Invoke(Host);
        var w = Host.Objects.Create("Weapon");
        w.Transform.Position = Start;
        w.AddComponent<SphereCollider>().Radius = 0.1f;
        w.AddComponent(new RigidBody { Mass = 1f });
        _probe = w.AddComponent<ContactProbe>();
        more?.Invoke(w);
        Host.Objects.EndBuild();
        Weapon = w;
        return w;
    }

    public static AudioClip Clip(string name, float seconds = 0.01f) => new(name, new float[(int)(44100 * seconds)], 44100);

    /// <summary>Sends the weapon into the wall at this speed, lets the touch be reported, and takes it back.</summary>
    public void Knock(float speed)
    {
        var w = Weapon!;
        var body = w.GetComponent<RigidBody>()!;
        int before = _probe!.Contacts;
        body.Velocity = new Vector3(0, 0, speed);
        body.WakeUp();
        Assert.True(Host.RunUntil(() => !w.IsAlive || _probe.Contacts > before, 600), $"the weapon never reached the wall at {speed} m/s: at {w.Transform.Position}, moving {body.Velocity}, asleep {body.IsSleeping}");
        if (!w.IsAlive) return;
        w.Transform.Position = Start;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Host.RunFrames(1);
    }

    /// <summary>Runs until the game clock reads at least this many seconds.</summary>
    public void At(float seconds)
    {
        while (Host.Time.Time < seconds) Host.RunFrames(1);
    }
}
