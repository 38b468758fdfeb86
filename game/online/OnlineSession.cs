/*
 * Keeps the signed-in account in step with the server: the house, letters, market listings,
 * neighbours and purchases. Init restores the stored session and subscribes to the backend's
 * events. After that, Update moves the clock, steps the running flows and starts a timed upload or
 * social exchange when nothing blocks it. Flows are iterators that yield request tasks, read each
 * answer on the main thread and test SignedIn again after each wait, since a 401 can end the
 * session in the middle. Token, Version, lastPushed and the queues are shared by all flows, and
 * Busy keeps account flows, exchanges and visits apart. Keep writes the session to the settings
 * store.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The online account without the engine: its state, stored keys, timers, the one-flow-at-a-time rule, the account
/// flows, the house sync and the social exchange. <see cref="Update"/> is its only clock: the component calls it
/// once per frame with the unscaled frame time; tests drive it with any time they like.
/// </summary>
public sealed class OnlineSession : IDisposable
{
    /// <summary>
    /// Seconds on the clock fed to Update. The two periods count down only in frames where Update
    /// gets past its gate.
    /// </summary>
    public const float SocialEvery = 60f;
    public const float PushEvery = 60f;
    public const float QuitHoldSeconds = 6f;
    // The host is a build setting; only the path is fixed.
    public const string DefaultServer = "https://tobrisca.example/tobrisca/servidor";

    /// <summary>
    /// Keys in the settings store: Init reads them and Keep writes them together, so token, version
    /// and reservations stay matched.
    /// </summary>
    public const string KeyToken = "tb.online.token";
    public const string KeyUser = "tb.online.user";
    public const string KeyName = "tb.online.name";
    public const string KeyVersion = "tb.online.version";
    // The server that issued the stored token: the token is never sent anywhere else.
    public const string KeyServer = "tb.online.server";
    // Cookies of purchases the server accepted whose "compra" letter has not come yet.
    public const string KeyReserved = "tb.online.reserved";

    /// <summary>
    /// Seconds until the next social exchange. It starts at 3 so the first one comes soon after
    /// start, goes back to SocialEvery when an exchange starts, and is cut to 0.3 at most when a
    /// listing, withdrawal or purchase is waiting.
    /// </summary>
    internal float socialIn = 3f;
    /// <summary>
    /// Counts exchanges; only those that begin on an even count renew the neighbours.
    /// </summary>
    internal int socialRound;
    // Set when a request could not reach the server; cleared by the next answer that does.
    internal bool unreachable;
    /// <summary>
    /// A letter stays at the head until the server has answered for it, so an unreached server
    /// leaves it queued for the next exchange.
    /// </summary>
    internal readonly Queue<Letter> outbox = new();
    /// <summary>
    /// Listings waiting to be published, and below those waiting to be withdrawn. Both belong to
    /// the current house and session: Take and Forget clear them.
    /// </summary>
    internal readonly Queue<Listing> toList = new();
    internal readonly Queue<Listing> toWithdraw = new();
    internal readonly List<Listing> marketOffers = new();
    /// <summary>
    /// Compared with Now, which starts at 0: 0 - (-999) is above 15, so the first wanted fetch need
    /// not wait.
    /// </summary>
    internal double marketFetchedAt = -999;
    internal bool marketWanted;
    internal float pushIn = 60f;
    /// <summary>
    /// Hash of the house text last accepted by, or loaded from, the server. An unforced Push with
    /// the same hash sends nothing; null makes the next one send. It is not stored, so the first
    /// Push of a run has nothing to match.
    /// </summary>
    internal string? lastPushed;
    /// <summary>
    /// Limits the offline toast to one until an upload is accepted, which clears it.
    /// </summary>
    internal bool offlineTold;
    /// <summary>
    /// Set by the first held quit and not cleared afterwards, so a later quit request passes
    /// without a second hold.
    /// </summary>
    internal bool quitPushed;
    /// <summary>
    /// Each entry stands for cookies still held in the backend. It is stored with the session so
    /// that a purchase under way at exit can still be settled in the next run.
    /// </summary>
    internal readonly List<(string item, long cookies)> reserved = new();

    readonly OnlineFlows flows = new();
    IOnlineHost host = null!;
    OnlineClient? client;
    OnlineFlows.Flow? quitUpload;
    /// <summary>
    /// On the same scale as Now, so the hold only runs out while Update is being called.
    /// </summary>
    double quitDeadline;
    bool holdingQuit;
    /// <summary>
    /// The backend whose events were subscribed to, remembered so that Dispose unsubscribes from
    /// that same object.
    /// </summary>
    LocalBackend? joined;

    /// <param name="timeoutClock">Runs the requests' time-outs (the system's by default).</param>
    public OnlineSession(TimeSpan? timeout = null, Func<long>? utcNow = null, Func<DateTime>? localNow = null,
        TimeProvider? timeoutClock = null)
    {
        // Each clock can be replaced. UtcNow gives Unix seconds, used for offer ages and
        // neighbours; LocalNow gives the hour shown in the status after an upload.
        RequestTimeout = timeout ?? OnlineClient.DefaultTimeout;
        TimeoutClock = timeoutClock ?? TimeProvider.System;
        UtcNow = utcNow ?? (() => DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        LocalNow = localNow ?? (() => DateTime.Now);
    }

    public TimeSpan RequestTimeout { get; }
    public TimeProvider TimeoutClock { get; }
    public Func<long> UtcNow { get; }
    public Func<DateTime> LocalNow { get; }

    /// <summary>Unscaled seconds since start, as given to <see cref="Update"/>.</summary>
    public double Now { get; private set; }

    /// <summary>The base address in use (without a trailing "/"), or null when the one asked for was refused.</summary>
    public string? Server { get; private set; }

    internal string? Token { get; private set; }
    public string? User { get; private set; }
    public string? Name { get; private set; }
    /// <summary>
    /// The server version this PC's house is based on. It goes with each upload so the server can
    /// tell a conflict, and 0 means no version is known.
    /// </summary>
    public int Version { get; private set; }
    /// <summary>
    /// Held by account flows, social exchanges and visits. Timed uploads, the quit upload and
    /// purchases run without setting it.
    /// </summary>
    public bool Busy { get; private set; }
    public string? Status { get; private set; }
    internal bool DemoOnline { get; set; }

    /// <summary>
    /// Rests on the token alone, so clearing Token in Forget is what makes the loops and checks in
    /// running flows stop.
    /// </summary>
    public bool SignedIn => !string.IsNullOrEmpty(Token);
    public IReadOnlyList<Listing> MarketOffers => marketOffers;
    /// <summary>Flows under way (account flows, uploads, exchanges, purchases).</summary>
    public int Running => flows.Count;

    LocalBackend Backend => host.Backend;
    /// <summary>
    /// In demo mode the timers and the quit upload stay off unless DemoOnline is set.
    /// </summary>
    bool Idle => host.DemoMode && !DemoOnline;

    // ---- Start-up ----

    public void Init(IOnlineHost h, string[] args)
    {
        // The host has no value before this, so Init must come before any call that reads it.
        host = h;
        flows.Log = h.Log;
        string asked = DefaultServer;
        // The address is the argument after the switch; a switch in last place has no value and
        // leaves the default.
        int at = Array.IndexOf(args, "-servidor");
        if (at >= 0 && at + 1 < args.Length) asked = args[at + 1];
        Server = OnlineProtocol.CheckServer(asked);
        if (Server == null)
            host.Log.Warn("Tobrisca: the online server address was refused (https, or http to this machine only); staying offline");
        else
            client = new OnlineClient(Server, RequestTimeout, log: h.Log, clock: TimeoutClock);

        // Without a store there is nothing to restore and the session starts signed out.
        var store = host.Settings;
        if (store != null)
        {
            User = NullIfEmpty(store.GetString(KeyUser));
            Name = NullIfEmpty(store.GetString(KeyName));
            string token = store.GetString(KeyToken);
            // A stored session belongs to the server that issued it (older stores only knew the built-in one).
            string issuer = store.GetString(KeyServer, DefaultServer).TrimEnd('/');
            // Both sides have lost their trailing slash, and the comparison is exact, case
            // included. On a mismatch the name and user are still known, but the token is not used
            // and Version stays 0.
            if (token.Length > 0 && Server != null && string.Equals(issuer, Server, StringComparison.Ordinal))
            {
                Token = token;
                Version = store.GetInt(KeyVersion);
            }
            // Read whether or not the token was usable, because the reservations concern cookies
            // already taken from the house.
            ReadReserved(store);
        }
        if (client != null) client.Token = Token;

        joined = Backend;
        joined.LetterOut += OnLetterOut;
        joined.ListingOut += OnListingOut;
        joined.WithdrawOut += OnWithdrawOut;

        // The backend's online market follows the session: on here and at sign-in, off again in
        // Forget.
        Backend.OnlineMarket = SignedIn;
        Backend.MarketResetPending();

        // The first step runs inside this call, so Busy is already set and the account request
        // sent when Init returns.
        if (SignedIn && !host.DemoMode) Exclusive(Resume(), null);
    }

    /// <summary>
    /// The timer is not shortened here: Update notices a filled outbox and starts an exchange early
    /// by itself.
    /// </summary>
    void OnLetterOut(Letter letter)
    {
        if (SignedIn) outbox.Enqueue(letter);
        else Backend.ReturnLetter(letter); // nobody will carry it: what it took comes back
    }

    /// <summary>
    /// Math.Min only brings the exchange forward: a timer at 40 drops to 0.3, while one at 0.1
    /// stays.
    /// </summary>
    void OnListingOut(Listing l)
    {
        toList.Enqueue(l);
        socialIn = Math.Min(socialIn, 0.3f);
    }

    void OnWithdrawOut(Listing l)
    {
        toWithdraw.Enqueue(l);
        socialIn = Math.Min(socialIn, 0.3f);
    }

    /// <summary>
    /// Unsubscribes first, so the backend no longer reaches this session, then closes the client.
    /// Clearing joined makes a second call skip the unsubscription.
    /// </summary>
    public void Dispose()
    {
        if (joined != null)
        {
            joined.LetterOut -= OnLetterOut;
            joined.ListingOut -= OnListingOut;
            joined.WithdrawOut -= OnWithdrawOut;
            joined = null;
        }
        client?.Dispose();
    }

    // ---- Per frame ----

    public void Update(float unscaledDelta)
    {
        // A negative frame time counts as zero, so Now never runs backwards and the deadlines
        // measured against it hold.
        Now += Math.Max(0f, unscaledDelta);
        // Stepped before the gate below, because flows under way must go on while Busy is held,
        // after a sign-out or during a visit.
        flows.Tick();
        if (!SignedIn || Busy || Idle || host.ShowingFriendHouse) return;

        // Reached only past the gate, so the countdowns stand still while a flow holds Busy or a
        // friend's house is shown.
        pushIn -= unscaledDelta;
        if (pushIn <= 0)
        {
            pushIn = PushEvery;
            flows.Start(Push(false, null));
            // Ends the frame here, so an exchange does not start in the same frame as the timed
            // upload.
            return;
        }
        socialIn -= unscaledDelta;
        // A wanted market is fetched at most about every 15 seconds. Code that needs it sooner
        // sets marketFetchedAt to -100, which makes the difference at least 100.
        if (marketWanted && Now - marketFetchedAt > 15)
        {
            socialIn = SocialEvery;
            flows.Start(Social());
        }
        // Queued letters go out early, but not while the server is unreachable: that would retry every frame.
        else if (socialIn <= 0 || (socialIn > 5 && outbox.Count > 0 && !unreachable))
        {
            // Reset before the start, so an exchange that ends at once still waits its full turn.
            socialIn = SocialEvery;
            flows.Start(Social());
        }
    }

    /// <summary>Runs a flow once no other holds Busy, holding it until the flow ends, then the continuation.</summary>
    void Exclusive(IEnumerator flow, Action? then) => flows.Start(ExclusiveBody(flow, then));

    /// <summary>
    /// Waiters look at Busy once per pump and the first to find it clear takes it. The continuation
    /// runs after Busy is released, so it may start another flow. If the flow throws, the finally
    /// still clears Busy but the continuation is not called.
    /// </summary>
    IEnumerator ExclusiveBody(IEnumerator flow, Action? then)
    {
        while (Busy) yield return null;
        Busy = true;
        try { yield return flow; }
        finally { Busy = false; }
        then?.Invoke();
    }

    /// <summary>
    /// Without a client the answer is a finished task, which the flow runner passes straight
    /// through, so flows need no separate offline path. The token is copied over before each
    /// request because sign-in and Forget change it between requests.
    /// </summary>
    Task<OnlineAnswer> Call(string method, string route, JsonObject? body, bool authenticated)
    {
        if (client == null) return Task.FromResult(OnlineAnswer.Unreached);
        client.Token = Token;
        return client.Send(method, route, body, authenticated);
    }

    // Read by the flows on the main thread once the request is done: any answer at all means the server is reachable.
    OnlineAnswer Answer(Task<OnlineAnswer> req)
    {
        // Flows come here only after yielding the task, so Result does not block the main thread.
        var a = req.Result;
        if (a.Code != 0) unreachable = false;
        return a;
    }

    // ---- Session helpers ----

    void Keep()
    {
        // Called after each change of token, version or reservations. Without a store the session
        // lives in memory only.
        var store = host.Settings;
        if (store == null) return;
        store.SetString(KeyToken, Token ?? "");
        store.SetString(KeyUser, User ?? "");
        store.SetString(KeyName, Name ?? "");
        store.SetInt(KeyVersion, Version);
        // Written only while signed in: after Forget the old issuer remains beside an empty token,
        // which Init ignores.
        if (SignedIn && Server != null) store.SetString(KeyServer, Server);
        WriteReserved(store);
        // A failed write is logged and the session goes on from memory; other exceptions pass to
        // the caller.
        try { store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warn("Tobrisca: could not write the online settings: " + e.GetType().Name);
        }
    }

    /// <summary>
    /// Ends the session on this PC. User and Name remain, and so do the reservations, which Keep
    /// writes again. The outbox is left for DropOutbox, because its letters hold things that have
    /// to go back to the house.
    /// </summary>
    void Forget()
    {
        Token = null;
        Backend.OnlineMarket = false;
        marketOffers.Clear();
        // The flag is taken off before the queues are cleared, since afterwards nothing here could
        // find these listings to unmark them.
        foreach (var l in toList) l.pending = false;
        foreach (var l in toWithdraw) l.pending = false;
        toList.Clear();
        toWithdraw.Clear();
        Version = 0;
        // With Version at 0 and no hash, the next session has to compare and upload from the
        // start.
        lastPushed = null;
        Keep();
    }

    void DropOutbox()
    {
        while (outbox.Count > 0) Backend.ReturnLetter(outbox.Dequeue());
    }

    /// <summary>
    /// The common end for a 401. The token goes first, so whichever flow called this sees SignedIn
    /// false when it goes on.
    /// </summary>
    void Expired()
    {
        Forget();
        DropOutbox();
        Backend.SetNeighbours(null, UtcNow());
        Status = "Tu sesión caducó: vuelve a entrar";
        host.Toast(Status, "warning");
    }

    void Offline(OnlineAnswer a)
    {
        // A server that answered with an error was reached: queued letters may still go out early.
        if (a.Code == 0) unreachable = true;
        // A 500 without an error text reads "El servidor respondió 500: tu casa se guarda en este
        // PC"; code 0 gives the no-connection text instead.
        Status = OnlineProtocol.ErrorOf(a) + ": tu casa se guarda en este PC";
        if (!offlineTold) host.Toast("Sin conexión con el servidor: tu casa se guarda en este PC", "warning");
        offlineTold = true;
    }

    static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;

    // ---- Account flows ----

    IEnumerator Resume()
    {
        // Checks the stored token first, and only a 200 leads on to house, neighbours and mailbox.
        // An unreached server keeps the session, so the timers try again later.
        Status = "Conectando con tu cuenta…";
        Busy = true;
        try
        {
            var req = Call("GET", OnlineProtocol.Routes.Me, null, true);
            yield return req;
            var a = Answer(req);
            if (a.Code == 200)
            {
                string? name = OnlineProtocol.Text(OnlineProtocol.Obj(a.Body, "user"), "name");
                // A missing or empty name leaves the stored one in place.
                if (name != null) Name = CleanName(name) ?? Name;
                Keep();
                yield return SyncHouse();
                // SyncHouse may have met a 401 and ended the session, hence a new check before
                // each further step.
                if (SignedIn) yield return RenewNeighbours();
                if (SignedIn) yield return TakeMailbox();
            }
            else if (a.Code == 401) Expired();
            else Offline(a);
        }
        finally { Busy = false; }
    }

    /// <summary>
    /// Null when nothing is left after cleaning, so callers can fall back with ??.
    /// </summary>
    static string? CleanName(string? text)
    {
        string clean = Friends.CleanText(text, Friends.MaxNameLetters);
        return clean.Length == 0 ? null : clean;
    }

    /// <summary>
    /// A refusal is reported through done before this returns, and no flow starts. The ! marks
    /// further down rely on Accounts.Check refusing a null user or pin.
    /// </summary>
    public void SignIn(string? user, string? pin, bool registering, Action<string?>? done)
    {
        string? refusal = Accounts.Check(user, pin);
        if (refusal == null && client == null) refusal = "El servidor elegido no es seguro: usa una dirección https";
        if (refusal != null)
        {
            Status = refusal;
            done?.Invoke(refusal);
            return;
        }
        Exclusive(SignInFlow(user!.Trim(), pin!, registering, done), null);
    }

    IEnumerator SignInFlow(string user, string pin, bool registering, Action<string?>? done)
    {
        string? result;
        Busy = true;
        try
        {
            Status = registering ? "Creando la cuenta…" : "Entrando…";
            var req = Call("POST", registering ? OnlineProtocol.Routes.Register : OnlineProtocol.Routes.SignIn,
                OnlineProtocol.Credentials(user, pin), false);
            yield return req;
            var a = Answer(req);
            string? token = OnlineProtocol.Text(a.Body, "token");
            if ((a.Code == 200 || a.Code == 201) && !string.IsNullOrEmpty(token))
            {
                var u = OnlineProtocol.Obj(a.Body, "user");
                Token = token;
                User = CleanName(OnlineProtocol.Text(u, "usuario")) ?? user;
                Name = CleanName(OnlineProtocol.Text(u, "name")) ?? User;
                // The version of an earlier session says nothing about this account, so SyncHouse
                // weighs the server's version against 0.
                Version = 0;
                Backend.OnlineMarket = true;
                // Stored before the sync, so the sign-in survives even if the house exchange
                // fails.
                Keep();
                // Has to come before SyncHouse, so that a new account is compared with, and given,
                // the new house rather than the old one.
                if (registering) host.StartFresh();
                yield return SyncHouse();
                if (SignedIn) yield return RenewNeighbours();
                if (SignedIn) yield return TakeMailbox();
                // A 401 during the steps above ends the session again; done then receives the
                // expiry message. A sync that merely failed to connect still counts as signed in.
                result = SignedIn ? null : Status;
            }
            else
            {
                // A 200 without a token is no sign-in either.
                Status = OnlineProtocol.ErrorOf(a);
                result = Status;
            }
        }
        finally { Busy = false; }
        // Called once Busy is clear, so the callback may start another flow without waiting.
        done?.Invoke(result);
    }

    public void SignOut(Action? done)
    {
        if (!SignedIn) { done?.Invoke(); return; }
        Exclusive(SignOutFlow(), done);
    }

    /// <summary>
    /// The order matters: house and letters need the token, so they go before the server is told
    /// and before Forget. The sign-out answer is not examined, so the session ends here even when
    /// the server cannot be reached. Letters still queued are returned to the house.
    /// </summary>
    IEnumerator SignOutFlow()
    {
        Busy = true;
        try
        {
            yield return Push(true, null);
            if (SignedIn)
            {
                yield return SendOutbox();
                var req = Call("POST", OnlineProtocol.Routes.SignOut, null, true);
                yield return req;
            }
            Forget();
            DropOutbox();
            Backend.SetNeighbours(null, UtcNow());
            Status = "Saliste de la cuenta: la casa sigue en este PC";
        }
        finally { Busy = false; }
    }

    public void DeleteAccount(string? pin, Action<string?>? done)
    {
        if (!SignedIn) { done?.Invoke("Sin sesión"); return; }
        Exclusive(DeleteFlow(pin, done), null);
    }

    /// <summary>
    /// Only a 204 ends the session. Any other code, 401 included, keeps it and hands the error text
    /// to done.
    /// </summary>
    IEnumerator DeleteFlow(string? pin, Action<string?>? done)
    {
        OnlineAnswer a;
        Busy = true;
        try
        {
            var req = Call("DELETE", OnlineProtocol.Routes.Me, OnlineProtocol.Pin(pin), true);
            yield return req;
            a = Answer(req);
        }
        finally { Busy = false; }
        if (a.Code == 204)
        {
            Forget();
            Status = "Cuenta borrada";
            done?.Invoke(null);
        }
        else
        {
            Status = OnlineProtocol.ErrorOf(a);
            done?.Invoke(Status);
        }
    }

    public void SaveNow(Action<string?>? done)
    {
        if (!SignedIn) return;
        // A forced Push skips the hash comparison, so an unchanged house is sent too.
        Exclusive(Push(true, null), () => done?.Invoke(SignedIn ? null : Status));
    }

    public void SocialNow(Action? done)
    {
        if (!SignedIn) { done?.Invoke(); return; }
        Exclusive(SocialNowBody(), done);
    }

    IEnumerator SocialNowBody()
    {
        // With the counter at 0 the exchange sees an even round, so this one renews the neighbours
        // too.
        socialRound = 0;
        yield return Social();
    }

    // ---- Quit hold ----

    /// <summary>
    /// Asked on every quit request (the host asks again each frame while held). The first one while signed in is held
    /// while the house is saved and uploaded, for at most <see cref="QuitHoldSeconds"/>.
    /// </summary>
    public bool AllowQuit()
    {
        // Later requests land here while the hold lasts. Whichever comes first, the end of the
        // upload or the deadline, lifts it: held at Now 100, the quit passes at 106 at the latest.
        if (holdingQuit)
        {
            if ((quitUpload != null && !quitUpload.Done) && Now < quitDeadline) return false;
            holdingQuit = false;
            return true;
        }
        if (!SignedIn || quitPushed || Idle) return true;
        quitPushed = true;
        holdingQuit = true;
        // The save file is written first, so the house is kept on this PC even if the upload does
        // not finish in time.
        host.Save();
        // Set before the flows start, because QuitWait runs its first step inside Start and
        // compares Now with it.
        quitDeadline = Now + QuitHoldSeconds;
        quitUpload = flows.Start(Push(true, null));
        flows.Start(QuitWait());
        return false;
    }

    IEnumerator QuitWait()
    {
        while (quitUpload != null && !quitUpload.Done && Now < quitDeadline) yield return null;
        // If AllowQuit has already let the quit through, holdingQuit is false and the host is not
        // asked again.
        if (holdingQuit) host.Quit();
    }

    // ---- House sync ----

    sealed class PushResult { public bool Ok; }

    /// <summary>
    /// Uploads the house, or settles a conflict by fetching the account's. Ok is set only when the
    /// server is known to have this text: the hash is unchanged, or a 200 came with a version. It
    /// stays false on refusal, conflict, failure, or when uploading is not allowed.
    /// </summary>
    IEnumerator Push(bool force, PushResult? result)
    {
        if (!SignedIn || host.ShowingFriendHouse || host.UploadsHeld) yield break;
        // Text and hash are taken together before the wait. Changes made during the request are
        // not in the hash, so the next unforced Push sees a difference and sends them.
        string text = LocalBackend.Serialize(Backend.State);
        string print = OnlineProtocol.Hash(text);
        if (!force && print == lastPushed)
        {
            if (result != null) result.Ok = true;
            yield break;
        }
        var req = Call("PUT", OnlineProtocol.Routes.House, OnlineProtocol.Upload(text, Version, host.AppVersion), true);
        yield return req;
        var a = Answer(req);
        int? version = OnlineProtocol.Int(a.Body, "version");
        if (a.Code == 200 && version != null)
        {
            // The next upload has to name this new version, or the server would see it as based on
            // an older house.
            Version = version.Value;
            lastPushed = print;
            offlineTold = false;
            Status = "Casa guardada en tu cuenta (" + LocalNow().ToString("HH:mm", CultureInfo.InvariantCulture) + ")";
            Keep();
            if (result != null) result.Ok = true;
        }
        else if (a.Code == 409)
        {
            // A 409 means the account's house has another version than the one named. Load then
            // decides whether that house replaces this PC's; if not, Version is unchanged and a
            // later upload can meet the conflict again.
            var get = Call("GET", OnlineProtocol.Routes.House, null, true);
            yield return get;
            var g = Answer(get);
            int? theirs = OnlineProtocol.Int(g.Body, "version");
            if (g.Code == 200 && theirs != null && Load(OnlineProtocol.Text(g.Body, "data"), theirs.Value))
                host.Toast("Tu casa cambió en otro PC: cargué la de tu cuenta", "house");
        }
        else if (a.Code == 401) Expired();
        else Offline(a);
    }

    // The last server house turned down for its size, told once.
    string? refusedPrint;

    /// <summary>Makes a downloaded house the live one; false (and the player's house untouched) when it cannot be used.</summary>
    bool Load(string? data, int version)
    {
        // The checks run from unreadable, through missing data and no rooms, to far smaller. The
        // live house and Version change only in Take, after all of them have passed.
        GameState? state = null;
        if (data != null)
        {
            // an empty house reads, and is then turned down below as far smaller than this one
            try { state = GuardedHouse(data, emptyAllowed: true); }
            catch (Exception e) when (IsReadFault(e))
            {
                Status = "La casa de la cuenta no se pudo leer";
                host.Log.Warn("Tobrisca: " + e.Message);
                return false;
            }
        }
        if (state == null)
        {
            Status = "La casa de la cuenta no se pudo leer";
            host.Log.Warn("Tobrisca: the account's house came without its data");
            return false;
        }
        if (state.modules.Count == 0)
        {
            // "{}" reads as a house with nothing in it: taking it would wipe this PC's house
            Status = "La casa de la cuenta no se pudo leer";
            host.Log.Warn("Tobrisca: the account's house has no rooms; not taken");
            TellRefusedOnce(data!, "La casa de tu cuenta está vacía: sigues con la de este PC");
            return false;
        }
        if (HouseSizes.MuchSmaller(state, Backend.State))
        {
            // a shrunken house from the server would cost the player theirs: this PC's house stays until the player
            // says otherwise
            Status = "La casa de tu cuenta está vacía o es mucho más pequeña que la de este PC: sigues con la de este PC";
            host.Log.Warn("Tobrisca: the account's house (" + HouseSizes.Describe(state) + ") is far smaller than this one ("
                          + HouseSizes.Describe(Backend.State) + "); not taken");
            // This comparison must come before TellRefusedOnce, which records the hash. A new
            // house makes an offer, and the same house while its offer is open refreshes it with
            // current figures and version. Once the player has answered, the same house is not
            // offered again.
            string print = OnlineProtocol.Hash(data!);
            if (print != refusedPrint || Offer is { } pending && pending.Print == print)
                Offer = new HouseOffer(HouseSizes.Tell(state), HouseSizes.Tell(Backend.State), state, version, print);
            TellRefusedOnce(data!, Status);
            return false;
        }
        Take(state, version, data!);
        return true;
    }

    /// <summary>A server house far smaller than this PC's, waiting for the player's word; null when there is none.</summary>
    public HouseOffer? Offer { get; private set; }

    /// <summary>The player chose the account's smaller house: it replaces this PC's (which is copied aside first).</summary>
    public void TakeOffer()
    {
        // Does nothing without an open offer, so a second press is harmless. The offer is cleared
        // before the house is replaced.
        if (Offer is not { } o) return;
        Offer = null;
        // The offer keeps the house and its hash but not the text, so the hash is passed instead.
        Take(o.State, o.Version, null, o.Print);
    }

    /// <summary>
    /// The player keeps this PC's house: the next upload goes over the account's smaller one (the upload names the
    /// account's version, so the server takes it).
    /// </summary>
    public void KeepLocalHouse()
    {
        if (Offer is not { } o) return;
        Offer = null;
        // Naming the account's own version lets the upload pass as based on it; the cleared hash
        // makes an unchanged house go out as well, and the shorter timer brings it within a second
        // of counted time.
        Version = o.Version;
        lastPushed = null;
        pushIn = Math.Min(pushIn, 1f);
        Status = "Sigues con la casa de este PC: se guardará en tu cuenta";
        Keep();
        host.Toast(Status, "house");
    }

    /// <summary>
    /// Needs either the text or its hash; without print, data must not be null.
    /// </summary>
    void Take(GameState state, int version, string? data, string? print = null)
    {
        // Must run first, so that the market reset below works on the new house.
        host.LoadHouse(state);
        Backend.MarketResetPending();
        // The queued listings were the old house's; the new one's unsent listings are picked up afresh.
        toList.Clear();
        toWithdraw.Clear();
        Version = version;
        // This is the hash of the server's text. If the house serializes differently once it has
        // been loaded, the next timed upload sends it.
        lastPushed = print ?? OnlineProtocol.Hash(data!);
        Status = "Cargué tu casa de la cuenta";
        Keep();
        host.Toast("Cargué tu casa de la cuenta", "house");
    }

    // A house from the server goes through the guard; one with no room at all is no house to visit.
    GameState GuardedHouse(string data, bool emptyAllowed = false)
    {
        var read = emptyAllowed ? StateGuard.Read(data, Backend.Rules) : StateGuard.ReadHouse(data, Backend.Rules);
        // A refusal comes back as a result without a state and is thrown here, so callers never
        // receive a null house.
        return read.state ?? throw new StateRefusedException(read.refusal ?? StateGuard.RefuseDamaged, read.mends);
    }

    // The same server house turned down again (each upload meets the conflict anew) is not told again.
    void TellRefusedOnce(string data, string text)
    {
        string print = OnlineProtocol.Hash(data);
        if (print != refusedPrint) host.Toast(text, "warning");
        refusedPrint = print;
    }

    /// <summary>
    /// Exceptions that mean bad data. Others are not caught by the callers' filters and end the
    /// flow.
    /// </summary>
    static bool IsReadFault(Exception e) =>
        e is JsonException or InvalidOperationException or ArgumentException or NotSupportedException or FormatException
            or OverflowException;

    /// <summary>
    /// Fetches the account's house, then lets Accounts.Choose pick a side from the two versions. A
    /// 404 means the account has no house yet and counts as version 0.
    /// </summary>
    IEnumerator SyncHouse()
    {
        var req = Call("GET", OnlineProtocol.Routes.House, null, true);
        yield return req;
        var a = Answer(req);
        int serverVersion;
        if (a.Code == 200)
        {
            // Without its version the server's house can be neither compared nor safely overwritten.
            int? v = OnlineProtocol.Int(a.Body, "version");
            if (v == null) { Offline(a); yield break; }
            serverVersion = v.Value;
        }
        else if (a.Code == 404) serverVersion = 0;
        else if (a.Code == 401) { Expired(); yield break; }
        else { Offline(a); yield break; }

        switch (Accounts.Choose(serverVersion, Version))
        {
            case Accounts.Pick.UploadLocal:
                yield return Push(true, null);
                if (SignedIn && Version > 0) host.Toast("Tu casa se guardó en tu cuenta", "house");
                break;
            case Accounts.Pick.UseServer:
                // The house came with this same answer, so no second request is needed.
                Load(OnlineProtocol.Text(a.Body, "data"), serverVersion);
                break;
            default:
            {
                // The versions give no reason to choose a side, but this PC's house may still have
                // changed, so an unforced Push sends it if its hash differs.
                var r = new PushResult();
                yield return Push(false, r);
                // Only a house that is really on the server is "al día".
                if (r.Ok && SignedIn) Status = "Tu casa está al día con tu cuenta";
                break;
            }
        }
    }

    // ---- Social exchange ----

    IEnumerator Social()
    {
        // Checked before Busy is taken, so an exchange that may not run leaves the flag alone.
        if (!SignedIn || host.ShowingFriendHouse) yield break;
        Busy = true;
        try
        {
            // What this PC has to send goes out before anything is fetched, so the mailbox and the
            // market can already reflect it.
            yield return SendOutbox();
            if (SignedIn) yield return PublishListings();
            if (SignedIn) yield return SendWithdrawals();
            if (SignedIn) yield return TakeMailbox();
            if (SignedIn && (marketWanted || host.MarketWindowOpen)) yield return FetchMarket();
            if (SignedIn)
            {
                // The count from before the increment decides: rounds 0, 2 and 4 renew, 1 and 3 do
                // not, which is about every two minutes at the normal pace.
                int before = socialRound++;
                if (before % 2 == 0) yield return RenewNeighbours();
            }
        }
        finally { Busy = false; }
    }

    IEnumerator SendOutbox()
    {
        // One letter at a time, in order. A 401 returns the whole queue through Expired, and an
        // unreached server leaves it as it is.
        while (SignedIn && outbox.Count > 0)
        {
            var letter = outbox.Peek();
            var req = Call("POST", OnlineProtocol.Routes.Letter(letter.account), OnlineProtocol.LetterBody(letter), true);
            yield return req;
            var a = Answer(req);
            if (a.Code == 401) { Expired(); yield break; }
            if (a.Code == 0) { Offline(a); yield break; }
            // The queue may have changed during the wait, so the head is removed only if it is
            // still this letter.
            if (outbox.Count > 0 && ReferenceEquals(outbox.Peek(), letter)) outbox.Dequeue();
            if (a.Code != 201)
            {
                // A refused gift or help comes back to the house.
                Backend.ReturnLetter(letter);
                // A refused visit is returned without a message.
                if (letter.kind != "visita")
                    host.Toast("No llegó a " + letter.to + ": " + OnlineProtocol.ErrorOf(a), "warning");
            }
        }
    }

    IEnumerator PublishListings()
    {
        // Listings the backend still counts as unsent join those queued by the event, each marked
        // as being sent first.
        foreach (var l in Backend.MarketUnsent())
        {
            Backend.MarketSending(l);
            toList.Enqueue(l);
        }
        while (SignedIn && toList.Count > 0)
        {
            var l = toList.Peek();
            var req = Call("POST", OnlineProtocol.Routes.Market, OnlineProtocol.NewListing(l), true);
            yield return req;
            var a = Answer(req);
            if (a.Code == 401) { Expired(); yield break; }
            if (a.Code == 0) { Offline(a); yield break; }
            if (toList.Count > 0 && ReferenceEquals(toList.Peek(), l)) toList.Dequeue();
            int id = OnlineProtocol.Int(a.Body, "id") ?? 0;
            // The listing's own id finds it in the house and the server's id is attached to it. A
            // 201 without a positive id takes the failure path, as there would be nothing to
            // withdraw it by.
            if (a.Code == 201 && id > 0) Backend.MarketListed(l.id!, id);
            else
            {
                Backend.MarketListFailed(l.id!);
                host.Toast("El anuncio no se publicó: " + OnlineProtocol.ErrorOf(a) + ". Vuelve a tu bolso", "warning");
            }
        }
    }

    IEnumerator SendWithdrawals()
    {
        while (SignedIn && toWithdraw.Count > 0)
        {
            var l = toWithdraw.Peek();
            var req = Call("DELETE", OnlineProtocol.Routes.Withdraw(l.serverId), null, true);
            yield return req;
            var a = Answer(req);
            if (a.Code == 401) { Expired(); yield break; }
            if (a.Code == 0) { Offline(a); yield break; }
            if (toWithdraw.Count > 0 && ReferenceEquals(toWithdraw.Peek(), l)) toWithdraw.Dequeue();
            // A 404 is treated like a 200. With other codes the backend is told that the
            // withdrawal did not go through.
            bool done = a.Code == 200 || a.Code == 404;
            Backend.MarketWithdrawn(l.serverId, done);
            if (done) host.Toast("Anuncio retirado: vuelve a tu bolso", "bag");
            else host.Toast(OnlineProtocol.ErrorOf(a), "warning");
        }
    }

    IEnumerator TakeMailbox()
    {
        var req = Call("GET", OnlineProtocol.Routes.Mailbox, null, true);
        yield return req;
        var a = Answer(req);
        if (a.Code == 401) { Expired(); yield break; }
        var cartas = OnlineProtocol.Array(a.Body, "cartas");
        // During a visit the letters stay unread on the server, because they must be applied to
        // the player's own house.
        if (a.Code != 200 || cartas == null || cartas.Count == 0 || host.ShowingFriendHouse) yield break;
        var letters = OnlineProtocol.Letters(cartas);
        if (letters.Count == 0) yield break;

        var events = new List<string>();
        var taken = new List<int>();
        var state = Backend.State;
        foreach (var m in letters)
        {
            // The cookies held for an accepted purchase go back just before its letter charges the price.
            if (m.kind == "compra" && !state.lettersTaken.Contains(m.id)) ReleaseReserved(m.item);
            Backend.ReceiveLetter(m.id, m.kind, m.fromName, m.cookies, m.item, m.qty, m.attack, events, m.listing);
            taken.Add(m.id);
        }
        foreach (var line in events) host.Toast(line, null);
        // Applied letters are saved and uploaded before they are acknowledged. If the game stops
        // in between, the server has not been told they arrived, and lettersTaken in the saved
        // house still knows their ids.
        host.Save();
        yield return Push(true, null);
        var ack = Call("POST", OnlineProtocol.Routes.MailboxReceived, OnlineProtocol.Received(taken), true);
        yield return ack;
    }

    IEnumerator FetchMarket()
    {
        var req = Call("GET", OnlineProtocol.Routes.Market, null, true);
        yield return req;
        var a = Answer(req);
        // Set for a failed answer too, so a failing market is not asked again at once. The offers
        // already held stay in that case.
        marketFetchedAt = Now;
        marketWanted = false;
        var arr = OnlineProtocol.Array(a.Body, "anuncios");
        if (a.Code == 200 && arr != null)
        {
            marketOffers.Clear();
            marketOffers.AddRange(OnlineProtocol.Offers(arr, Backend.State.gameHours, UtcNow()));
        }
        else if (a.Code == 401) Expired();
    }

    IEnumerator RenewNeighbours()
    {
        var req = Call("GET", OnlineProtocol.Routes.Neighbours, null, true);
        yield return req;
        var a = Answer(req);
        var arr = OnlineProtocol.Array(a.Body, "vecinos");
        if (a.Code == 200 && arr != null)
        {
            // Tested after the wait, since a visit may have begun while the request was under way.
            if (!host.ShowingFriendHouse) Backend.SetNeighbours(OnlineProtocol.Neighbours(arr), UtcNow());
        }
        else if (a.Code == 401) Expired();
    }

    // ---- Market purchases and visits ----

    public void WantMarket() => marketWanted = true;

    /// <summary>
    /// Buys the whole listing; a null offer passes 0 units and is refused by the first check of the
    /// other overload.
    /// </summary>
    public void BuyListing(Listing? offer, Action<string?>? done) => BuyListing(offer, offer?.qty ?? 0, done);

    public void BuyListing(Listing? offer, int units, Action<string?>? done)
    {
        if (offer == null || !SignedIn || offer.serverId < 1) { done?.Invoke("Ese anuncio ya no está"); return; }
        if (units < 1 || units > offer.qty) { done?.Invoke("Cantidad no disponible"); return; }
        // Widened before multiplying: 100,000 units at 50,000 cost 5,000,000,000, more than an int
        // can hold.
        long cost = (long)units * offer.unitPrice;
        double cookies = Backend.State.cookies;
        if (cookies < cost)
        {
            // The house holds fractions of cookies. With 99.7 and a cost of 150, the truncated 99
            // gives a shortfall of 51, so the amount shown is enough.
            done?.Invoke("Te faltan " + (cost - (long)Math.Truncate(cookies)).ToString("#,0", Tobrisca.Core.PlayerText.Spanish) + " cookies");
            return;
        }
        // Held off the house while the server settles the purchase, so the game cannot spend them meanwhile.
        Backend.ReserveCookies(cost);
        // Started without Exclusive, so a purchase does not wait for an exchange that holds Busy.
        flows.Start(Buy(offer, units, cost, done));
    }

    IEnumerator Buy(Listing offer, int units, long cost, Action<string?>? done)
    {
        var req = Call("POST", OnlineProtocol.Routes.Buy(offer.serverId), OnlineProtocol.Units(units), true);
        yield return req;
        var a = Answer(req);
        if (a.Code == 201)
        {
            // The cookies stay held after a 201: the price is charged by the "compra" letter, and
            // ReleaseReserved gives the hold back just before that. Keep stores the entry so that
            // a restart in between does not lose it.
            reserved.Add((offer.item ?? "", cost));
            Keep();
            // The offer shown shrinks at once, ahead of the fresh market asked for below: buying 3
            // of 5 leaves 2, and at 0 it leaves the list.
            offer.qty -= units;
            if (offer.qty <= 0) marketOffers.Remove(offer);
            marketFetchedAt = -100;
            marketWanted = true;
            socialIn = Math.Min(socialIn, 0.3f);
            done?.Invoke(null);
            yield break;
        }
        // Without a 201 no letter is expected to settle the hold, so it ends here.
        Backend.ReleaseCookies(cost);
        if (a.Code == 401) Expired();
        marketWanted = true;
        marketFetchedAt = -100;
        done?.Invoke(a.Code is 404 or 409 ? "Alguien lo compró antes" : OnlineProtocol.ErrorOf(a));
    }

    /// <summary>
    /// Matches by item name alone and takes the oldest entry: with holds of 30 and then 50 for the
    /// same item, the first letter releases 30. Without a match nothing is released.
    /// </summary>
    void ReleaseReserved(string? item)
    {
        int i = reserved.FindIndex(r => r.item == (item ?? ""));
        if (i < 0) return;
        long cookies = reserved[i].cookies;
        reserved.RemoveAt(i);
        Backend.ReleaseCookies(cookies);
        Keep();
    }

    public void VisitNeighbour(FriendState? friend)
    {
        if (friend == null || !friend.neighbour || !SignedIn) return;
        Exclusive(Visit(friend), null);
    }

    IEnumerator Visit(FriendState friend)
    {
        OnlineAnswer a;
        Busy = true;
        try
        {
            var req = Call("GET", OnlineProtocol.Routes.NeighbourHouse(friend.account), null, true);
            yield return req;
            a = Answer(req);
        }
        finally { Busy = false; }
        // From here on Busy is clear; what follows has no further requests to wait for.
        string name = friend.name ?? "";
        if (a.Code == 200)
        {
            GameState? house = null;
            string? data = OnlineProtocol.Text(a.Body, "data");
            if (data != null)
            {
                // Empty houses are not allowed here, so one without rooms ends in the same message
                // as one that cannot be read.
                try { house = GuardedHouse(data); }
                catch (Exception e) when (IsReadFault(e)) { host.Log.Warn("Tobrisca: a neighbour's house was refused: " + e.Message); }
            }
            if (house == null)
            {
                host.Toast("La casa de " + name + " no se pudo leer", "warning");
                yield break;
            }
            // Recorded only once the house has proved readable, so a failed visit does not count.
            Backend.Visited(friend.id);
            host.VisitHouse(name, house);
        }
        else if (a.Code == 404) host.Toast(name + " todavía no tiene casa", "warning");
        else host.Toast(OnlineProtocol.ErrorOf(a), "warning");
    }

    // ---- Stored reservations ----

    void ReadReserved(SettingsStore store)
    {
        // Starts from an empty list. Text that is not valid JSON, or not an array, gives no
        // reservations, and entries without a positive amount are left out.
        reserved.Clear();
        string text = store.GetString(KeyReserved);
        if (text.Length == 0) return;
        try
        {
            if (JsonNode.Parse(text) is not JsonArray arr) return;
            foreach (var n in arr)
            {
                if (n is not JsonObject o) continue;
                string item = OnlineProtocol.Text(o, "item") ?? "";
                long cookies = OnlineProtocol.Long(o, "cookies") ?? 0;
                if (cookies > 0) reserved.Add((item, cookies));
            }
        }
        catch (JsonException) { reserved.Clear(); }
    }

    /// <summary>
    /// An empty list is written as "[]", which replaces older entries and reads back as none.
    /// </summary>
    void WriteReserved(SettingsStore store)
    {
        var arr = new JsonArray();
        foreach (var (item, cookies) in reserved) arr.Add(new JsonObject { ["item"] = item, ["cookies"] = cookies });
        store.SetString(KeyReserved, arr.ToJsonString());
    }
}
