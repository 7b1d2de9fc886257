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
public sealed class MapShop : Component, IShowroom
{
    /// <summary>The button's text for a map whose level this build does not have.</summary>
    public const string NotYetText = "SOON";

    public SceneObject? camera;
    public SceneObject? currentObject;
    public int currentItemID;
    public float rotateSpeed = 20f;
    public int currentID;
    public float speed = 4f;
    public List<ItemID> mapList = new();
    public List<int> levelForLoadID = new();
    public Text? selectText;
    public WeaponBuyEffect? buyingEffect;
    public Camera? cam;

    /// <summary>The showroom's objects: kept inactive, drawn and turned only while the shop's camera is on (none: always there).</summary>
    public SceneObject? showroom;

    /// <summary>Shows the name of the map on show (none: not shown).</summary>
    public Text? nameText;

    private int _videoItemID = -1;

    protected override void OnLevelStart()
    {
        ShowName();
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
        currentID = ShowroomMotion.Wrap(currentID, mapList.Count);
        var shown = mapList[currentID];
        currentObject = shown.SceneObject;
        currentItemID = shown.itemID;
        ShowName();
        UpdateSelectButton();
    }

    /// <summary>The level of the map on show, or -1 when this build has none for it.</summary>
    public int LevelOnShow => currentID >= 0 && currentID < levelForLoadID.Count ? levelForLoadID[currentID] : -1;

    public void UpdateSelectButton()
    {
        if (selectText is null) return;
        var inventory = Inventory.instance;
        if (inventory is null) return;
        if (LevelOnShow < 0) selectText.Value = NotYetText;
        else if (inventory.isHaveMap(currentItemID)) selectText.Value = "Select";
        else if (inventory.GetMapByID(currentItemID) is { } map)
            selectText.Value = map.ADS ? "ADS" : WeaponShop.PriceText(map.price);
    }

    public void SelectItem()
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
        ads.ShowVideoForItem();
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

    private void PresentReveal(int id)
    {
        foreach (var shown in mapList)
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
        ShowName();
        UpdateSelectButton();
    }

    public void DisableRender()
    {
        if (cam is not null) cam.Enabled = false;
        showroom?.SetActive(false);
    }

    private void ShowName()
    {
        if (nameText is null || Inventory.instance?.GetMapByID(currentItemID) is not { } map) return;
        nameText.Value = LevelOnShow < 0 ? map.itemName.ToUpperInvariant() + " (COMING SOON)" : map.itemName.ToUpperInvariant();
    }
}
