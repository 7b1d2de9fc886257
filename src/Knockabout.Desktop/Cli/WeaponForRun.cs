using Knockabout.Engine;
using Knockabout.Game.Weapons;

namespace Knockabout.Desktop.Cli;

/// <summary>
/// The weapon of --weapon: every level this run loads throws it. Only the shooter's template changes,
/// not the game state's current weapon, so nothing of it reaches the save.
/// </summary>
public static class WeaponForRun
{
    public static void Apply(GameHost host, int weaponId)
    {
        host.Scenes.SceneLoaded += (_, _) => Arm(host, weaponId);
        Arm(host, weaponId);
    }

    private static void Arm(GameHost host, int weaponId)
    {
        var manager = host.Objects.FindFirst<WeaponManager>();
        if (manager?.shooter is not { } shooter || weaponId < 0 || weaponId >= manager.weapon.Count) return;
        shooter.ball = manager.weapon[weaponId];
        host.Log.Info($"Weapon for this run: {shooter.ball.Name}");
    }
}
