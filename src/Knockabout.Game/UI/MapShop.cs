using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;

namespace Knockabout.Game.UI;

/// <summary>
/// The map showroom: the catalogue's maps one at a time, each a small model of its level. An owned map
/// is loaded (the level by display position, through <see cref="levelForLoadID"/>), another is bought
/// or won by video and revealed by the <see cref="WeaponBuyEffect"/>. A map whose level is not in this
/// build (a negative level number) is shown but can be neither bought nor loaded.
/// </summary>
public sealed class MapShop : ShowroomShop
{
    /// <summary>The button's text for a map whose level this build does not have.</summary>
    public const string NotYetText = "SOON";

    public List<ItemID> mapList = new();
    public List<int> levelForLoadID = new();

    private int _videoItemID = -1;

    public MapShop() : base(rotateSpeed: 20f) { }

    protected override List<ItemID> Displays => mapList;

    protected override void OnLevelStart()
    {
        ShowName();
        UpdateSelectButton();
    }

    /// <summary>The level of the map on show, or -1 when this build has none for it.</summary>
    public int LevelOnShow => currentID >= 0 && currentID < levelForLoadID.Count ? levelForLoadID[currentID] : -1;

    public override void UpdateSelectButton()
    {
        if (selectText is null) return;
        var inventory = Inventory.instance;
        if (inventory is null) return;
        if (LevelOnShow < 0) selectText.Value = NotYetText;
        else if (inventory.isHaveMap(currentItemID)) selectText.Value = "Select";
        else if (inventory.GetMapByID(currentItemID) is { } map)
            selectText.Value = map.ADS ? "ADS" : WeaponShop.PriceText(map.price);
    }

    public override void SelectItem()
    {
        var inventory = Inventory.instance;
        if (inventory is null) return;
        // Nothing to play: neither sold nor loaded.
        if (LevelOnShow < 0) return;
        if (inventory.isHaveMap(currentItemID))
        {
            LevelManager.Instance?.LoadLevel(levelForLoadID[currentID]);
            return;
        }
        var map = inventory.GetMapByID(currentItemID);
        if (map is null) return;
        if (!map.ADS)
        {
            BuyMap();
            return;
        }
        var ads = GameAdsManager.instance;
        if (ads is null) return;
        _videoItemID = currentItemID;
        ads.ShowVideoForItem(CaptionOf(currentItemID));
        ads.OnRewardVideoFinishCallback += WatchAdsForItem;
    }

    public void BuyMap()
    {
        var inventory = Inventory.instance;
        if (LevelOnShow < 0 || inventory?.GetMapByID(currentItemID) is not { } map || inventory.isHaveMap(currentItemID)) return;
        if (BossGame.moneyCount < map.price) return;
        BossGame.moneyCount -= map.price;
        PresentReveal(currentItemID);
        buyingEffect?.ShowNewWeaponEffect();
        inventory.AddMapToInventory(currentItemID);
        UpdateSelectButton();
    }

    /// <summary>After a finished video: the map it was asked for; then back to play in this level.</summary>
    public void WatchAdsForItem()
    {
        int id = _videoItemID >= 0 ? _videoItemID : currentItemID;
        _videoItemID = -1;
        var inventory = Inventory.instance;
        if (inventory is null || inventory.isHaveMap(id) || inventory.GetMapByID(id) is null) return;
        PresentReveal(id);
        buyingEffect?.ShowNewWeaponEffect();
        inventory.AddMapToInventory(id);
        UpdateSelectButton();
        GUIManager.Instance?.SelectGameGUI();
    }

    protected override void ShowName()
    {
        if (nameText is null || Inventory.instance?.GetMapByID(currentItemID) is not { } map) return;
        nameText.Value = LevelOnShow < 0 ? map.itemName.ToUpperInvariant() + " (COMING SOON)" : map.itemName.ToUpperInvariant();
    }
}
