using System.Text.Json;

namespace Tobrisca.Game;

/// <summary>Reads the catalogue's cat numbers from the cats text, for the art tables built per number.</summary>
public static class CatalogueNumbers
{
    /// <summary>The catalogue numbers of a cats text, in its order (none for a missing or unreadable text).</summary>
    public static List<int> Of(string? catsJson)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(catsJson)) return list;
        try
        {
            using var doc = JsonDocument.Parse(catsJson);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("cats", out var cats) && cats.ValueKind == JsonValueKind.Array)
                foreach (var c in cats.EnumerateArray())
                    if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("number", out var n) && n.TryGetInt32(out var v) && !list.Contains(v))
                        list.Add(v);
        }
        catch (JsonException) { }
        return list;
    }
}
