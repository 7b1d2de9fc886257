using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;

namespace Knockabout.Content.Levels.StartUp;

/// <summary>
/// A card of the choice of location. A level sold in the map shop is offered only once the player owns
/// it: until then its picture is covered by a lock with its price (or "ADS" for a video map), and
/// choosing it says where to get it instead of loading it. A card without a map (the physics lab) is
/// always open, and so is a free map (the city). Whether a map is owned is read from the run's inventory every frame, so a map opened
/// meanwhile (the developer panel's OpenAllLevels) opens its card at once.
/// </summary>
public sealed class LocationCard : Component
{
    /// <summary>What the hint says of a locked map that is bought: its name and price follow.</summary>
    public const string BuyHint = "Buy it in the MAP shop";

    /// <summary>What the hint says of a locked video map.</summary>
    public const string VideoHint = "Watch a video for it in the MAP shop";

    /// <summary>The catalogue's map of this card's level; null: not sold, always open.</summary>
    public Item? map;

    public int scene;
    public MainLevelLoad? load;

    /// <summary>The lock drawn over the card's picture.</summary>
    public SceneObject? lockCover;

    /// <summary>A doorway shown instead of loading (the physics lab's: a tap there goes in), or null.</summary>
    public SceneObject? door;

    /// <summary>The line under the cards that says where a locked map is got.</summary>
    public Text? hint;

    /// <summary>Whether choosing the card loads its level.</summary>
    public bool IsOpen => map is null || map.price <= 0 && !map.ADS || Inventory.instance?.isHaveMap(map.itemID) == true;

    /// <summary>The price on the lock, as the map shop labels it.</summary>
    public static string PriceLabel(Item map) => map.ADS ? "ADS" : Price(map.price);

    /// <summary>Where to get a locked map, the hint's line.</summary>
    public static string WhereToGet(Item map) =>
        map.itemName.ToUpperInvariant() + " IS LOCKED. " + (map.ADS ? VideoHint : BuyHint + " for " + Price(map.price)) + ".";

    private static string Price(int price) => price.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$";

    protected override void OnLevelStart() => ShowLock();

    protected override void OnFrame() => ShowLock();

    /// <summary>The card's button: loads its level when it is open, else says where to get it.</summary>
    public void Choose()
    {
        if (IsOpen)
        {
            if (hint is not null) hint.Value = "";
            if (door is not null)
            {
                load?.selectLoc?.SetActive(false);
                door.SetActive(true);
                return;
            }
            load?.SetLevelForLoad(scene);
            return;
        }
        if (hint is not null && map is not null) hint.Value = WhereToGet(map);
        Host.Log.Info($"Location {scene} is locked: {map?.itemName} is not owned");
    }

    private void ShowLock()
    {
        bool locked = !IsOpen;
        if (lockCover is not null && lockCover.ActiveSelf != locked) lockCover.SetActive(locked);
    }
}
