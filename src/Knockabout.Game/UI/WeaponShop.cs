using Knockabout.Game.Core;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.UI;

/// <summary>
/// The weapon showroom: the catalogue's weapons one at a time on their stands, the camera gliding to the
/// one on show as it turns. Its main button equips an owned weapon, buys one for its price or asks for a
/// video; every new weapon is revealed by the <see cref="WeaponBuyEffect"/> and equipped.
/// </summary>
public sealed class WeaponShop : ShowroomShop
{
    public List<ItemID> weaponList = new();
    public WeaponManager? manager;

    public WeaponShop() : base(rotateSpeed: 45f) { }

    protected override List<ItemID> Displays => weaponList;

    protected override void OnLevelStart()
    {
        // Levels build the weapon manager after the kit's shop; find it once here.
        manager ??= Host.Objects.FindFirst<WeaponManager>(includeInactive: true);
        ShowNameOf(currentItemID);
        UpdateSelectButton();
    }

    public void BuyItem() => Buy();

    protected override bool Owns(Inventory inventory, int id) => inventory.isHaveItem(id);

    protected override Item? ItemOf(Inventory inventory, int id) => inventory.GetItemByID(id);

    protected override void AddToInventory(Inventory inventory, int id) => inventory.AddItemToInventory(id);

    protected override string VideoText => "WATCH VIDEO";

    protected override void UseOwned()
    {
        manager?.SetWeapon(currentItemID);
        GUIManager.Instance?.SelectGameGUI();
    }

    protected override void Granted(int id) => manager?.SetWeapon(id);

    /// <summary>The name of the weapon on show and the key that equips it in play.</summary>
    protected override void ShowName() => ShowNameOf(currentItemID);

    private void ShowNameOf(int id)
    {
        if (nameText is null || Inventory.instance?.GetItemByID(id) is not { } item) return;
        int position = Inventory.instance.itemsBD?.itemsList.IndexOf(item) ?? -1;
        // Keys 1 to 8 equip the first eight weapons in play.
        nameText.Value = position is >= 0 and < WeaponHotkeys.KeyCount
            ? $"{item.itemName.ToUpperInvariant()}   KEY {position + 1}"
            : item.itemName.ToUpperInvariant();
    }
}
