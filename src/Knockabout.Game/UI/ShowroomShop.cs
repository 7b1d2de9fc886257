using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// What the weapon and the map shops share: a showroom of catalogue items shown one at a time, browsed
/// with wrap-around while the showroom's camera glides to the item on show and turns it, drawn only while
/// the shop is open, and the reveal of a new item from the picture on its display; and one shelf's
/// select, buy and video flow, the shops saying only what is theirs (which inventory list, what an
/// owned item does).
/// </summary>
public abstract class ShowroomShop : Component, IShowroom
{
    public SceneObject? camera;
    public SceneObject? currentObject;
    public int currentItemID;
    public float rotateSpeed;
    public int currentID;
    public float speed = 4f;
    public Text? selectText;
    public WeaponBuyEffect? buyingEffect;
    public Camera? cam;

    /// <summary>The showroom's objects: kept inactive, drawn and turned only while the shop's camera is on (none: always there).</summary>
    public SceneObject? showroom;

    /// <summary>Shows the name of the item on show (none: not shown).</summary>
    public Text? nameText;

    protected ShowroomShop(float rotateSpeed) => this.rotateSpeed = rotateSpeed;

    /// <summary>The items on their displays, in display order.</summary>
    protected abstract List<ItemID> Displays { get; }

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
        var displays = Displays;
        currentID = ShowroomMotion.Wrap(currentID, displays.Count);
        var shown = displays[currentID];
        currentObject = shown.SceneObject;
        currentItemID = shown.itemID;
        ShowName();
        UpdateSelectButton();
    }

    // The weapon or map a video was asked for: the grant is for it, whatever is on show when the video ends.
    private int _videoItemID = -1;

    /// <summary>The shelf's own kind of item: whether the inventory owns it.</summary>
    protected abstract bool Owns(Inventory inventory, int id);

    /// <summary>The catalogue's record of an item of this shelf, owned or not.</summary>
    protected abstract Item? ItemOf(Inventory inventory, int id);

    /// <summary>Makes the item owned (the inventory saves it).</summary>
    protected abstract void AddToInventory(Inventory inventory, int id);

    /// <summary>What Select does with an owned item.</summary>
    protected abstract void UseOwned();

    /// <summary>Whether the item on show can be had at all (a map of a level this build lacks cannot).</summary>
    protected virtual bool OnSale => true;

    /// <summary>The main button's text for an item that is not on sale.</summary>
    protected virtual string NotOnSaleText => "";

    /// <summary>The main button's text for an item won by video.</summary>
    protected abstract string VideoText { get; }

    /// <summary>After an item is granted, before the button is brought up to date.</summary>
    protected virtual void Granted(int id) { }

    /// <summary>After a video's item is granted.</summary>
    protected virtual void GrantedByVideo() { }

    /// <summary>The main button: "Select" for an owned item, else its price or the video's text.</summary>
    public void UpdateSelectButton()
    {
        if (selectText is null) return;
        var inventory = Inventory.instance;
        if (inventory is null) return;
        if (!OnSale) selectText.Value = NotOnSaleText;
        else if (Owns(inventory, currentItemID)) selectText.Value = "Select";
        else if (ItemOf(inventory, currentItemID) is { } item)
            selectText.Value = item.ADS ? VideoText : PriceText(item.price);
    }

    /// <summary>The main button's action: uses an owned item, buys one for its price or asks for its video.</summary>
    public void SelectItem()
    {
        var inventory = Inventory.instance;
        if (inventory is null) return;
        // Nothing to have: neither sold nor used.
        if (!OnSale) return;
        if (Owns(inventory, currentItemID))
        {
            UseOwned();
            return;
        }
        var item = ItemOf(inventory, currentItemID);
        if (item is null) return;
        if (!item.ADS)
        {
            Buy();
            return;
        }
        var ads = GameAdsManager.instance;
        if (ads is null) return;
        _videoItemID = currentItemID;
        ads.ShowVideoForItem(CaptionOf(currentItemID));
        ads.OnRewardVideoFinishCallback += WatchAdsForItem;
    }

    /// <summary>Buys the item on show: only one the catalogue sells, not yet owned and affordable (money is never taken for nothing).</summary>
    protected void Buy()
    {
        var inventory = Inventory.instance;
        if (!OnSale || inventory is null || ItemOf(inventory, currentItemID) is not { } item || Owns(inventory, currentItemID)) return;
        if (BossGame.moneyCount < item.price) return;
        BossGame.moneyCount -= item.price;
        Grant(inventory, currentItemID);
    }

    /// <summary>After a finished video: the item it was asked for, without charging; an owned one again gives nothing.</summary>
    public void WatchAdsForItem()
    {
        int id = _videoItemID >= 0 ? _videoItemID : currentItemID;
        _videoItemID = -1;
        var inventory = Inventory.instance;
        if (inventory is null || Owns(inventory, id) || ItemOf(inventory, id) is null) return;
        Grant(inventory, id);
        GrantedByVideo();
    }

    private void Grant(Inventory inventory, int id)
    {
        PresentReveal(id);
        buyingEffect?.ShowNewWeaponEffect();
        // Its save writes the item and the lowered money together.
        AddToInventory(inventory, id);
        Granted(id);
        UpdateSelectButton();
    }

    internal static string PriceText(int price) => price.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$";

    /// <summary>Writes the name of the item on show into <see cref="nameText"/>.</summary>
    protected abstract void ShowName();

    /// <summary>Opens the reveal with the picture and caption of the display that holds this item.</summary>
    protected void PresentReveal(int id)
    {
        foreach (var shown in Displays)
        {
            if (shown.itemID != id) continue;
            var look = shown.SceneObject.GetComponent<ShowcasePicture>();
            if (look is not null) buyingEffect?.Present(look.picture, look.caption);
            return;
        }
    }

    /// <summary>The caption of the display that holds this item ("NEW WEAPON: PISTOL"), or null.</summary>
    protected string? CaptionOf(int id)
    {
        foreach (var shown in Displays)
            if (shown.itemID == id) return shown.SceneObject.GetComponent<ShowcasePicture>()?.caption;
        return null;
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
}
