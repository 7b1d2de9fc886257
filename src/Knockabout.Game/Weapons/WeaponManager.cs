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
        if (IsWeapon(saved))
        {
            SetWeapon(saved);
            return;
        }
        // A damaged store (or a catalogue that lost a weapon): play on with the first weapon, but keep
        // the saved choice as it is until the player picks another, so nothing is lost by looking.
        Host.Log.Warning($"Saved weapon {saved} is not among this level's {weapon.Count} weapons; throwing weapon 0");
        if (weapon.Count > 0 && shooter is not null) shooter.ball = weapon[0];
    }

    /// <summary>Makes <paramref name="id"/> the current weapon; an id with no template is refused and changes nothing.</summary>
    public void SetWeapon(int id)
    {
        if (!IsWeapon(id))
        {
            Host.Log.Warning($"Weapon {id} is not among this level's {weapon.Count} weapons; the current weapon stays {BossGame.currentWeaponID}");
            return;
        }
        BossGame.currentWeaponID = id;
        if (shooter is not null) shooter.ball = weapon[id];
    }

    /// <summary>
    /// The item id of the weapon the shooter throws; -1 when it has none. Usually the game state's current
    /// weapon, but a weapon given for one run (the command line's) is armed without being saved.
    /// </summary>
    public int ArmedWeapon => shooter?.ball is { } ball ? weapon.IndexOf(ball) : -1;

    private bool IsWeapon(int id) => id >= 0 && id < weapon.Count;
}
