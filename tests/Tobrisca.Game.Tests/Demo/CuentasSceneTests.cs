/*
 * Checks the accounts scene against an in-process FakeServer: how it reads its PIN and names its
 * two test accounts, how it stops when a name is taken, and the full round of registering,
 * trading, visiting and deleting. The static CuentasScene here supplies the scene's name,
 * arguments and seeded player files; the game's class of the same name is reached through
 * global::. The window tests read the run's log lines first and then the server's own records, to
 * confirm what the scene claims.
 */
using System.Text.RegularExpressions;
using Tobrisca.Core;
using Tobrisca.Game.Tests.Online;

namespace Tobrisca.Game.Tests;

/// <summary>How the accounts scene is run: against a test server of the run's own, over a player's data folder.</summary>
public static class CuentasScene
{
    public const string Name = "cuentas";
    public const string Pin = "4826";

    public static string[] Arguments(FakeServer server) => ["-servidor", server.BaseAddress, "-demoPin", Pin];

    /// <summary>A player's house, its backup and settings, which a demo run must leave as they are.</summary>
    public static void SeedData(SceneRun run)
    {
        // A fixed seed and an unusual cookie count make this house easy to tell from one the demo
        // makes.
        var house = LocalBackend.NewGame(SampleHouses.ShippedRules(), new SystemRandom(12));
        house.cookies = 4321;
        string save = LocalBackend.Serialize(house);
        run.Seed(SaveFile.FileName, save);
        // The backup holds the same text as the save.
        run.Seed("tobrisca-save-antes-de-la-cuenta-20260501-090700.json", save);
        run.Seed(Engine.SettingsStore.FileName, """{"tb.audio.music": 0.4, "tb.online.user": "ana"}""");
    }
}

/// <summary>The accounts scene in a window against the in-process test server.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class CuentasSceneTests(SceneRuns runs)
{
    /// <summary>
    /// The PIN stays a string, so "0042" keeps its zeros. Three digits, five digits and a letter
    /// are refused, and so are the Arabic-Indic digits, which Unicode also classes as decimal
    /// digits: only 0 to 9 count. A switch without a value gives null, as does no switch.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-demoPin", "0042" }, "0042")]
    [InlineData(new[] { "-demoPin", "123" }, null)]
    [InlineData(new[] { "-demoPin", "12345" }, null)]
    [InlineData(new[] { "-demoPin", "12a4" }, null)]
    [InlineData(new[] { "-demoPin", "١٢٣٤" }, null)]
    [InlineData(new[] { "-demoPin" }, null)]
    [InlineData(new string[0], null)]
    public void TheTestPinIsFourDigitsFromTheSwitch(string[] args, string? pin) => Assert.Equal(pin, global::Tobrisca.Game.CuentasScene.ParseDemoPin(args));

    /// <summary>
    /// The number is the Unix second modulo 100,000,000, without padding: 1,767,000,123 leaves
    /// 67000123 and 1,800,000,007 leaves just 7. The last row gives the longest names possible,
    /// with eight digits.
    /// </summary>
    [Theory]
    [InlineData(1_767_000_123L, "Prueba67000123", "PruebaB67000123")]
    [InlineData(1_800_000_007L, "Prueba7", "PruebaB7")]
    [InlineData(99_999_999L, "Prueba99999999", "PruebaB99999999")]
    public void TheTestAccountsAreNamedAfterTheStartSecond(long unix, string first, string second)
    {
        Assert.Equal((first, second), global::Tobrisca.Game.CuentasScene.TestAccountNames(unix));
        // Null means no complaint: the names and the PIN must satisfy the game's own account
        // rules, or registering would fail before reaching the server.
        Assert.Null(Accounts.Check(first, CuentasScene.Pin));
        Assert.Null(Accounts.Check(second, CuentasScene.Pin));
    }

    // Two runs started in the same second pick the same names: the later one must not sign in to, or delete, the
    // accounts the earlier one made.
    [SkippableFact]
    public async Task ARegistrationRefusedForATakenNameEndsTheSceneWithoutTouchingThatAccount()
    {
        Skip.If(SceneRun.Xvfb is null, SceneRun.NoXvfb);
        await using var server = await FakeServer.Start();
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The run names its account after a second not known beforehand, so the first names for
        // the next ten minutes are all taken.
        for (long t = now; t < now + 600; t++) server.AddAccount(global::Tobrisca.Game.CuentasScene.TestAccountNames(t).First, pin: CuentasScene.Pin);
        using var run = await SceneRun.Window(CuentasScene.Name, CuentasScene.Arguments(server));
        Assert.Equal(DemoDirector.ExitSceneFailed, run.ExitCode);
        Assert.StartsWith("register: Ese usuario ya existe, signed in False", run.Line("register: "));
        Assert.StartsWith("end: the server did not make the account Prueba", run.End);
        // Registration is the only route the server saw, so the scene neither signed in nor asked
        // for a deletion; Distinct allows for a repeated request.
        Assert.Equal(["POST /cuentas/registro"], server.Requests.Select(r => r.Route).Distinct());
        // Each of the 600 accounts is still there, and none was added.
        Assert.Equal(600, server.AccountCount);
    }

    [SkippableFact]
    public async Task TwoTestAccountsTradeVisitAndAreDeletedLeavingThePlayersFilesAndNoToken()
    {
        var run = await runs.Window(CuentasScene.Name);
        var server = await runs.CuentasServer;
        run.CheckCommon();

        Assert.StartsWith("register: ok, signed in True, house version ", run.Line("register: "));
        Assert.StartsWith("signed out: True", run.Line("signed out: "));
        // The prefix asked for already includes "ok", so a refused sign-in has no such line.
        Assert.EndsWith("the account's house came back True", run.Line("sign in again: ok"));
        Assert.Matches(@"^second tester: ok, \d+ neighbours, no simulated friends True, sees the first True$", run.Line("second tester: "));
        Assert.StartsWith("gift: ", run.Line("gift: "));
        Assert.StartsWith("listing: Al mercado de jugadores: ", run.Line("listing: "));
        // The listing may be pending or not, but it needs a positive number from the server.
        var listed = Regex.Match(run.Line("on the market between players: "), @"server listing (\d+), pending (True|False)$");
        Assert.True(listed.Success && int.Parse(listed.Groups[1].Value) > 0, run.Line("on the market between players: "));
        Assert.StartsWith("first tester again: ok, the gift arrived True", run.Line("first tester again: "));
        Assert.Matches(@"^player offers: \d+, the neighbour's planks 4 at \d+$", run.Line("player offers: "));
        var bought = Regex.Match(run.Line("bought: "), @"^bought: ok, planks (\d+) -> (\d+), cookies ");
        Assert.True(bought.Success, run.Line("bought: "));
        // The bag grows by exactly the four planks the neighbour offered.
        Assert.Equal(int.Parse(bought.Groups[1].Value) + 4, int.Parse(bought.Groups[2].Value));
        Assert.StartsWith("visit: on screen PruebaB", run.Line("visit: "));
        Assert.StartsWith("the seller again: ok, sold 1, listings left 0", run.Line("the seller again: "));
        Assert.Equal("delete the second: ok, signed in False", run.Line("delete the second: "));
        Assert.Equal("delete: ok, signed in False", run.Line("delete: "));
        Assert.Equal(["c1-cuenta-entrar", "c2-crear-cuenta", "c3-dentro", "c4-de-vuelta", "c5-vecinos", "c6-mi-anuncio-jugadores",
            "c7-mercado-jugadores", "c8-visita-vecina"], run.Stills.Keys.Order(StringComparer.Ordinal));

        // the server keeps no test account, and no session it handed out is written anywhere the run could reach
        Assert.Equal(0, server.AccountCount);
        // The save, its backup and the settings written by SeedData.
        Assert.Equal(3, run.Seeded.Count);
        var tokens = server.IssuedTokens;
        // With no tokens issued the searches below would pass without testing anything.
        Assert.NotEmpty(tokens);
        foreach (var file in Directory.GetFiles(run.Root, "*", SearchOption.AllDirectories))
        {
            // Latin-1 turns each byte into one character, so images and other binary files can be
            // searched for a token like text.
            string text = System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(file));
            Assert.DoesNotContain(tokens, t => text.Contains(t, StringComparison.Ordinal));
        }
        // The run's printed output is searched too, since it is not among the files.
        Assert.DoesNotContain(tokens, t => run.Output.Contains(t, StringComparison.Ordinal));
    }
}
