/*
 * Plays one fixed script twice from the same seed and demands identical results, then compares
 * hashes of the outcome with stored values. Play builds a new game, runs the script through
 * LocalBackend and returns the serialized state, the recorded draws and a log of answers and
 * events. One RecordingRandom serves both NewGame and the backend, so the draws cover the creation
 * of the game too. Steps build on the state left by earlier ones, so adding or moving one can
 * change both stored hashes.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tobrisca.Core;
using Tobrisca.Core.Tests.Helpers;

namespace Tobrisca.Core.Tests;

/// <summary>A seeded game played from a fixed script repeats exactly: state, draws, answers and event lines.</summary>
public class DeterminismTests
{
    // The whole run's outcome on the shipped rules. A change here means the rules layer behaves differently;
    // update it only for a change of behaviour that was meant.
    const string GoldenState = "c9607275d945f307a3d981c0407a37cdd82ee30af3ffc7f93a1651ee2946c303";
    const string GoldenDraws = "ae712da625fb9d91ee5c60ec69edcf143315eca3b03a31a1aec0fedd30b63772";

    sealed record Run(string State, List<RecordingRandom.Draw> Draws, List<string> Log);

    static Run Play(int seed)
    {
        var r = ShippedDataFiles.Rules;
        var rng = new RecordingRandom(new SystemRandom(seed));
        var s = LocalBackend.NewGame(r, rng);
        var b = new LocalBackend(r, s, rng);
        var log = new List<string>();
        var events = new List<string>();
        // Refusals are logged like successes and do not stop the script, so a changed answer shows
        // up in the log comparison.
        void Op(string name, OpResult res) => log.Add(name + ": " + res.ok + " " + res.message);
        void Tick(double hours, int times = 1)
        {
            for (int n = 0; n < times; n++) b.Tick(hours, events);
            // Events are moved to the log after the whole batch and then cleared, or the next
            // batch would log them again.
            log.AddRange(events);
            events.Clear();
        }
        string? First<T>(IEnumerable<T> xs, Func<T, string?> id) => xs.Select(id).FirstOrDefault();

        b.DebugAddCookies(20_000);
        b.DebugAddMaterials(30);
        Tick(1.0 / 216000, 120); // two seconds of frames
        Op("pack", b.OpenPack());
        Op("packs", b.BuyPacks(3));
        Op("room", b.BuyModule("small", 1, 0));
        Op("room2", b.BuyModule("large", 2, 0));
        Tick(0.6);
        var lobby = s.modules[0];
        Op("bed", b.PlaceItem(lobby.id!, "cat_bed", 6, 2, 0, null));
        Op("box", b.PlaceItem(lobby.id!, "litter_box", 9, 2, 0, null));
        Tick(3);
        // The ToList copies keep the loops valid if collecting a jar changes the lists.
        foreach (var m in s.modules.ToList())
            foreach (var item in m.items.ToList())
                if (item.jar >= 1) Op("jar", b.CollectJar(item.id!));
        Tick(24);
        // The steps that need a spot, order or offer are skipped when none exists; the same seed
        // skips the same ones.
        if (First(s.dirt, d => d.id) is { } spot) Op("spot", b.CleanSpot(spot));
        if (First(s.orders, o => o.id) is { } order) Op("deliver", b.DeliverOrder(order));
        if (First(s.market.offers, l => l.id) is { } offer) Op("market", b.MarketBuy(offer));
        Op("gift", b.GiftFriend(s.friends[0].id!, 10));
        var explorer = s.cats.FirstOrDefault(c => c.stationId != null
            && r.Item(lobby.items.FirstOrDefault(i => i.id == c.stationId)?.def)?.profession == Profession.Explorer);
        if (explorer != null) Op("expedition", b.StartExpedition(explorer.id!, 1, null));
        var male = s.cats.FirstOrDefault(c => c.sex == Sex.Male);
        var female = s.cats.FirstOrDefault(c => c.sex == Sex.Female);
        if (male != null && female != null) Op("breed", b.Breed(male.id!, female.id!));
        Op("dirt", b.AddDirt(lobby.id!, 4));
        Tick(30);
        Tick(0.25, 8);
        // A fixed save time makes the catch-up span exactly 50 hours, whatever the real clock
        // says.
        s.savedAtUnix = 1_800_000_000;
        log.Add(b.CatchUp(1_800_000_000 + 50 * 3600, events) ?? "-");
        log.AddRange(events);
        events.Clear();
        Tick(1.0 / 216000, 60);
        return new Run(LocalBackend.Serialize(s), rng.Draws, log);
    }

    static string Sha(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// One line per draw; the "R" format writes the value so that it reads back exactly, and a tiny
    /// difference changes the hash.
    /// </summary>
    static string DrawText(List<RecordingRandom.Draw> draws) =>
        string.Join("\n", draws.Select(d => d.Call + " " + d.MaxExclusive + " " + d.Value.ToString("R", CultureInfo.InvariantCulture)));

    [Fact]
    public void SameSeedAndScriptGiveTheSameGame()
    {
        // The culture is fixed so that number formatting cannot vary between machines, and is put
        // back even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var a = Play(4242);
            var b = Play(4242);
            // The runs are compared with each other before the stored hashes, so a failure here
            // means the game does not repeat, while one below means it repeats with a different
            // outcome. The log has no stored hash.
            Assert.Equal(a.State, b.State);
            Assert.Equal(a.Draws, b.Draws);
            Assert.Equal(a.Log, b.Log);
            // The script must reach the parts of the game that draw, or the comparison proves little.
            Assert.True(a.Draws.Count > 100, a.Draws.Count + " draws");

            Assert.Equal(GoldenState, Sha(a.State));
            Assert.Equal(GoldenDraws, Sha(DrawText(a.Draws)));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
