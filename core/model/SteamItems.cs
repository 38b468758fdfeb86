/*
 * Schema drives the work: it rejects unusable rules, sorts the cards by number, has CheckIds vet
 * the ids, takes roll weights from Weights and then streams the JSON in one pass. Item ids come
 * from DefId both in the generator's bundle and in the card entries, so the two agree. TagWords
 * supplies readable words for the tag strings that Schema writes, and the two must be kept in step
 * by hand. Nothing is kept between calls; the results depend on the rules and arguments passed in,
 * plus the label lookup in Packs.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Tobrisca.Core;

/// <summary>
/// Writes the store's item-definition document for the cat cards: a hidden generator that rolls a cat by
/// rarity weight, the card pack that opens through it, and one item per card.
/// </summary>
public static class SteamItems
{
    /// <summary>
    /// This id and PackId fall inside generation 0's block, so CheckIds refuses a generation 0 card
    /// numbered 1 or 2. From generation 1 on, card ids start at 10000 and cannot meet them.
    /// </summary>
    public const int GeneratorId = 1;
    public const int PackId = 2;
    /// <summary>Card ids are number + generation × this, so a card number must stay below it.</summary>
    public const int GenerationStride = 10000;

    const string Background = "2A2230";

    /// <summary>
    /// Sets which rarities TagWords lists, and in what order. A rarity left out here would still be
    /// written into card tags by Schema but would have no words.
    /// </summary>
    static readonly Rarity[] Rarities = [Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Legendary];

    /// <summary>
    /// Card 7 of generation 2 becomes 20007. There is no range check here: a number of 10000 or
    /// more would spill into the next generation's block, which is why Schema calls CheckIds first.
    /// </summary>
    public static int DefId(int number, int generation) => number + generation * GenerationStride;

    /// <summary>
    /// Hex digits without a leading #. Legendary has no arm of its own and takes the fallback, as
    /// would any rarity added later.
    /// </summary>
    public static string NameColor(Rarity rarity) => rarity switch
    {
        Rarity.Common => "D9D2C3",
        Rarity.Uncommon => "8DC77B",
        Rarity.Rare => "6FA8DC",
        _ => "F2C14E",
    };

    /// <summary>
    /// Used for the rarity tag in both TagWords and Schema, so the two spellings match. Lowering by
    /// the invariant culture keeps the tag the same on every machine's language setting.
    /// </summary>
    static string Token(Rarity rarity) => rarity.ToString().ToLowerInvariant();

    static string English(Rarity rarity) => rarity.ToString();

    // Same labels the pack opening shows.
    static string Spanish(Rarity rarity) => Packs.RarityLabel(rarity);

    /// <summary>The store tags with their English and Spanish words.</summary>
    public static IEnumerable<(string tag, string english, string spanish)> TagWords(int generation)
    {
        // Each tag here has to equal, character for character, one that Schema puts in a "tags"
        // field; the kind and generation prefixes are typed out in both places, so change them
        // together.
        string g = generation.ToString(CultureInfo.InvariantCulture);
        yield return ("kind:cat", "Cat card", "Carta de gato");
        yield return ("kind:pack", "Card pack", "Sobre de cartas");
        foreach (var r in Rarities)
            yield return ("rarity:" + Token(r), English(r), Spanish(r));
        yield return ("generation:" + g, "Generation " + g, "Generación " + g);
    }

    /// <summary>Roll weight of every card: its rarity's odds shared over the cards of that rarity, at least 1.</summary>
    public static Dictionary<CatDef, int> Weights(RulesData rules)
    {
        // The result is keyed by object identity, so look weights up with the same CatDef
        // instances that rules.cats holds; an equal copy would not be found.
        ArgumentNullException.ThrowIfNull(rules);
        var odds = rules.packs?.rarityOdds;
        var weights = new Dictionary<CatDef, int>(ReferenceEqualityComparer.Instance);
        foreach (var group in rules.cats.Where(c => c != null).GroupBy(c => c.rarity))
        {
            // A rarity without odds counts as 0, which the floor below turns into weight 1, so its
            // cards can still be rolled.
            double o = odds != null && odds.TryGetValue(group.Key, out double v) ? v : 0;
            var cards = group.ToList();
            // Weights are whole numbers, so the share is scaled up before rounding to keep small
            // differences. Odds of 0.6 over 12 cards give 0.05 each, hence 5000; odds of 0.0001
            // over 40 cards give 0.25, which rounds to 0 and is lifted to 1.
            int w = (int)Math.Max(1, Math.Round(o / cards.Count * 100000, MidpointRounding.ToEven));
            foreach (var c in cards) weights[c] = w;
        }
        return weights;
    }

    /// <summary>The item-definition document as indented JSON.</summary>
    /// <exception cref="ArgumentException">A card's id would fall outside its generation or collide with another item.</exception>
    public static string Schema(RulesData rules, int generation, int appId, string imageBase)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(imageBase);
        if (rules.packs == null)
            throw new ArgumentException("Tobrisca: the rules have no pack rules; the store schema needs their rarity odds.", nameof(rules));
        // Weights skips empty entries, but here they are refused, and this must come before the
        // sort, which reads each card's number.
        if (rules.cats.Any(c => c == null))
            throw new ArgumentException("Tobrisca: the cat catalogue holds an empty entry.", nameof(rules));

        // Sorting makes the output independent of catalogue order for distinct numbers.
        var cards = rules.cats.OrderBy(c => c.number).ToList();
        CheckIds(cards, generation);
        var weights = Weights(rules);
        string g = generation.ToString(CultureInfo.InvariantCulture);
        // Trailing slashes are dropped because Url adds its own, so a base with or without one
        // gives the same addresses.
        string baseUrl = imageBase.TrimEnd('/');
        string Url(string size, string file) => baseUrl + "/" + size + "/" + file + ".png";

        var buffer = new MemoryStream();
        var options = new JsonWriterOptions
        {
            Indented = true,
            IndentCharacter = ' ',
            IndentSize = 2,
            NewLine = "\n",
            // Keep Spanish letters readable; the document is a file, not HTML.
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        };
        // The writer holds output back until it is flushed, which disposing does; the buffer may
        // only be read after this block ends.
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteNumber("appid", appId);
            w.WriteStartArray("items");

            w.WriteStartObject();
            w.WriteNumber("appid", appId);
            w.WriteNumber("itemdefid", GeneratorId);
            w.WriteString("type", "generator");
            w.WriteString("name", "Cat pack roll");
            w.WriteString("name_spanish", "Tirada de sobre de gatos");
            // Entries are id, "x", weight, joined by semicolons: card 7 of generation 1 with
            // weight 5000 reads 10007x5000.
            w.WriteString("bundle", string.Join(";", cards.Select(c =>
                DefId(c.number, generation).ToString(CultureInfo.InvariantCulture) + "x" + weights[c].ToString(CultureInfo.InvariantCulture))));
            // Names the pack by its id as text; it does not follow PackId, so change both
            // together.
            w.WriteString("exchange", "2");
            w.WriteBoolean("store_hidden", true);
            w.WriteEndObject();

            w.WriteStartObject();
            w.WriteNumber("appid", appId);
            w.WriteNumber("itemdefid", PackId);
            w.WriteString("type", "item");
            w.WriteString("name", "Tobrisca cat pack");
            w.WriteString("name_spanish", "Sobre de gatos de Tobrisca");
            w.WriteString("name_latam", "Sobre de gatos de Tobrisca");
            w.WriteString("description", "One cat card inside. Who will it be?");
            w.WriteString("description_spanish", "Dentro hay una carta de gato. ¿Quién será?");
            w.WriteString("description_latam", "Dentro hay una carta de gato. ¿Quién será?");
            w.WriteString("display_type", "Card pack");
            w.WriteString("display_type_spanish", "Sobre de cartas");
            w.WriteString("display_type_latam", "Sobre de cartas");
            w.WriteString("icon_url", Url("200", "pack"));
            w.WriteString("icon_url_large", Url("2048", "pack"));
            w.WriteString("background_color", Background);
            w.WriteString("name_color", "F2C14E");
            w.WriteBoolean("tradable", true);
            w.WriteBoolean("marketable", true);
            w.WriteBoolean("store_hidden", true);
            // The pack's link back to the generator above, which decides the card that comes out.
            w.WriteNumber("container_contents_generator", GeneratorId);
            w.WriteString("tags", "kind:pack;generation:" + g);
            w.WriteEndObject();

            foreach (var c in cards)
            {
                string number = c.number.ToString(CultureInfo.InvariantCulture);
                // Image names pad the number to at least three digits, so 7 gives card_007 and
                // 1234 stays card_1234, while the description shows the number unpadded.
                string file = "card_" + c.number.ToString("D3", CultureInfo.InvariantCulture);
                string english = English(c.rarity), spanish = Spanish(c.rarity);
                // The joke goes in as an argument, not as part of the format, so braces in its
                // text are printed as they are.
                string descEn = string.Format(CultureInfo.InvariantCulture, "{0}\n\nCard No. {1} · Generation {2} · {3}", c.joke, number, g, english);
                string descEs = string.Format(CultureInfo.InvariantCulture, "{0}\n\nCarta n.º {1} · Generación {2} · {3}", c.joke, number, g, spanish);

                w.WriteStartObject();
                w.WriteNumber("appid", appId);
                w.WriteNumber("itemdefid", DefId(c.number, generation));
                w.WriteString("type", "item");
                w.WriteString("name", c.name);
                w.WriteString("name_spanish", c.name);
                w.WriteString("name_latam", c.name);
                w.WriteString("description", descEn);
                w.WriteString("description_spanish", descEs);
                w.WriteString("description_latam", descEs);
                w.WriteString("display_type", "Cat card · " + english);
                w.WriteString("display_type_spanish", "Carta de gato · " + spanish);
                w.WriteString("display_type_latam", "Carta de gato · " + spanish);
                w.WriteString("icon_url", Url("200", file));
                w.WriteString("icon_url_large", Url("2048", file));
                w.WriteString("background_color", Background);
                w.WriteString("name_color", NameColor(c.rarity));
                w.WriteBoolean("tradable", true);
                w.WriteBoolean("marketable", true);
                w.WriteBoolean("store_hidden", true);
                w.WriteString("tags", string.Format(CultureInfo.InvariantCulture, "kind:cat;rarity:{0};generation:{1}", Token(c.rarity), g));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // An id outside its generation's block, or shared with another item, would make the store hand out the wrong card.
    static void CheckIds(List<CatDef> cards, int generation)
    {
        // Tests the highest id the generation could hold, even if no card uses it, and in long so
        // the test itself cannot overflow. The last generation accepted is 214747, whose block
        // ends at 2147479999.
        if (generation < 0 || (long)generation * GenerationStride + (GenerationStride - 1) > int.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(generation), generation,
                $"Tobrisca: generation {generation} gives no valid item ids.");
        var seen = new Dictionary<int, CatDef>();
        foreach (var c in cards)
        {
            if (c.number < 0 || c.number >= GenerationStride)
                throw new ArgumentException(
                    $"Tobrisca: card \"{c.id}\" has number {c.number}; store item ids are number + generation × {GenerationStride}, so a number must be 0 to {GenerationStride - 1}.");
            int id = DefId(c.number, generation);
            if (id == GeneratorId || id == PackId)
                throw new ArgumentException(
                    $"Tobrisca: card \"{c.id}\" (number {c.number}, generation {generation}) would take item id {id}, which belongs to the {(id == GeneratorId ? "pack roll generator" : "card pack")}.");
            // With numbers already held below the stride, two ids in one generation can match only
            // when the numbers match, so the message can name the shared number.
            if (seen.TryGetValue(id, out var other))
                throw new ArgumentException(
                    $"Tobrisca: cards \"{other.id}\" and \"{c.id}\" share number {c.number}, so both would take item id {id}.");
            seen[id] = c;
        }
    }
}
