using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Goals;

namespace Knockabout.Game.UI;

/// <summary>The stars of the map on show in the map shop: gold for each goal of its level met.</summary>
public sealed class MapShopStars : Knockabout.Engine.Scene.Component
{
    public MapShop? shop;
    public readonly List<Image> stars = new();

    private int _shownItem = int.MinValue;
    private int _shownStars = -1;

    protected override void OnFrame()
    {
        if (shop is null) return;
        int item = shop.currentItemID;
        // Stars change only at a play's end, never while the shop is open: the map on show is enough to watch.
        if (item == _shownItem) return;
        _shownItem = item;
        bool playable = shop.LevelOnShow >= 0 && Inventory.instance?.GetMapByID(item) is not null;
        int n = playable ? GoalBook.Stars(Host.Store, Inventory.instance!.GetMapByID(item)!.itemName) : 0;
        _shownStars = n;
        for (int i = 0; i < stars.Count; i++)
        {
            stars[i].SceneObject.SetActive(playable);
            stars[i].Color = i < n ? GoalLines.Earned : GoalLines.NotEarned;
        }
    }

    /// <summary>How many stars the row shows (-1 before the first frame).</summary>
    public int ShownStars => _shownStars;
}
