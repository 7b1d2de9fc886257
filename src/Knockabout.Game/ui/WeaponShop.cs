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
public sealed class WeaponShop : Component, IShowroom
{
    public SceneObject? camera;
    public SceneObject? currentObject;
    public int currentItemID;
    public float rotateSpeed = 45f;
    public int currentID;
    public float speed = 4f;
    public List<ItemID> weaponList = new();
    public Text? selectText;
    public WeaponBuyEffect? buyingEffect;
    public WeaponManager? manager;
    public Camera? cam;

    /// <summary>The showroom's objects: kept inactive, drawn and turned only while the shop's camera is on (none: always there).</summary>
    public SceneObject? showroom;

    /// <summary>Shows the name of the weapon on show and the key that equips it in play (none: not shown).</summary>
    public Text? nameText;

    // The weapon a video was asked for: the grant is for it, whatever is on show when the video ends.
    private int _videoItemID = -1;

    protected override void OnLevelStart()
    {
        // Levels build the weapon manager after the kit's shop; find it once here.
        manager ??= Host.Objects.FindFirst<WeaponManager>(includeInactive: true);
        ShowNameOf(currentItemID);
        UpdateSelectButton();
    }

    protected override void OnFrame() => ShowroomMotion.Step(camera, currentObject, speed, rotateSpeed, Host.Time.Delta);

    public void NextItem()
    {
        currentID++;
        SetItem();
    }

    public void PrevItem()
    {
        currentID--;
        SetItem();
    }

    public void SetItem()
    {
        currentID = ShowroomMotion.Wrap(currentID, weaponList.Count);
        var shown = weaponList[currentID];
        currentObject = shown.SceneObject;
        currentItemID = shown.itemID;
        ShowNameOf(currentItemID);
        UpdateSelectButton();
    }

    public void UpdateSelectButton()
    {
        if (selectText is null) return;
        var inventory = Inventory.instance;
        if (inventory is null) return;
        if (inventory.isHaveItem(currentItemID)) selectText.Value = "Select";
        else if (inventory.GetItemByID(currentItemID) is { } item)
            selectText.Value = item.ADS ? "WATCH VIDEO" : PriceText(item.price);
    }

    public void SelectItem()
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
        ads.ShowVideoForItem();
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

    private void PresentReveal(int id)
    {
        foreach (var shown in weaponList)
        {
            if (shown.itemID != id) continue;
            var look = shown.SceneObject.GetComponent<ShowcasePicture>();
            if (look is not null) buyingEffect?.Present(look.picture, look.caption);
            return;
        }
    }

    public void EnableRender()
    {
        showroom?.SetActive(true);
        if (cam is not null) cam.Enabled = true;
        // What the player owns may have changed since the shop was last open.
        ShowNameOf(currentItemID);
        UpdateSelectButton();
    }

    public void DisableRender()
    {
        if (cam is not null) cam.Enabled = false;
        showroom?.SetActive(false);
    }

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
