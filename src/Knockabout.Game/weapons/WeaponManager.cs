using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Weapons;

/// <summary>Keeps the current weapon: its item id in the game state and its template in the shooter.</summary>
public sealed class WeaponManager : Component
{
    /// <summary>Weapon templates by item id.</summary>
    public List<Template> weapon = new();

    public WeaponShooter? shooter;

    protected override void OnCreated()
    {
        int saved = BossGame.currentWeaponID;
        if (saved < 0 || saved >= weapon.Count)
        {
            // A damaged store (or a catalogue that lost a weapon): play on with the first weapon.
            Host.Log.Warning($"Saved weapon {saved} is not among this level's {weapon.Count} weapons; throwing weapon 0");
            saved = 0;
        }
        SetWeapon(saved);
    }

    public void SetWeapon(int id)
    {
        BossGame.currentWeaponID = id;
        if (shooter is not null) shooter.ball = weapon[id];
    }
}
