using System.Text.Json;
using System.Text.Json.Serialization;
using Knockabout.Game.Core;

namespace Knockabout.Content.Data;

/// <summary>The catalogue of weapons and maps the shops offer, shipped as a JSON resource of this assembly.</summary>
public static class Catalogue
{
    /// <summary>The manifest name of the shipped catalogue.</summary>
    public const string ResourceName = "Knockabout.Content.Data.Catalogue.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt field would otherwise silently read as 0 or false.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private static readonly Lazy<ItemsDataBase> SharedCopy = new(Load);

    /// <summary>One loaded copy of the shipped catalogue for lookups that only read it (template and scene tables).</summary>
    public static ItemsDataBase Shared => SharedCopy.Value;

    /// <summary>Loads the shipped catalogue; a fresh copy every call, so callers may change theirs.</summary>
    /// <exception cref="InvalidDataException">The resource is missing or malformed.</exception>
    public static ItemsDataBase Load()
    {
        using var stream = typeof(Catalogue).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"catalogue resource '{ResourceName}' is missing from {typeof(Catalogue).Assembly.GetName().Name}");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), ResourceName);
    }

    /// <summary>Reads a catalogue from JSON text; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="InvalidDataException">The text is not a valid catalogue.</exception>
    public static ItemsDataBase Parse(string json, string source)
    {
        ItemsDataBase? db;
        try
        {
            db = JsonSerializer.Deserialize<ItemsDataBase>(json, Options);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"catalogue '{source}' is malformed: {ex.Message}", ex);
        }
        if (db is null) throw new InvalidDataException($"catalogue '{source}' is empty (null)");
        Check(db.itemsList, "itemsList", source);
        Check(db.mapsList, "mapsList", source);
        // The first run throws weapon 0 before anything is owned.
        if (db.getItemByID(0) is null) throw new InvalidDataException($"catalogue '{source}' has no weapon with id 0");
        return db;
    }

    private static void Check(List<Item>? list, string name, string source)
    {
        if (list is null || list.Count == 0) throw new InvalidDataException($"catalogue '{source}' lists no {name}");
        var seen = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i] ?? throw new InvalidDataException($"catalogue '{source}': {name}[{i}] is null");
            if (string.IsNullOrWhiteSpace(item.itemName)) throw new InvalidDataException($"catalogue '{source}': {name}[{i}] has no itemName");
            if (item.price < 0) throw new InvalidDataException($"catalogue '{source}': {name}[{i}] ({item.itemName}) has a negative price");
            if (!seen.Add(item.itemID)) throw new InvalidDataException($"catalogue '{source}': {name} holds id {item.itemID} twice");
        }
    }
}
