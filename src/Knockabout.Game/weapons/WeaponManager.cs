using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Weapons;

/// <summary>Keeps the current weapon: its item id in the game state and its template in the shooter.</summary>
public sealed class WeaponManager : Component
{
    /// <summary>Weapon templates by item id.</summary>
    public List<Template> weapon = new();

    public WeaponShooter? shooter;

    protected override void OnCreated() => SetWeapon(BossGame.currentWeaponID);

    public void SetWeapon(int id)
    {
        BossGame.currentWeaponID = id;
        if (shooter is not null) shooter.ball = weapon[id];
    }
}
