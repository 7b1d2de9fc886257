using Knockabout.Engine.Input;
using Knockabout.Engine.Scene;
using Knockabout.Game.Core;

namespace Knockabout.Game.Weapons;

/// <summary>
/// Keys 1 to 8 in play equip the weapon at that position of the catalogue, if the player owns it (the
/// first weapon, which every player starts with, always); the controller's shoulder buttons step to the
/// next or the previous weapon owned, round the catalogue.
/// </summary>
public sealed class WeaponHotkeys : Component
{
    public const int KeyCount = 8;

    private static readonly Key[] Keys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8];

    public WeaponManager? manager;

    protected override void OnLevelStart() => manager ??= Host.Objects.FindFirst<WeaponManager>(includeInactive: true);

    protected override void OnFrame()
    {
        if (!BossGame.bCanShoot || manager is null) return;
        var inventory = Inventory.instance;
        var weapons = inventory?.itemsBD?.itemsList;
        if (weapons is null) return;
        var input = Host.Input;
        for (int k = 0; k < KeyCount && k < weapons.Count; k++)
        {
            if (!input.GetKeyDown(Keys[k])) continue;
            int id = weapons[k].itemID;
            if ((id == 0 || inventory!.isHaveItem(id)) && id < manager.weapon.Count) manager.SetWeapon(id);
        }
        int step = InputActions.Pressed(input, GameAction.NextWeapon) ? 1 : InputActions.Pressed(input, GameAction.PreviousWeapon) ? -1 : 0;
        if (step == 0) return;
        int at = weapons.FindIndex(w => w.itemID == BossGame.currentWeaponID);
        for (int tried = 1; tried <= weapons.Count; tried++)
        {
            int k = (((at < 0 ? 0 : at) + step * tried) % weapons.Count + weapons.Count) % weapons.Count;
            int id = weapons[k].itemID;
            if ((id == 0 || inventory!.isHaveItem(id)) && id < manager.weapon.Count)
            {
                if (id != BossGame.currentWeaponID) manager.SetWeapon(id);
                return;
            }
        }
    }
}
