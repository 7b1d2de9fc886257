namespace Knockabout.Game.Core;

/// <summary>One record of the catalogue: a weapon or a map, its price, and whether a video buys it instead.</summary>
public sealed class Item
{
    /// <summary>The item's name; only the lookup by name reads it, ignoring case.</summary>
    public string itemName = "";

    /// <summary>The id every lookup uses and the store keeps. Weapons and maps are separate id spaces.</summary>
    public int itemID;

    /// <summary>Price in the game's money, charged when <see cref="ADS"/> is false.</summary>
    public int price;

    /// <summary>True: a finished rewarded video gives the item instead of its price.</summary>
    public bool ADS;

    /// <summary>A new record with the same values; the two are independent afterwards.</summary>
    public Item getCopy() => new() { itemName = itemName, itemID = itemID, price = price, ADS = ADS };

    public override string ToString() => $"{itemName} ({itemID})";
}
