using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// What the weapon and the map shops share: a showroom of catalogue items shown one at a time, browsed
/// with wrap-around while the showroom's camera glides to the item on show and turns it, drawn only while
/// the shop is open, and the reveal of a new item from the picture on its display.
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

    public abstract void UpdateSelectButton();

    public abstract void SelectItem();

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
