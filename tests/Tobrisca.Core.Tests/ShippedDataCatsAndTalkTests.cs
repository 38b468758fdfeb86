/*
 * Checks the cat catalogue and talk data that ship with the game, read through ShippedDataFiles,
 * against what the album and the talking cats need. Both tests collect every shortcoming they find
 * in a list and hand it to NoProblems at the end, so one run shows a data author the whole list
 * and not just the first entry. A JSON key that is missing altogether still stops a test at once,
 * because GetProperty throws.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Tobrisca.Core;
using static Tobrisca.Core.Tests.ShippedDataFiles;

namespace Tobrisca.Core.Tests;

// The shipped cat catalogue and the cats' talk data.
public class ShippedDataCatsAndTalkTests
{
    /// <summary>
    /// Fails with one indented line per problem under the heading, and passes when the list is
    /// empty.
    /// </summary>
    static void NoProblems(string what, List<string> problems) =>
        Assert.True(problems.Count == 0, what + ":\n  " + string.Join("\n  ", problems));

    [Fact]
    public void CatalogueFillsASeveralSpreadAlbum()
    {
        var cats = Rules.cats;
        var problems = new List<string>();
        foreach (var g in cats.GroupBy(c => c.id).Where(g => g.Count() > 1)) problems.Add($"card id \"{g.Key}\" is used {g.Count()} times");
        foreach (var g in cats.GroupBy(c => c.number).Where(g => g.Count() > 1)) problems.Add($"card number {g.Key} is used {g.Count()} times");
        foreach (var c in cats)
        {
            if (c.number is < 1 or > 999) problems.Add($"card {c.id}: number {c.number} does not show as three digits");
            if (string.IsNullOrWhiteSpace(c.name)) problems.Add($"card {c.id} has no name");
            if (string.IsNullOrWhiteSpace(c.joke)) problems.Add($"card {c.id} has no joke");
            else if (WrappedLines(c.joke, 30) > 3) problems.Add($"card {c.id}: the joke \"{c.joke}\" needs more than three lines of 30 characters");
        }
        // Walks the enum itself, so a rarity added later also needs at least one card before this
        // passes.
        foreach (var r in Enum.GetValues<Rarity>())
            if (!cats.Any(c => c.rarity == r)) problems.Add($"no {r} card");
        if (!cats.Any(c => c.name?.Contains("Gris") == true)) problems.Add("no card whose name contains \"Gris\"");
        // Each rarity section starts on a new page of nine cards.
        int pages = Enum.GetValues<Rarity>().Sum(r => (cats.Count(c => c.rarity == r) + 8) / 9);
        // Adding 8 before dividing by 9 rounds up, so 10 cards of one rarity take 2 pages and 9
        // take 1. The spread count is (pages + 2) / 2 in whole numbers: 3 pages give 2 and fail, 4
        // pages give 3 and pass.
        if ((pages + 2) / 2 < 3) problems.Add($"{pages} pages make fewer than three spreads");
        NoProblems("Shipped cat catalogue", problems);

        // Looks at the raw text, since the JSON kind is what matters: a quoted "2" would fail. It
        // runs after NoProblems, so it is reached once the cards themselves pass.
        using var doc = JsonDocument.Parse(CatsText);
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("generation").ValueKind);
    }

    /// <summary>
    /// Ids the data must define, compared with case. The data may define more; a name added here
    /// must be added to the data as well.
    /// </summary>
    static readonly string[] NamedGlyphs =
    {
        "RAGE", "DEMAND", "STEAM", "VEIN", "SLEEP", "SLEEPY", "LOVE", "PAIR", "HEART", "SMUG", "STEAL", "MAFIA", "HAPPY",
        "PLAY", "TOY", "ANNOY", "REFUSE", "SHY", "PROUD", "HUNGRY", "SICK", "EYE", "DOOR", "ASK", "FOOD", "YOU", "CROWD",
    };

    /// <summary>
    /// Triggers that need a phrase pool, matched exactly, underscores included. Further pools in
    /// the data are allowed.
    /// </summary>
    static readonly string[] NamedPools =
    {
        "hungry", "thirsty", "tired", "resting", "scared", "hidden_hungry", "sick_or_injured", "stressed", "squabble_no_fun",
        "landed", "petted", "kitten", "pregnant_angry", "pregnant_sad", "pregnant_stressed", "power_cut", "dirt_attack", "theft",
        "no_bed", "no_litter", "no_bath", "no_scratch", "no_health",
        "flirt", "failed_breeding_try", "birth", "expecting", "proud_parent", "fed_after_fourth_wall_complaint",
    };

    /// <summary>
    /// Accepts 3, 4, 6 or 8 hex digits after the #, so "#fff" and "#ffcc0080" match while "#12345"
    /// does not.
    /// </summary>
    static readonly Regex HexColour = new("^#([0-9a-fA-F]{3}|[0-9a-fA-F]{4}|[0-9a-fA-F]{6}|[0-9a-fA-F]{8})$");

    static IEnumerable<string> Ids(JsonElement glyphList) => glyphList.EnumerateArray().Select(g => g.GetString()!);

    [Fact]
    public void TalkDataHasEveryGlyphPoolAndConversationTheCatsSay()
    {
        var talk = Talk;
        var problems = new List<string>();
        var glyphs = talk.GetProperty("glyphs").EnumerateArray().ToList();
        // The defined ids serve as the reference for the rest of the test: pools and conversations
        // may refer just to glyphs in this list.
        var ids = glyphs.Select(g => g.GetProperty("id").GetString()!).ToList();
        foreach (var g in ids.GroupBy(i => i).Where(g => g.Count() > 1)) problems.Add($"glyph \"{g.Key}\" is defined {g.Count()} times");
        foreach (var id in NamedGlyphs.Where(id => !ids.Contains(id))) problems.Add($"glyph \"{id}\" is missing");
        foreach (var g in glyphs)
        {
            string id = g.GetProperty("id").GetString()!;
            // A JSON null becomes an empty string, which the pattern rejects, so it is reported as
            // a problem and does not throw.
            if (!HexColour.IsMatch(g.GetProperty("colour").GetString() ?? "")) problems.Add($"glyph {id}: colour does not parse");
            if (string.IsNullOrEmpty(g.GetProperty("mark").GetString())) problems.Add($"glyph {id} has no mark");
        }

        var pools = talk.GetProperty("phrasePools").EnumerateArray().ToList();
        var triggers = pools.Select(p => p.GetProperty("trigger").GetString()!).ToList();
        foreach (var t in NamedPools.Where(t => !triggers.Contains(t))) problems.Add($"phrase pool \"{t}\" is missing");
        foreach (var p in pools)
        {
            string trigger = p.GetProperty("trigger").GetString()!;
            var phrases = p.GetProperty("phrases").EnumerateArray().ToList();
            if (phrases.Count == 0) problems.Add($"pool {trigger} has no phrase");
            foreach (var ph in phrases)
                foreach (var gid in Ids(ph.GetProperty("glyphs")).Where(gid => !ids.Contains(gid)))
                    problems.Add($"pool {trigger}: glyph \"{gid}\" is not defined");
        }

        var conversations = talk.GetProperty("conversations").EnumerateArray().ToList();
        if (conversations.Count < 20) problems.Add($"{conversations.Count} conversations; 20 or more keep the talk scene's picks apart");
        // Conversations are reported by their position, counted from 0, so "conversation 3" is the
        // fourth in the data.
        for (int i = 0; i < conversations.Count; i++)
        {
            var lines = conversations[i].GetProperty("lines").EnumerateArray().ToList();
            // A conversation needs an opening line and an answer, so a single line is reported
            // along with an empty list.
            if (lines.Count < 2) problems.Add($"conversation {i} has no reply");
            foreach (var line in lines)
                foreach (var gid in Ids(line.GetProperty("glyphs")).Where(gid => !ids.Contains(gid)))
                    problems.Add($"conversation {i}: glyph \"{gid}\" is not defined");
        }
        NoProblems("Shipped talk data", problems);
    }
}
