namespace Knockabout.Game.Core;

/// <summary>The catalogue: every weapon and map the shops offer, in content order. Lookups return the first match.</summary>
public sealed class ItemsDataBase
{
    public List<Item> itemsList = new();

    public List<Item> mapsList = new();

    /// <summary>The catalogue's own weapon record with this id, or null.</summary>
    public Item? getItemByID(int id) => FindById(itemsList, id);

    /// <summary>The catalogue's own map record with this id, or null.</summary>
    public Item? getMapByID(int id) => FindById(mapsList, id);

    /// <summary>A copy of the first weapon whose name matches ignoring case, or null. Weapons only.</summary>
    public Item? getItemByName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var item in itemsList)
            if (string.Equals(item.itemName, name, StringComparison.OrdinalIgnoreCase)) return item.getCopy();
        return null;
    }

    private static Item? FindById(List<Item> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].itemID == id) return list[i];
        return null;
    }
}
