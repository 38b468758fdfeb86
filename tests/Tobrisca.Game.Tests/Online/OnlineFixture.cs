using System.Diagnostics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests.Online;

/// <summary>The composition root as the online client sees it, with everything it does written down.</summary>
public sealed class FakeHost : IOnlineHost
{
    public FakeHost(LocalBackend backend, SettingsStore? settings) { Backend = backend; Settings = settings; }

    public LocalBackend Backend { get; }
    public SettingsStore? Settings { get; set; }
    public bool DemoMode { get; set; }
    public bool ShowingFriendHouse { get; set; }
    public bool MarketWindowOpen { get; set; }
    public bool UploadsHeld { get; set; }
    public string AppVersion => "test-1";
    public EngineLog Log { get; } = new();

    public readonly List<(string text, string? icon)> Toasts = new();
    public int Saves, Fresh, Quits;
    public readonly List<GameState> Loaded = new();
    public readonly List<(string name, GameState house)> Visits = new();

    public void Toast(string text, string? icon) => Toasts.Add((text, icon));
    public void Save() => Saves++;
    public void LoadHouse(GameState state) { Loaded.Add(state); Backend.ReplaceState(state); }
    public void StartFresh() { Fresh++; Backend.ReplaceState(LocalBackend.NewGame(Backend.Rules, new SystemRandom(9))); }
    public void VisitHouse(string name, GameState house) => Visits.Add((name, house));
    public void Quit() => Quits++;
}

/// <summary>A real server on 127.0.0.1, a house from the shipped rules, a settings folder of its own, and a client.</summary>
public sealed class OnlineFixture : IAsyncDisposable
{
    static RulesData? rules;
    // Real time that only guards against a hang.
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);
    // The requests' time-out on the fixture's clock, which moves only when a held request is to run out: a late
    // answer on a busy machine is never taken for one that did not come. Far past the hang guard, so a client that
    // ran it on the real clock would fail the tests instead of passing them slowly.
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(10);

    /// <summary>Runs the client's time-outs.</summary>
    public readonly ManualClock Clock = new();
    int timedOut;

    public FakeServer Server = null!;
    public FakeHost Host = null!;
    public OnlineSession Client = null!;
    public string Folder = null!;
    public long UtcNow = 1_700_000_000;

    public static RulesData Rules()
    {
        if (rules != null) return rules;
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "game", "Resources", "Rules", "rules.json")))
            dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("rules not found");
        string r = Path.Combine(dir, "game", "Resources", "Rules");
        return rules = RulesLoader.Parse(File.ReadAllText(Path.Combine(r, "rules.json")), File.ReadAllText(Path.Combine(r, "cats.json")));
    }

    public static GameState NewHouse(double cookies = 500)
    {
        var s = LocalBackend.NewGame(Rules(), new SystemRandom(1));
        s.cookies = cookies;
        return s;
    }

    public static async Task<OnlineFixture> Start(bool withServer = true)
    {
        var f = new OnlineFixture();
        if (withServer) f.Server = await FakeServer.Start();
        f.Folder = Path.Combine(Path.GetTempPath(), "tobrisca-online-" + Guid.NewGuid().ToString("N"));
        f.Host = new FakeHost(new LocalBackend(Rules(), NewHouse(), new SystemRandom(5)), new SettingsStore(f.Folder));
        return f;
    }

    /// <summary>Makes and starts a client with these arguments (the fake server's address by default).</summary>
    public OnlineSession Boot(params string[] args)
    {
        Client?.Dispose();
        if (args.Length == 0) args = new[] { "-servidor", Server.BaseAddress };
        Client = new OnlineSession(Timeout, () => UtcNow, () => new DateTime(2026, 5, 1, 9, 7, 0), Clock);
        Client.Init(Host, args);
        return Client;
    }

    /// <summary>A stored session on the fake server for an account, as a previous run would have left it.</summary>
    public FakeServer.Account StoreSession(string user = "ana", int version = 0, string? issuer = null)
    {
        var acc = Server.Find(user) ?? Server.AddAccount(user);
        var st = Host.Settings!;
        st.SetString(OnlineSession.KeyToken, Server.IssueToken(acc));
        st.SetString(OnlineSession.KeyUser, user);
        st.SetString(OnlineSession.KeyName, acc.Name);
        st.SetInt(OnlineSession.KeyVersion, version);
        st.SetString(OnlineSession.KeyServer, issuer ?? Server.BaseAddress);
        st.Save();
        return acc;
    }

    /// <summary>
    /// Pumps frames of no time until every flow has ended. A request the server holds runs out of time: the clock
    /// moves one time-out on for each (a test that means to release a held request does so before it settles).
    /// </summary>
    public void Settle()
    {
        var sw = Stopwatch.StartNew();
        Client.Update(0);
        while (Client.Running > 0)
        {
            if (sw.Elapsed > HangGuard) throw new TimeoutException("online flows did not settle");
            ExpireHeld();
            Thread.Sleep(1);
            Client.Update(0);
        }
    }

    /// <summary>Moves the clock past the time-out of the requests the server has held since the last call.</summary>
    public void ExpireHeld()
    {
        int held = Server?.HeldSeen ?? 0;
        if (held == timedOut) return;
        timedOut = held;
        Clock.Advance(Timeout);
    }

    /// <summary>Waits in real time for something another thread does (bounded only against a hang).</summary>
    public static void WaitFor(Func<bool> done, string what)
    {
        if (!SpinWait.SpinUntil(done, HangGuard)) throw new TimeoutException(what);
    }

    /// <summary>Advances the client's clock in frames of the given length, settling the requests after each.</summary>
    public void Advance(double seconds, float frame = 0.1f)
    {
        for (double t = 0; t < seconds - 1e-6; t += frame)
        {
            Client.Update(frame);
            Settle();
        }
    }

    public async ValueTask DisposeAsync()
    {
        Client?.Dispose();
        if (Server != null) await Server.DisposeAsync();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
