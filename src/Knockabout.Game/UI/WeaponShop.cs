using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.UI;

/// <summary>
/// The weapon showroom: the catalogue's weapons one at a time on their stands, the camera gliding to the
/// one on show as it turns. Its main button equips an owned weapon, buys one for its price or asks for a
/// video; every new weapon is revealed by the <see cref="WeaponBuyEffect"/>.
/// </summary>
public sealed class WeaponShop : ShowroomShop
{
    public List<ItemID> weaponList = new();
    public WeaponManager? manager;

    // The weapon a video was asked for: the grant is for it, whatever is on show when the video ends.
    private int _videoItemID = -1;

    public WeaponShop() : base(rotateSpeed: 45f) { }

    protected override List<ItemID> Displays => weaponList;

    protected override void OnLevelStart()
    {
        // Levels build the weapon manager after the kit's shop; find it once here.
        manager ??= Host.Objects.FindFirst<WeaponManager>(includeInactive: true);
        ShowNameOf(currentItemID);
        UpdateSelectButton();
    }

    public override void UpdateSelectButton()
    {
        if (selectText is null) return;
        var inventory = Inventory.instance;
        if (inventory is null) return;
        if (inventory.isHaveItem(currentItemID)) selectText.Value = "Select";
        else if (inventory.GetItemByID(currentItemID) is { } item)
            selectText.Value = item.ADS ? "WATCH VIDEO" : PriceText(item.price);
    }

    public override void SelectItem()
    {
        var inventory = Inventory.instance;
        if (inventory is null) return;
        if (inventory.isHaveItem(currentItemID))
        {
            manager?.SetWeapon(currentItemID);
            GUIManager.Instance?.SelectGameGUI();
            return;
        }
        var item = inventory.GetItemByID(currentItemID);
        if (item is null) return;
        if (!item.ADS)
        {
            BuyItem();
            return;
        }
        var ads = GameAdsManager.instance;
        if (ads is null) return;
        _videoItemID = currentItemID;
        ads.ShowVideoForItem(CaptionOf(currentItemID));
        ads.OnRewardVideoFinishCallback += WatchAdsForItem;
    }

    public void BuyItem()
    {
        var inventory = Inventory.instance;
        // Only a weapon the catalogue sells can be paid for: money is never taken for nothing.
        if (inventory?.GetItemByID(currentItemID) is not { } item || inventory.isHaveItem(currentItemID)) return;
        if (BossGame.moneyCount < item.price) return;
        BossGame.moneyCount -= item.price;
        Grant(inventory, currentItemID);
    }

    /// <summary>After a finished video: the weapon it was asked for, without charging; an owned one again gives nothing.</summary>
    public void WatchAdsForItem()
    {
        int id = _videoItemID >= 0 ? _videoItemID : currentItemID;
        _videoItemID = -1;
        var inventory = Inventory.instance;
        if (inventory is null || inventory.isHaveItem(id) || inventory.GetItemByID(id) is null) return;
        Grant(inventory, id);
    }

    private void Grant(Inventory inventory, int id)
    {
        PresentReveal(id);
        buyingEffect?.ShowNewWeaponEffect();
        // Its save writes the weapon and the lowered money together.
        inventory.AddItemToInventory(id);
        manager?.SetWeapon(id);
        UpdateSelectButton();
    }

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

    internal static string PriceText(int price) => price.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$";
}
