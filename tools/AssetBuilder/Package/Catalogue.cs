/*
 * Maps the catalogue's JSON array to a list of records, keeping just the item fields declared
 * here.
 */
using Newtonsoft.Json;

namespace Haul.AssetBuilder.Package;

/// <summary>The fields of one catalogue record the art needs.</summary>
internal sealed record CatalogueItem(
    [property: JsonProperty("id")] int Id,
    [property: JsonProperty("quality")] int Quality,
    [property: JsonProperty("width")] int Width,
    [property: JsonProperty("height")] int Height,
    [property: JsonProperty("itemName")] string ItemName);

internal static class Catalogue
{
    public const string RelativePath = "Config/ItemCatalogue.json";

    /// <summary>
    /// Blank text or a JSON null deserializes to null and throws; an empty array gives an empty
    /// list.
    /// </summary>
    public static List<CatalogueItem> Load(string path) =>
        JsonConvert.DeserializeObject<List<CatalogueItem>>(File.ReadAllText(path))
        ?? throw new InvalidDataException($"empty catalogue: {path}");
}
