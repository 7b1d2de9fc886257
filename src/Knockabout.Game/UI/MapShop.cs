using Knockabout.Game.Core;
using Knockabout.Game.Levels;

namespace Knockabout.Game.UI;

/// <summary>
/// The map showroom: the catalogue's maps one at a time, each a small model of its level. An owned map
/// is loaded (the level by display position, through <see cref="levelForLoadID"/>), another is bought
/// or won by video (then back to play) and revealed by the <see cref="WeaponBuyEffect"/>. A map whose
/// level is not in this build (a negative level number) is shown but can be neither bought nor loaded.
/// </summary>
public sealed class MapShop : ShowroomShop
{
    /// <summary>The button's text for a map whose level this build does not have.</summary>
    public const string NotYetText = "SOON";

    public List<ItemID> mapList = new();
    public List<int> levelForLoadID = new();

    public MapShop() : base(rotateSpeed: 20f) { }

    protected override List<ItemID> Displays => mapList;

    protected override void OnLevelStart()
    {
        ShowName();
        UpdateSelectButton();
    }

    /// <summary>The level of the map on show, or -1 when this build has none for it.</summary>
    public int LevelOnShow => currentID >= 0 && currentID < levelForLoadID.Count ? levelForLoadID[currentID] : -1;

    public void BuyMap() => Buy();

    protected override bool OnSale => LevelOnShow >= 0;

    protected override string NotOnSaleText => NotYetText;

    protected override bool Owns(Inventory inventory, int id) => inventory.isHaveMap(id);

    protected override Item? ItemOf(Inventory inventory, int id) => inventory.GetMapByID(id);

    protected override void AddToInventory(Inventory inventory, int id) => inventory.AddMapToInventory(id);

    protected override string VideoText => "ADS";

    protected override void UseOwned() => LevelManager.Instance?.LoadLevel(levelForLoadID[currentID]);

    protected override void GrantedByVideo() => GUIManager.Instance?.SelectGameGUI();

    protected override void ShowName()
    {
        if (nameText is null || Inventory.instance?.GetMapByID(currentItemID) is not { } map) return;
        nameText.Value = LevelOnShow < 0 ? map.itemName.ToUpperInvariant() + " (COMING SOON)" : map.itemName.ToUpperInvariant();
    }
}
