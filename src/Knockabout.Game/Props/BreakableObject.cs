using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Physics.Events;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;

namespace Knockabout.Game.Props;

/// <summary>
/// A prop that shatters when something meets it faster than <see cref="durability"/> (a speed, not its
/// square), or when tapped where <see cref="mouseClickDestroy"/> allows: its "object" child goes, a copy of
/// <see cref="fragments"/> takes its place, and the pieces are thrown apart, lose their colliders, and are
/// removed with the prop (or stay for good when <see cref="waitForDestroy"/> is 0 or less).
/// </summary>
public sealed class BreakableObject : Component, IContactHandler, ITapHandler
{
    public const string ObjectChild = "object";
    public const string FragmentsChild = "fragments";

    /// <summary>The broken version: a copy holds a direct child "fragments" whose children are the pieces.</summary>
    public Template? fragments;

    public float waitForRemoveCollider = 1f;
    public float waitForRemoveRigid = 10f;
    public float waitForDestroy = 2f;
    public float explosiveForce = 350f;
    public float durability = 5f;
    public Template? breakParticles;
    public bool mouseClickDestroy;

    /// <summary>The spawned broken copy.</summary>
    public SceneObject? fragmentd;

    public bool broken;

    /// <summary>The copy's "fragments" child, parent of the pieces.</summary>
    public SceneObject? frags;

    public List<AudioClip> breakSounds = new();

    // Its broken copy and its dust are built with the level, switched off, and handed out when it breaks
    // (by Spawn), so a break in play builds no objects: building them then cost about 40 KB.
    protected override void OnLevelStart()
    {
        if (fragments is not null) Host.Objects.Prebuild(fragments, 1);
        if (breakParticles is not null) Host.Objects.Prebuild(breakParticles, 1);
    }

    public void OnContactBegin(in ContactReport contact)
    {
        if (contact.RelativeSpeed > durability) triggerBreak();
    }

    public void OnTapped()
    {
        if (mouseClickDestroy) triggerBreak();
    }

    public void triggerBreak()
    {
        var model = Transform.Find(ObjectChild);
        if (model is not null) Destroy(model.SceneObject);
        var collider = SceneObject.GetComponent<Collider>();
        if (collider is not null) Host.Objects.Destroy(collider);
        var body = SceneObject.GetComponent<RigidBody>();
        if (body is not null) Host.Objects.Destroy(body);
        StartSequence(breakObject());
    }

    public IEnumerator<Wait> breakObject()
    {
        if (broken) yield break;
        var source = SceneObject.GetComponent<AudioSource>();
        if (source is not null && breakSounds.Count > 0) source.PlayOneShot(GetSound());
        broken = true;

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (breakParticles is not null)
        {
            var dust = Host.Objects.Spawn(breakParticles, position, rotation);
            var system = dust.GetComponentInChildren<ParticleSystem>();
            Destroy(dust, system?.Duration ?? 1f);
        }

        if (fragments is not null)
        {
            fragmentd = Host.Objects.Spawn(fragments, position, rotation);
            fragmentd.Transform.LocalScale = Transform.LocalScale;
            frags = fragmentd.Transform.Find(FragmentsChild)?.SceneObject;
            if (frags is not null)
            {
                var random = Host.Random;
                var pieces = frags.Transform.Children;
                for (int i = 0; i < pieces.Count; i++)
                {
                    var rb = pieces[i].SceneObject.GetComponent<RigidBody>();
                    if (rb is null) continue;
                    rb.AddForce(RandomVector(random), ForceMode.Force);
                    rb.AddTorque(RandomVector(random), ForceMode.Force);
                }
            }
        }

        StartSequence(removeColliders());
        StartSequence(removeRigids());

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetActive(false);
        if (waitForDestroy > 0)
        {
            yield return Wait.ForSeconds(waitForDestroy);
            if (fragmentd is not null) Destroy(fragmentd);
            Destroy(SceneObject);
        }
        else
        {
            // The pieces stay in the level for good; only the emptied prop goes.
            yield return Wait.ForSeconds(1f);
            Destroy(SceneObject);
        }
    }

    private Vector3 RandomVector(Knockabout.Engine.Services.GameRandom random)
    {
        float x = random.Range(-explosiveForce, explosiveForce);
        float y = random.Range(-explosiveForce, explosiveForce);
        float z = random.Range(-explosiveForce, explosiveForce);
        return new Vector3(x, y, z);
    }

    public IEnumerator<Wait> removeColliders()
    {
        if (waitForRemoveCollider <= 0) yield break;
        yield return Wait.ForSeconds(waitForRemoveCollider);
        if (frags is null) yield break;
        var pieces = frags.Transform.Children;
        for (int i = 0; i < pieces.Count; i++)
        {
            var c = pieces[i].SceneObject.GetComponent<Collider>();
            if (c is not null) c.Enabled = false;
        }
    }

    public IEnumerator<Wait> removeRigids()
    {
        if (waitForRemoveRigid <= 0 || waitForRemoveRigid == waitForDestroy) yield break;
        yield return Wait.ForSeconds(waitForRemoveRigid);
        if (frags is null) yield break;
        var pieces = frags.Transform.Children;
        for (int i = 0; i < pieces.Count; i++)
        {
            var rb = pieces[i].SceneObject.GetComponent<RigidBody>();
            if (rb is not null) rb.IsKinematic = true;
        }
    }

    /// <summary>A uniformly random clip of <see cref="breakSounds"/>.</summary>
    public AudioClip GetSound() => breakSounds[Host.Random.Range(0, breakSounds.Count)];
}
