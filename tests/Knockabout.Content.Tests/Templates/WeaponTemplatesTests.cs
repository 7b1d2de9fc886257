/*
 * Checks that WeaponTemplates.All turns a catalogue into a list in which a weapon's position is
 * its itemID. The tests look up each item by id and compare names, first in catalogue order and
 * then reversed. The last one hands over small catalogues that cannot give such a list and expects
 * an exception.
 */
using Knockabout.Content.Data;
using Knockabout.Content.Templates;
using Knockabout.Game.Core;

namespace Knockabout.Content.Tests.Templates;

public class WeaponTemplatesTests
{
    [Fact]
    public void Every_catalogue_weapon_is_thrown_as_the_template_of_its_own_name()
    {
        var catalogue = Catalogue.Load();
        var list = WeaponTemplates.All(catalogue);
        Assert.Equal(catalogue.itemsList.Count, list.Count);
        foreach (var item in catalogue.itemsList)
            Assert.Equal(item.itemName, list[item.itemID].Name);
    }

    [Fact]
    public void The_list_follows_the_ids_not_the_order_the_catalogue_lists_them_in()
    {
        var catalogue = Catalogue.Load();
        // Reversing the items leaves their ids alone, so the same lookup must still find the same
        // names.
        catalogue.itemsList.Reverse();
        var list = WeaponTemplates.All(catalogue);
        foreach (var item in catalogue.itemsList)
            Assert.Equal(item.itemName, list[item.itemID].Name);
    }

    [Fact]
    public void A_weapon_without_a_template_or_a_gap_in_the_ids_is_refused_with_its_name()
    {
        var unknown = new ItemsDataBase { itemsList = [new Item { itemName = "Brick", itemID = 0 }, new Item { itemName = "Anvil", itemID = 1 }] };
        Assert.Contains("Anvil", Assert.Throws<KeyNotFoundException>(() => WeaponTemplates.All(unknown)).Message);
        // Brick and Pistol both have templates, so the missing id 1 is the one thing left to
        // refuse.
        var gap = new ItemsDataBase { itemsList = [new Item { itemName = "Brick", itemID = 0 }, new Item { itemName = "Pistol", itemID = 2 }] };
        Assert.Throws<InvalidDataException>(() => WeaponTemplates.All(gap));
    }
}
