/*
 * Checks the shipped catalogue through Catalogue.Load and the refusal of bad data through
 * Catalogue.Parse. Other code uses the ids as indexes and scene numbers, so most checks on the
 * shipped data concern their range and uniqueness. Parse also takes the name of its source, which
 * has to come back in the error message.
 */
using Knockabout.Content.Data;

namespace Knockabout.Content.Tests.Data;

public sealed class CatalogueTests
{
    [Fact]
    public void The_shipped_catalogue_loads_with_unique_ids_a_default_weapon_and_the_city()
    {
        var db = Catalogue.Load();

        Assert.NotEmpty(db.itemsList);
        Assert.NotEmpty(db.mapsList);
        Assert.Equal(db.itemsList.Count, db.itemsList.Select(i => i.itemID).Distinct().Count());
        Assert.Equal(db.mapsList.Count, db.mapsList.Select(i => i.itemID).Distinct().Count());
        Assert.NotNull(db.getItemByID(0));
        // Map ids are level scene numbers; the first level is 1.
        Assert.NotNull(db.getMapByID(1));
        // Scene 0 is the start-up scene, so a map with id 0 would lead there and not to a level.
        Assert.DoesNotContain(db.mapsList, m => m.itemID <= 0);
        // Weapon ids index the weapon templates, so they run 0..n-1.
        Assert.Equal(Enumerable.Range(0, db.itemsList.Count), db.itemsList.Select(i => i.itemID).Order());
        Assert.Contains(db.itemsList, i => i.ADS);
        Assert.All(db.itemsList.Concat(db.mapsList), i => Assert.True(i.price >= 0 && !string.IsNullOrWhiteSpace(i.itemName)));
    }

    [Fact]
    public void Every_load_is_a_fresh_copy()
    {
        var a = Catalogue.Load();
        // The edit touches only the first copy. Were the loaded object shared, the second Load
        // below would return the price 12345 too.
        a.itemsList[0].price = 12345;

        Assert.NotEqual(12345, Catalogue.Load().itemsList[0].price);
    }

    /// <summary>
    /// Each row breaks one rule and names words its message must hold. The text "null" is valid
    /// JSON but holds no catalogue, so it counts as empty, not malformed. A key spelt itemId is
    /// refused as malformed, so a misspelling cannot quietly pass for id 0.
    /// </summary>
    [Theory]
    [InlineData("", "malformed")]
    [InlineData("{ \"itemsList\": [ { \"itemName\": \"Brick\", \"itemID\": 0 } ", "malformed")]
    [InlineData("null", "empty")]
    [InlineData("{ \"itemsList\": [ { \"itemName\": \"Brick\", \"itemID\": 0 } ] }", "no mapsList")]
    [InlineData("{ \"itemsList\": [ { \"itemName\": \"Pistol\", \"itemID\": 1 } ], \"mapsList\": [ { \"itemName\": \"City\", \"itemID\": 1 } ] }", "no weapon with id 0")]
    [InlineData("{ \"itemsList\": [ { \"itemName\": \"Brick\", \"itemID\": 0 }, { \"itemName\": \"Pipe\", \"itemID\": 0 } ], \"mapsList\": [ { \"itemName\": \"City\", \"itemID\": 1 } ] }", "id 0 twice")]
    [InlineData("{ \"itemsList\": [ { \"itemName\": \"Brick\", \"itemId\": 0 } ], \"mapsList\": [ { \"itemName\": \"City\", \"itemID\": 1 } ] }", "malformed")]
    [InlineData("{ \"itemsList\": [ { \"itemName\": \"Brick\", \"itemID\": \"zero\" } ], \"mapsList\": [] }", "malformed")]
    [InlineData("{ \"itemsList\": [ { \"itemID\": 0 } ], \"mapsList\": [ { \"itemName\": \"City\", \"itemID\": 1 } ] }", "no itemName")]
    [InlineData("{ \"itemsList\": [ { \"itemName\": \"Brick\", \"itemID\": 0, \"price\": -5 } ], \"mapsList\": [ { \"itemName\": \"City\", \"itemID\": 1 } ] }", "negative price")]
    public void A_bad_catalogue_fails_with_an_error_naming_its_source(string json, string reason)
    {
        var ex = Assert.Throws<InvalidDataException>(() => Catalogue.Parse(json, "test.json"));

        Assert.Contains("'test.json'", ex.Message);
        Assert.Contains(reason, ex.Message);
    }
}
