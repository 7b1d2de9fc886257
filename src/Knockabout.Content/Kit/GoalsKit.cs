using Knockabout.Engine;
using Knockabout.Engine.Physics;
using Knockabout.Game.Boss;
using Knockabout.Game.Goals;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Kit;

/// <summary>The level's goals and records: the tracker that judges each play against its row of the scene table.</summary>
public static class GoalsKit
{
    /// <summary>Adds the tracker of a boss level; a scene without goals in the table gets none.</summary>
    public static GoalTracker? Track(GameHost host, int sceneNumber, BossPawn boss, RigidBody pelvis, WeaponManager weapons)
    {
        var row = Levels.GameScenes.All.FirstOrDefault(r => r.Number == sceneNumber);
        if (row is null || row.Goals.Count == 0) return null;
        var tracker = new GoalTracker { level = row.Name, boss = boss, pelvis = pelvis, weapons = weapons };
        tracker.goals.AddRange(row.Goals);
        return host.Objects.Create("GoalTracker").AddComponent(tracker);
    }
}
