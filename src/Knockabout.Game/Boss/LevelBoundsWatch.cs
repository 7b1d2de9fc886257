using System.Globalization;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Boss;

/// <summary>
/// The safety net of every boss level: once the boss's pelvis leaves the level (the box round its still
/// colliders, <see cref="margin"/> wider on every side) or stops being a number, the play ends as a fall
/// does: "OnBossFall" if he had not fallen yet, then "OnBossStop", and the log says where he was. A boss
/// falling past the world's edge would otherwise never come to rest, and the play would never end.
/// </summary>
public sealed class LevelBoundsWatch : Component
{
    /// <summary>The body watched, normally the pelvis.</summary>
    public RigidBody? body;

    /// <summary>How far beyond the still colliders the level reaches (m).</summary>
    public float margin = 25f;

    /// <summary>The level's box; found at the level's start from its still colliders unless set before.</summary>
    public Bounds? bounds;

    /// <summary>The play has ended (by this watch or by any other "OnBossStop").</summary>
    public bool ended;

    protected override void OnLevelStart()
    {
        NotificationsManager.Instance.AddListener(this, Notifications.OnBossStop);
        bounds ??= StillColliderBounds(margin);
    }

    /// <summary>The box round every still, solid collider of the scene, grown by <paramref name="grow"/>; null when there is none.</summary>
    public Bounds? StillColliderBounds(float grow)
    {
        Bounds? box = null;
        foreach (var c in Host.Objects.FindAll<Collider>())
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled || c.SceneObject.GetComponentInParent<RigidBody>() is not null) continue;
            var b = c.Bounds;
            if (!float.IsFinite(b.Min.X + b.Min.Y + b.Min.Z + b.Max.X + b.Max.Y + b.Max.Z)) continue;
            box = box is { } sofar ? sofar.Encapsulate(b) : b;
        }
        if (box is not { } found) return null;
        var g = new System.Numerics.Vector3(grow);
        return new Bounds(found.Min - g, found.Max + g);
    }

    protected override void OnFrame()
    {
        if (ended || body is null || !body.IsAlive || bounds is not { } box) return;
        var p = body.Transform.Position;
        bool finite = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
        if (finite && box.Contains(p)) return;
        ended = true;
        Host.Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Boss: '{body.SceneObject.Name}' left the level at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}); the play ends as a fall"));
        var hub = NotificationsManager.Instance;
        if (BossPawn.Instance is { IsAlive: true, falled: false } pawn)
        {
            hub.PostNotification(this, Notifications.OnBossFall);
            pawn.OnFallingDown();
        }
        hub.PostNotification(this, Notifications.OnBossStop);
    }

    public void OnBossStop() => ended = true;
}
