/*
 * Runs a small in-memory HTTP server inside the test process, so that online client code can talk
 * to real sockets and tests can inspect or disturb the exchange. Start builds the host, binds it
 * and sends one warm-up request before handing the server over. A request is routed first, then
 * passes Intercept, which records it and may hold it or answer it by force, and only then reaches
 * its handler in MapRoutes. Handlers and test controls work on the same lists of accounts and
 * offers, guarded by one lock. Nothing is persisted, so the state ends with the instance.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tobrisca.Game.Tests.Online;

/// <summary>One request as the server saw it.</summary>
public sealed record Seen(string Method, string Path, string Route, IReadOnlyDictionary<string, string> Headers, string Body)
{
    /// <summary>
    /// Null for an empty body and for JSON that is not an object, such as an array; malformed text
    /// throws instead.
    /// </summary>
    public JsonObject? Json => string.IsNullOrEmpty(Body) ? null : JsonNode.Parse(Body) as JsonObject;
    /// <summary>
    /// Ignores the case of the name, because Intercept builds the dictionary with a
    /// case-insensitive comparer. Null when the header was not sent.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>
/// A forced answer for a route: the status and the raw body (null: none); or, held, no answer at all until the test
/// releases it (then the forced or the real answer) or the client gives up.
/// </summary>
public sealed record Fault(int Status = 0, string? Body = null, bool Hold = false, int Times = int.MaxValue);

/// <summary>
/// The game's server in miniature, on 127.0.0.1 with an ephemeral port: accounts, versioned houses, the player market
/// with "compra" and "venta" letters, neighbours and their houses, and the mailbox. Records every request and injects faults.
/// </summary>
public sealed class FakeServer : IAsyncDisposable
{
    /// <summary>
    /// Tests receive the live object the handlers work on, so a field set by a test shows in the
    /// next answer.
    /// </summary>
    public sealed class Account
    {
        public int Id;
        public string Usuario = "";
        public string Pin = "";
        public string Name = "";
        /// <summary>
        /// The one token that Caller accepts for this account: a new sign-in overwrites it and
        /// signing out sets it to null.
        /// </summary>
        public string? Token;
        /// <summary>
        /// Kept as the opaque string the client uploaded. While it is null, reads of the house
        /// answer 404 and an upload is not checked against Version.
        /// </summary>
        public string? House;
        /// <summary>
        /// Goes up by one with each accepted upload; the next upload has to name the current value.
        /// </summary>
        public int Version;
        public readonly List<JsonObject> Mail = new();
    }

    sealed class Offer
    {
        public int Id;
        public int Seller;
        public string Item = "";
        /// <summary>
        /// Units still for sale. A purchase lowers it, and the offer leaves the list when it
        /// reaches zero.
        /// </summary>
        public int Qty;
        public int UnitPrice;
        public long Created;
    }

    /// <summary>
    /// Guards the lists, the counters, the faults and the current release. The lock is re-entrant,
    /// which the purchase handler relies on when it calls Mail while holding it. Handlers read the
    /// request body before taking it, since a lock cannot span an await.
    /// </summary>
    readonly object gate = new();
    readonly List<Seen> seen = new();
    readonly Dictionary<string, Fault> faults = new(StringComparer.Ordinal);
    readonly List<Account> accounts = new();
    readonly List<Offer> offers = new();
    readonly List<string> issued = new();
    int nextAccount = 1, nextOffer = 1, nextLetter = 1, nextToken = 1;
    int heldSeen;
    /// <summary>
    /// Shared by the requests held at the same time; Release completes it and puts a fresh one in
    /// its place.
    /// </summary>
    TaskCompletionSource released = NewRelease();
    readonly CancellationTokenSource stopping = new();
    WebApplication app = null!;

    public string BaseAddress { get; private set; } = "";
    /// <summary>The next uploads answer 409 whatever their version.</summary>
    public int ForceConflicts { get; set; }
    /// <summary>
    /// Stands still until a test sets it. New offers take it as their creation time unless one is
    /// given.
    /// </summary>
    public long Now { get; set; } = 1_700_000_000;

    /// <summary>
    /// Use this rather than the constructor, which leaves app and BaseAddress unset.
    /// </summary>
    public static async Task<FakeServer> Start()
    {
        var s = new FakeServer();
        await s.Run();
        return s;
    }

    async Task Run()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        app = builder.Build();
        // Routing has to come before Intercept, which reads the matched endpoint to name the
        // route. The other way round, a recorded route would hold the concrete id and faults set
        // on a pattern would not match.
        app.UseRouting();
        app.Use(Intercept);
        MapRoutes(app);
        await app.StartAsync();
        // Port 0 lets the system choose a port, so the real address can only be read once the
        // server has started.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        BaseAddress = addresses.First().TrimEnd('/') + "/tobrisca/servidor";
        // One request first: the first call of a busy test process may spend long compiling the HTTP stack, and a
        // client on the real clock (the game's own, as the shell tests boot it) would read that as an unreachable server.
        using (var warm = new OnlineClient(BaseAddress, TimeSpan.FromSeconds(30)))
            await warm.Send("GET", OnlineProtocol.Routes.House, null, authenticated: false);
        // Drops the warm-up request, so that a test counting requests sees only its own.
        ClearRequests();
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel(); // nothing stays held while the server stops
        await app.StopAsync();
        await app.DisposeAsync();
    }

    // ---- Test controls ----

    public IReadOnlyList<Seen> Requests { get { lock (gate) return seen.ToList(); } }
    /// <summary>
    /// Compares the whole route text, method included, in the form that Intercept composes.
    /// </summary>
    public IReadOnlyList<Seen> To(string route) => Requests.Where(r => r.Route == route).ToList();
    public void ClearRequests() { lock (gate) seen.Clear(); }

    /// <summary>Forces the answer of a route, named as "METHOD /pattern", e.g. "POST /mercado/{id}/comprar".</summary>
    public void Force(string route, Fault fault) { lock (gate) faults[route] = fault; }
    /// <summary>
    /// Stops the fault for later requests only; one already held keeps waiting for Release.
    /// </summary>
    public void Heal(string route) { lock (gate) faults.Remove(route); }
    public void HealAll() { lock (gate) faults.Clear(); }

    /// <summary>Requests held so far by a fault, answered or not.</summary>
    public int HeldSeen { get { lock (gate) return heldSeen; } }

    /// <summary>Lets every request held now go on to its answer.</summary>
    public void Release()
    {
        // Swapping under the lock splits the requests cleanly: those held before it go on, while
        // one held afterwards waits for the next Release. The old source is completed outside the
        // lock.
        TaskCompletionSource r;
        lock (gate) { r = released; released = NewRelease(); }
        r.SetResult();
    }

    /// <summary>
    /// Asynchronous continuations keep the held requests from resuming inside the test's own call
    /// to Release.
    /// </summary>
    static TaskCompletionSource NewRelease() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Does not look for an existing account of the same name; the registration route does that
    /// before calling here. Without a name, the usuario serves as the display name.
    /// </summary>
    public Account AddAccount(string usuario, string pin = "1234", string? name = null)
    {
        lock (gate)
        {
            var a = new Account { Id = nextAccount++, Usuario = usuario, Pin = pin, Name = name ?? usuario };
            accounts.Add(a);
            return a;
        }
    }

    public Account? Find(string usuario) { lock (gate) return accounts.FirstOrDefault(a => a.Usuario == usuario); }

    /// <summary>
    /// Replaces the account's earlier token, so a second sign-in ends the first session. The
    /// running number keeps tokens distinct: the third one issued, for "luna", is "tok-3-luna".
    /// </summary>
    public string IssueToken(Account a)
    {
        lock (gate)
        {
            a.Token = "tok-" + nextToken++ + "-" + a.Usuario;
            issued.Add(a.Token);
            return a.Token;
        }
    }

    /// <summary>Every session token the server has handed out, signed out or not.</summary>
    public IReadOnlyList<string> IssuedTokens { get { lock (gate) return issued.ToList(); } }

    public int AccountCount { get { lock (gate) return accounts.Count; } }

    /// <summary>
    /// Stores the given object itself and numbers it only if it has no id yet, so a test can choose
    /// the id of a letter.
    /// </summary>
    public void Mail(Account to, JsonObject letter)
    {
        lock (gate)
        {
            letter["id"] ??= nextLetter++;
            to.Mail.Add(letter);
        }
    }

    /// <summary>
    /// Takes the values as given and returns the new offer's id, which the market routes and
    /// OfferQty expect.
    /// </summary>
    public int AddOffer(Account seller, string item, int qty, int unitPrice, long? created = null)
    {
        lock (gate)
        {
            var o = new Offer { Id = nextOffer++, Seller = seller.Id, Item = item, Qty = qty, UnitPrice = unitPrice, Created = created ?? Now };
            offers.Add(o);
            return o.Id;
        }
    }

    /// <summary>
    /// Zero when the offer is gone, whether sold out or withdrawn.
    /// </summary>
    public int OfferQty(int id) { lock (gate) return offers.FirstOrDefault(o => o.Id == id)?.Qty ?? 0; }
    public int OfferCount { get { lock (gate) return offers.Count; } }

    // ---- Recording and faults ----

    async Task Intercept(HttpContext ctx, RequestDelegate next)
    {
        // Buffering makes the body readable twice: here for the record and again in the handler.
        // The rewind after reading is needed, or the handler would find the stream at its end.
        ctx.Request.EnableBuffering();
        string body;
        using (var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8, leaveOpen: true))
            body = await reader.ReadToEndAsync();
        ctx.Request.Body.Position = 0;
        string pattern = (ctx.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? ctx.Request.Path.Value ?? "";
        // A POST to /tobrisca/servidor/mercado/7/comprar becomes "POST /mercado/{id:int}/comprar",
        // with the constraint as written in MapRoutes. A path that matches no route is recorded as
        // it came.
        string route = ctx.Request.Method + " " + pattern.Replace("/tobrisca/servidor", "");
        var headers = ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        Fault? fault;
        Task release = Task.CompletedTask;
        // Matching the fault, counting it down and recording the request form one step, so
        // concurrent requests cannot spend the same use of a fault twice.
        lock (gate)
        {
            if (faults.TryGetValue(route, out fault))
            {
                // With Times 2, the first request stores the fault back with 1 and the second
                // removes it. The request that removes it still gets the fault.
                if (fault.Times <= 1) faults.Remove(route);
                else faults[route] = fault with { Times = fault.Times - 1 };
                if (fault.Hold)
                {
                    heldSeen++;
                    release = released.Task;
                }
            }
            // recorded with its hold, so a test that sees the request also sees it held
            seen.Add(new Seen(ctx.Request.Method, ctx.Request.Path.Value ?? "", route, headers, body));
        }
        if (fault != null)
        {
            if (fault.Hold)
            {
                // A hold ends early when the client disconnects or the server is being disposed.
                // The request then returns without reaching its handler, so it changes no
                // accounts, offers or mail.
                using var gone = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping.Token);
                try { await release.WaitAsync(gone.Token); }
                catch (OperationCanceledException) { return; }
            }
            // Status 0 means no forced answer: the request goes on to its handler, after the hold
            // if there was one. A forced status skips the handler, so the server's data stays as
            // it was.
            if (fault.Status > 0)
            {
                ctx.Response.StatusCode = fault.Status;
                if (fault.Body != null) await ctx.Response.WriteAsync(fault.Body);
                return;
            }
        }
        await next(ctx);
    }

    // ---- The protocol ----

    static IResult Json(int status, JsonNode? body) =>
        body == null ? Results.StatusCode(status) : Results.Text(body.ToJsonString(), "application/json", Encoding.UTF8, status);

    static IResult Error(int status, string text) => Json(status, new JsonObject { ["error"] = text });

    /// <summary>
    /// Empty, malformed or non-object input gives an empty object, so handlers see missing fields
    /// and fall back to their defaults rather than failing on the parse.
    /// </summary>
    static async Task<JsonObject> BodyOf(HttpRequest r)
    {
        try { return JsonNode.Parse(await new StreamReader(r.Body).ReadToEndAsync()) as JsonObject ?? new JsonObject(); }
        catch (System.Text.Json.JsonException) { return new JsonObject(); }
    }

    /// <summary>
    /// Finds the account whose current token follows "Bearer " in the header. Null without that
    /// prefix or when no account holds the token, as after signing out or deleting the account; the
    /// handlers mostly turn that into a 401.
    /// </summary>
    Account? Caller(HttpRequest r)
    {
        string auth = r.Headers.Authorization.ToString();
        if (!auth.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        string token = auth["Bearer ".Length..];
        lock (gate) return accounts.FirstOrDefault(a => a.Token == token);
    }

    static JsonObject UserOf(Account a) => new() { ["usuario"] = a.Usuario, ["name"] = a.Name };

    void MapRoutes(WebApplication w)
    {
        // The same prefix is part of BaseAddress and is cut from recorded routes in Intercept, so
        // the three have to change together.
        var g = w.MapGroup("/tobrisca/servidor");

        // Registering also signs in: the answer carries a token just as the sign-in route's does.
        g.MapPost("/cuentas/registro", async (HttpRequest r) =>
        {
            var b = await BodyOf(r);
            string user = (string?)b["usuario"] ?? "";
            lock (gate)
            {
                if (accounts.Any(a => a.Usuario == user)) return Error(409, "Ese usuario ya existe");
            }
            var acc = AddAccount(user, (string?)b["pin"] ?? "");
            return Json(201, new JsonObject { ["token"] = IssueToken(acc), ["user"] = UserOf(acc) });
        });
        // An unknown user and a wrong PIN get the same answer.
        g.MapPost("/cuentas/entrar", async (HttpRequest r) =>
        {
            var b = await BodyOf(r);
            var acc = Find((string?)b["usuario"] ?? "");
            if (acc == null || acc.Pin != (string?)b["pin"]) return Error(401, "Usuario o PIN incorrecto");
            return Json(200, new JsonObject { ["token"] = IssueToken(acc), ["user"] = UserOf(acc) });
        });
        g.MapGet("/cuentas/yo", (HttpRequest r) =>
            Caller(r) is { } a ? Json(200, new JsonObject { ["user"] = UserOf(a) }) : Error(401, "Sin sesión"));
        // Answers 200 even without a session. The token stops working but stays in IssuedTokens.
        g.MapPost("/cuentas/salir", (HttpRequest r) =>
        {
            if (Caller(r) is { } a) lock (gate) a.Token = null;
            return Results.Ok();
        });
        // Needs the PIN as well as the session. Removing the account also ends its session,
        // because Caller searches only the listed accounts; its offers stay on the market.
        g.MapDelete("/cuentas/yo", async (HttpRequest r) =>
        {
            var a = Caller(r);
            if (a == null) return Error(401, "Sin sesión");
            var b = await BodyOf(r);
            if ((string?)b["pin"] != a.Pin) return Error(403, "PIN incorrecto");
            lock (gate) accounts.Remove(a);
            return Results.NoContent();
        });

        g.MapGet("/partida", (HttpRequest r) =>
        {
            var a = Caller(r);
            if (a == null) return Error(401, "Sin sesión");
            lock (gate)
            {
                if (a.House == null) return Error(404, "Sin casa");
                return Json(200, new JsonObject { ["version"] = a.Version, ["data"] = a.House });
            }
        });
        // Optimistic versioning: an upload names the version it was based on. The first upload is
        // accepted whatever it names and returns 1; the next must send 1 and gets 2, and sending 1
        // once more gets 409. A missing version counts as -1.
        g.MapPut("/partida", async (HttpRequest r) =>
        {
            var a = Caller(r);
            if (a == null) return Error(401, "Sin sesión");
            var b = await BodyOf(r);
            lock (gate)
            {
                int based = (int?)b["version"] ?? -1;
                if (ForceConflicts > 0 || (a.House != null && based != a.Version))
                {
                    // Each refused upload uses up one forced conflict, even if its version was
                    // stale anyway. The stored house and version stay unchanged.
                    if (ForceConflicts > 0) ForceConflicts--;
                    return Error(409, "Otra versión");
                }
                a.House = (string?)b["data"];
                a.Version++;
                return Json(200, new JsonObject { ["version"] = a.Version });
            }
        });

        // Lists offers in the order they were added, the caller's own included. A seller whose
        // account was deleted appears as "?".
        g.MapGet("/mercado", (HttpRequest r) =>
        {
            if (Caller(r) == null) return Error(401, "Sin sesión");
            lock (gate)
            {
                var arr = new JsonArray();
                foreach (var o in offers)
                    arr.Add(new JsonObject
                    {
                        ["id"] = o.Id, ["item"] = o.Item, ["qty"] = o.Qty, ["unitPrice"] = o.UnitPrice,
                        ["sellerName"] = accounts.FirstOrDefault(x => x.Id == o.Seller)?.Name ?? "?", ["created"] = o.Created,
                    });
                return Json(200, new JsonObject { ["anuncios"] = arr });
            }
        });
        g.MapPost("/mercado", async (HttpRequest r) =>
        {
            var a = Caller(r);
            if (a == null) return Error(401, "Sin sesión");
            var b = await BodyOf(r);
            int id = AddOffer(a, (string?)b["item"] ?? "", (int?)b["qty"] ?? 0, (int?)b["unitPrice"] ?? 0);
            return Json(201, new JsonObject { ["id"] = id });
        });
        // Only the seller may withdraw an offer, and it goes as a whole with whatever units are
        // left.
        g.MapDelete("/mercado/{id:int}", (HttpRequest r, int id) =>
        {
            var a = Caller(r);
            if (a == null) return Error(401, "Sin sesión");
            lock (gate)
            {
                var o = offers.FirstOrDefault(x => x.Id == id);
                if (o == null) return Error(404, "No está");
                if (o.Seller != a.Id) return Error(403, "No es tuyo");
                offers.Remove(o);
                return Results.Ok();
            }
        });
        // Sells part or all of an offer and tells both sides by letter. From 10 units at 3 each,
        // buying 4 leaves 6 and puts a cost of 12 in both letters; buying those 6 later removes
        // the offer.
        g.MapPost("/mercado/{id:int}/comprar", async (HttpRequest r, int id) =>
        {
            var a = Caller(r);
            if (a == null) return Error(401, "Sin sesión");
            var b = await BodyOf(r);
            int units = (int?)b["units"] ?? 0;
            lock (gate)
            {
                var o = offers.FirstOrDefault(x => x.Id == id);
                if (o == null) return Error(404, "No está");
                // A missing count reads as 0 and is refused here too, so the quantity never goes
                // below zero through a purchase.
                if (units < 1 || units > o.Qty) return Error(409, "No quedan tantos");
                o.Qty -= units;
                if (o.Qty == 0) offers.Remove(o);
                var seller = accounts.First(x => x.Id == o.Seller);
                // Widened before multiplying, since the product may exceed an int: 100,000 units
                // at 50,000 cost 5,000,000,000.
                long cost = (long)units * o.UnitPrice;
                Mail(a, new JsonObject { ["kind"] = "compra", ["fromName"] = seller.Name, ["cookies"] = cost, ["item"] = o.Item, ["qty"] = units });
                Mail(seller, new JsonObject
                {
                    ["kind"] = "venta", ["fromName"] = a.Name, ["cookies"] = cost, ["item"] = o.Item, ["qty"] = units, ["listing"] = o.Id,
                });
                return Results.StatusCode(201);
            }
        });

        // Leaves out the caller. The house figures are constants, the same for each neighbour
        // whether or not a house was uploaded.
        g.MapGet("/vecinos", (HttpRequest r) =>
        {
            var a = Caller(r);
            if (a == null) return Error(401, "Sin sesión");
            lock (gate)
            {
                var arr = new JsonArray();
                foreach (var n in accounts.Where(x => x != a))
                    arr.Add(new JsonObject
                    {
                        ["id"] = n.Id, ["name"] = n.Name, ["created"] = Now - 86400, ["seen"] = Now,
                        ["house"] = new JsonObject { ["cats"] = 2, ["rooms"] = 3, ["jar"] = 40, ["meals"] = 5 },
                    });
                return Json(200, new JsonObject { ["vecinos"] = arr });
            }
        });
        // The request body itself becomes the letter, with its other fields kept. The sender's
        // name is written over whatever the client put there.
        g.MapPost("/vecinos/{id:int}/envio", async (HttpRequest r, int id) =>
        {
            var a = Caller(r);
            if (a == null) return Error(401, "Sin sesión");
            var b = await BodyOf(r);
            Account? to;
            lock (gate) to = accounts.FirstOrDefault(x => x.Id == id);
            if (to == null) return Error(404, "Ese vecino ya no está");
            b["fromName"] = a.Name;
            Mail(to, b);
            return Results.StatusCode(201);
        });
        // A signed-in caller may read another account's house. An unknown neighbour and one
        // without a house both give 404, and the version is not included.
        g.MapGet("/vecinos/{id:int}/casa", (HttpRequest r, int id) =>
        {
            if (Caller(r) == null) return Error(401, "Sin sesión");
            lock (gate)
            {
                var n = accounts.FirstOrDefault(x => x.Id == id);
                if (n?.House == null) return Error(404, "Sin casa");
                return Json(200, new JsonObject { ["data"] = n.House });
            }
        });

        g.MapGet("/buzon", (HttpRequest r) =>
        {
            var a = Caller(r);
            if (a == null) return Error(401, "Sin sesión");
            lock (gate)
            {
                var arr = new JsonArray();
                // A JSON node can have only one parent, so adding the stored letter itself would
                // make the next read of the mailbox throw.
                foreach (var m in a.Mail) arr.Add(m.DeepClone());
                return Json(200, new JsonObject { ["cartas"] = arr });
            }
        });
        // Letters stay in the mailbox, and are sent again on each read, until the client confirms
        // their ids here. Ids the caller's mailbox does not hold are ignored, and a missing list
        // removes nothing with a nonzero id.
        g.MapPost("/buzon/recibido", async (HttpRequest r) =>
        {
            var a = Caller(r);
            if (a == null) return Error(401, "Sin sesión");
            var b = await BodyOf(r);
            var ids = (b["ids"] as JsonArray)?.Select(n => (int?)n ?? 0).ToHashSet() ?? new HashSet<int>();
            lock (gate) a.Mail.RemoveAll(m => ids.Contains((int?)m["id"] ?? 0));
            return Results.Ok();
        });
    }
}
