/*
 * Pins the Steam item definitions that SteamItems.Schema builds as JSON from the cat catalogue and
 * the pack's rarity odds. The document lists a generator with the drop weights, then the pack that
 * opens it, then one item for each card. A golden text fixes the whole output for a small
 * catalogue, and narrower tests cover the weights, ids, colours, tag words and image addresses on
 * their own. The last tests check which generations, card numbers and rules are refused, and that
 * the message names the cause.
 */
using System.Globalization;
using System.Text.Json;

namespace Tobrisca.Core.Tests;

public class StoreSchemaTests
{
    static CatDef Cat(string id, int number, string name, Rarity rarity, string joke = "") =>
        new() { id = id, number = number, name = name, rarity = rarity, joke = joke };

    /// <summary>
    /// Only the rarities passed in get odds, so a card of another rarity tests the missing-odds
    /// path. The rules are not indexed here, so the code under test has to manage without that.
    /// </summary>
    static RulesData Rules(Dictionary<Rarity, double> odds, params CatDef[] cats)
    {
        var r = new RulesData { packs = new PackRules() };
        foreach (var (k, v) in odds) r.packs.rarityOdds[k] = v;
        r.cats.AddRange(cats);
        return r;
    }

    /// <summary>
    /// The cards stand out of number order on purpose, and the legendary one has no odds. Weights
    /// are odds times 100000, shared within a rarity: 0.6 gives 60000, 0.25 gives 25000, and
    /// missing odds give the minimum of 1. The quotes and accents in the jokes exercise the JSON
    /// escaping.
    /// </summary>
    static RulesData SmallCatalogue() => Rules(
        new() { [Rarity.Common] = 0.6, [Rarity.Rare] = 0.25 },
        Cat("sombra", 12, "Sombra", Rarity.Rare, "Aparece cuando hay atún."),
        Cat("bigotes", 7, "Bigotes", Rarity.Common, "Sueña con \"cajas\"."),
        Cat("duquesa", 150, "Duquesa", Rarity.Legendary, "No se baja del sofá."));

    // Checked by hand, key by key; cards come out in number order whatever the catalogue order.
    const string Golden = """
{
  "appid": 480,
  "items": [
    {
      "appid": 480,
      "itemdefid": 1,
      "type": "generator",
      "name": "Cat pack roll",
      "name_spanish": "Tirada de sobre de gatos",
      "bundle": "20007x60000;20012x25000;20150x1",
      "exchange": "2",
      "store_hidden": true
    },
    {
      "appid": 480,
      "itemdefid": 2,
      "type": "item",
      "name": "Tobrisca cat pack",
      "name_spanish": "Sobre de gatos de Tobrisca",
      "name_latam": "Sobre de gatos de Tobrisca",
      "description": "One cat card inside. Who will it be?",
      "description_spanish": "Dentro hay una carta de gato. ¿Quién será?",
      "description_latam": "Dentro hay una carta de gato. ¿Quién será?",
      "display_type": "Card pack",
      "display_type_spanish": "Sobre de cartas",
      "display_type_latam": "Sobre de cartas",
      "icon_url": "https://cdn.example.org/tobrisca/200/pack.png",
      "icon_url_large": "https://cdn.example.org/tobrisca/2048/pack.png",
      "background_color": "2A2230",
      "name_color": "F2C14E",
      "tradable": true,
      "marketable": true,
      "store_hidden": true,
      "container_contents_generator": 1,
      "tags": "kind:pack;generation:2"
    },
    {
      "appid": 480,
      "itemdefid": 20007,
      "type": "item",
      "name": "Bigotes",
      "name_spanish": "Bigotes",
      "name_latam": "Bigotes",
      "description": "Sueña con \u0022cajas\u0022.\n\nCard No. 7 · Generation 2 · Common",
      "description_spanish": "Sueña con \u0022cajas\u0022.\n\nCarta n.º 7 · Generación 2 · Común",
      "description_latam": "Sueña con \u0022cajas\u0022.\n\nCarta n.º 7 · Generación 2 · Común",
      "display_type": "Cat card · Common",
      "display_type_spanish": "Carta de gato · Común",
      "display_type_latam": "Carta de gato · Común",
      "icon_url": "https://cdn.example.org/tobrisca/200/card_007.png",
      "icon_url_large": "https://cdn.example.org/tobrisca/2048/card_007.png",
      "background_color": "2A2230",
      "name_color": "D9D2C3",
      "tradable": true,
      "marketable": true,
      "store_hidden": true,
      "tags": "kind:cat;rarity:common;generation:2"
    },
    {
      "appid": 480,
      "itemdefid": 20012,
      "type": "item",
      "name": "Sombra",
      "name_spanish": "Sombra",
      "name_latam": "Sombra",
      "description": "Aparece cuando hay atún.\n\nCard No. 12 · Generation 2 · Rare",
      "description_spanish": "Aparece cuando hay atún.\n\nCarta n.º 12 · Generación 2 · Raro",
      "description_latam": "Aparece cuando hay atún.\n\nCarta n.º 12 · Generación 2 · Raro",
      "display_type": "Cat card · Rare",
      "display_type_spanish": "Carta de gato · Raro",
      "display_type_latam": "Carta de gato · Raro",
      "icon_url": "https://cdn.example.org/tobrisca/200/card_012.png",
      "icon_url_large": "https://cdn.example.org/tobrisca/2048/card_012.png",
      "background_color": "2A2230",
      "name_color": "6FA8DC",
      "tradable": true,
      "marketable": true,
      "store_hidden": true,
      "tags": "kind:cat;rarity:rare;generation:2"
    },
    {
      "appid": 480,
      "itemdefid": 20150,
      "type": "item",
      "name": "Duquesa",
      "name_spanish": "Duquesa",
      "name_latam": "Duquesa",
      "description": "No se baja del sofá.\n\nCard No. 150 · Generation 2 · Legendary",
      "description_spanish": "No se baja del sofá.\n\nCarta n.º 150 · Generación 2 · Legendario",
      "description_latam": "No se baja del sofá.\n\nCarta n.º 150 · Generación 2 · Legendario",
      "display_type": "Cat card · Legendary",
      "display_type_spanish": "Carta de gato · Legendario",
      "display_type_latam": "Carta de gato · Legendario",
      "icon_url": "https://cdn.example.org/tobrisca/200/card_150.png",
      "icon_url_large": "https://cdn.example.org/tobrisca/2048/card_150.png",
      "background_color": "2A2230",
      "name_color": "F2C14E",
      "tradable": true,
      "marketable": true,
      "store_hidden": true,
      "tags": "kind:cat;rarity:legendary;generation:2"
    }
  ]
}
""";

    /// <summary>
    /// The finally block restores the culture even when f throws, so a failing test cannot pass its
    /// culture on to later ones. The function must finish its work before it returns, because a
    /// lazy sequence would be evaluated under the restored culture.
    /// </summary>
    static T WithCulture<T>(string name, Func<T> f)
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(name);
        try { return f(); }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void SchemaOfASmallCatalogueMatchesTheGoldenDocument()
    {
        // A decimal-comma culture must not leak into ids, weights or texts.
        string json = WithCulture("es-ES", () => SteamItems.Schema(SmallCatalogue(), 2, 480, "https://cdn.example.org/tobrisca//"));
        // The comparison is exact, so key order, indentation and line breaks all count. A raw
        // string takes its line breaks from the source file, so converting that file's line
        // endings changes the expected text too.
        Assert.Equal(Golden, json);
        // In the raw string the quote escapes are plain characters. Parsing shows that they decode
        // to the quotes of the joke, while accented letters are written unescaped. Index 2 is the
        // first card, after the generator and the pack.
        using var doc = JsonDocument.Parse(json);
        Assert.Equal("Sueña con \"cajas\".\n\nCard No. 7 · Generation 2 · Common",
            doc.RootElement.GetProperty("items")[2].GetProperty("description").GetString());
    }

    /// <summary>
    /// However many slashes end the base, exactly one stands before the size folder. Card numbers
    /// in image names are padded to three digits, so 7 becomes 007.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.org/tobrisca")]
    [InlineData("https://cdn.example.org/tobrisca/")]
    [InlineData("https://cdn.example.org/tobrisca///")]
    public void ImageBaseLosesItsTrailingSlashes(string imageBase)
    {
        using var doc = JsonDocument.Parse(SteamItems.Schema(SmallCatalogue(), 2, 480, imageBase));
        var items = doc.RootElement.GetProperty("items");
        Assert.Equal("https://cdn.example.org/tobrisca/2048/pack.png", items[1].GetProperty("icon_url_large").GetString());
        Assert.Equal("https://cdn.example.org/tobrisca/200/card_007.png", items[2].GetProperty("icon_url").GetString());
    }

    [Fact]
    public void WeightsShareTheRarityOddsOverItsCards()
    {
        // Common has 0.6 * 100000 = 60000 to share among three cards, 20000 each. The single
        // uncommon card takes all 30000, and the two rare cards have no odds and fall to 1 each.
        var rules = Rules(new() { [Rarity.Common] = 0.6, [Rarity.Uncommon] = 0.3 },
            Cat("a", 1, "A", Rarity.Common), Cat("b", 2, "B", Rarity.Common), Cat("c", 3, "C", Rarity.Common),
            Cat("d", 4, "D", Rarity.Uncommon), Cat("e", 5, "E", Rarity.Rare), Cat("f", 6, "F", Rarity.Rare));
        var w = SteamItems.Weights(rules);
        // The weights are keyed by the cat definition itself, not by its id or number, so the
        // lookup uses the same objects as the catalogue.
        Assert.Equal([20000, 20000, 20000, 30000, 1, 1], rules.cats.Select(c => w[c]));
    }

    [Fact]
    public void WeightsNeverFallBelowOne()
    {
        // The share would be 0.000001 * 100000 / 2 = 0.05, which is raised to 1 so that the card
        // can still be drawn.
        var rules = Rules(new() { [Rarity.Rare] = 0.000001 }, Cat("a", 1, "A", Rarity.Rare), Cat("b", 2, "B", Rarity.Rare));
        Assert.All(SteamItems.Weights(rules).Values, v => Assert.Equal(1, v));
    }

    [Fact]
    public void DefIdAndColours()
    {
        // An id is the generation times 10000 plus the card number, so 7 in generation 2 gives
        // 20007. That leaves 9999 as the highest number a generation can hold.
        Assert.Equal(20007, SteamItems.DefId(7, 2));
        Assert.Equal(9999, SteamItems.DefId(9999, 0));
        // Legendary shares its colour with the pack's name in the golden document.
        Assert.Equal(["D9D2C3", "8DC77B", "6FA8DC", "F2C14E"],
            new[] { Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Legendary }.Select(SteamItems.NameColor));
    }

    /// <summary>
    /// Each entry holds a tag as items carry it, then its English and Spanish words. Only the last
    /// entry depends on the generation.
    /// </summary>
    [Fact]
    public void TagWordsListKindsRaritiesThenGeneration()
    {
        Assert.Equal(
        [
            ("kind:cat", "Cat card", "Carta de gato"),
            ("kind:pack", "Card pack", "Sobre de cartas"),
            ("rarity:common", "Common", "Común"),
            ("rarity:uncommon", "Uncommon", "Poco común"),
            ("rarity:rare", "Rare", "Raro"),
            ("rarity:legendary", "Legendary", "Legendario"),
            ("generation:3", "Generation 3", "Generación 3"),
        ], SteamItems.TagWords(3).ToList());
    }

    /// <summary>
    /// Each row gives the generation, the card numbers and a piece of the expected message. Ids 1
    /// and 2 can only be hit in generation 0, because later generations start at 10000 or more. Two
    /// cards numbered 7 in generation 1 would both become 10007.
    /// </summary>
    public static TheoryData<int, int[], string> BadIds => new()
    {
        { 2, [7, 10000], "number 10000" },     // would land in generation 3
        { 0, [-1], "number -1" },
        { 0, [1], "item id 1" },               // the generator's id
        { 0, [5, 2], "item id 2" },            // the pack's id
        { 1, [7, 7], "share number 7" },
    };

    [Theory]
    [MemberData(nameof(BadIds))]
    public void RefusesIdsThatLeaveTheGenerationOrCollide(int generation, int[] numbers, string expected)
    {
        // The cat ids differ by index, so in the last row the number alone is what collides.
        var rules = Rules(new() { [Rarity.Common] = 1 },
            numbers.Select((n, i) => Cat("c" + i, n, "Gato", Rarity.Common)).ToArray());
        // The Spanish culture also checks that numbers in the message come out without any local
        // formatting.
        var e = WithCulture("es-ES", () => Assert.Throws<ArgumentException>(() => SteamItems.Schema(rules, generation, 480, "https://x")));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void GenerationZeroKeepsPlainNumbersAboveThePackId()
    {
        // Number 0 is allowed, since id 0 is neither the generator's nor the pack's. It comes
        // first in the bundle although it was added second, and the two cards halve 100000 into
        // 50000 each.
        var rules = Rules(new() { [Rarity.Common] = 1 }, Cat("a", 3, "A", Rarity.Common), Cat("b", 0, "B", Rarity.Common));
        using var doc = JsonDocument.Parse(SteamItems.Schema(rules, 0, 480, "https://x"));
        Assert.Equal("0x50000;3x50000", doc.RootElement.GetProperty("items")[0].GetProperty("bundle").GetString());
    }

    [Fact]
    public void RefusesAnUnusableGenerationOrMissingPackRules()
    {
        var rules = SmallCatalogue();
        Assert.Throws<ArgumentOutOfRangeException>(() => SteamItems.Schema(rules, -1, 480, "https://x"));
        // 300000 * 10000 is 3,000,000,000, more than an int can hold, so the generation is refused
        // before any id could wrap around.
        Assert.Throws<ArgumentOutOfRangeException>(() => SteamItems.Schema(rules, 300000, 480, "https://x"));
        rules.packs = null;
        // Assert.Throws wants the exact type, so the out-of-range exception expected above would
        // not pass here, although it derives from ArgumentException.
        var e = Assert.Throws<ArgumentException>(() => SteamItems.Schema(rules, 2, 480, "https://x"));
        Assert.Contains("pack rules", e.Message);
    }
}
