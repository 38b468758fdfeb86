using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>One server answer: the status code (0 when the server was not reached) and the body object, if any.</summary>
public sealed class OnlineAnswer
{
    public OnlineAnswer(int code, JsonObject? body)
    {
        Code = code;
        Body = body;
    }

    public int Code { get; }
    public JsonObject? Body { get; }

    public static readonly OnlineAnswer Unreached = new(0, null);
}

/// <summary>An entry of the mailbox answer, as read (the backend clamps what it applies).</summary>
public sealed class MailLetter
{
    public int id;
    public string? kind;
    public string? fromName;
    public int cookies;
    public string? item;
    public int qty;
    public string? attack;
    public int listing;
}

/// <summary>The routes, bodies and answers of the game's server, and the reading of untrusted answers.</summary>
public static class OnlineProtocol
{
    // Bounds on what one answer may bring into the game.
    public const int MaxOffers = 200;
    public const int MaxNeighbours = 100;
    // Fewer than the backend remembers, so one mailbox can never push its own ids out of the memory.
    public const int MaxLettersPerTake = 100;
    const int MaxErrorLetters = 160;

    public static class Routes
    {
        public const string Register = "/cuentas/registro";
        public const string SignIn = "/cuentas/entrar";
        public const string Me = "/cuentas/yo";
        public const string SignOut = "/cuentas/salir";
        public const string House = "/partida";
        public const string Market = "/mercado";
        public const string Neighbours = "/vecinos";
        public const string Mailbox = "/buzon";
        public const string MailboxReceived = "/buzon/recibido";

        public static string Buy(int serverId) => Market + "/" + Dec(serverId) + "/comprar";
        public static string Withdraw(int serverId) => Market + "/" + Dec(serverId);
        public static string Letter(int account) => Neighbours + "/" + Dec(account) + "/envio";
        public static string NeighbourHouse(int account) => Neighbours + "/" + Dec(account) + "/casa";
    }

    static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text to show for a failed answer.</summary>
    public static string ErrorOf(OnlineAnswer a)
    {
        if (a.Code == 0) return "Sin conexión con el servidor";
        // The server's words go on screen: cleaned and bounded like any other player-facing text from outside.
        if (a.Body != null && a.Body["error"] is JsonValue v && v.TryGetValue<string>(out var text))
        {
            string clean = Friends.CleanText(text, MaxErrorLetters);
            if (clean.Length > 0) return clean;
        }
        return "El servidor respondió " + a.Code.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Base64 of the SHA-256 of the text's UTF-8 bytes.</summary>
    public static string Hash(string data) => Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(data)));

    /// <summary>
    /// Checks a server base address: an absolute https address, or plain http to a loopback host only,
    /// with no user part, query or fragment. Returns the address without trailing "/", or null when refused.
    /// </summary>
    public static string? CheckServer(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        string trimmed = address.Trim().TrimEnd('/');
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri)) return null;
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0) return null;
        if (uri.Scheme == Uri.UriSchemeHttps) return trimmed;
        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri)) return trimmed;
        return null;
    }

    static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        string host = uri.Host.Trim('[', ']');
        return IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip);
    }

    // ---- Request bodies ----

    public static JsonObject Credentials(string user, string pin) => new() { ["usuario"] = user, ["pin"] = pin };

    public static JsonObject Pin(string? pin) => new() { ["pin"] = pin };

    public static JsonObject Upload(string data, int version, string game) =>
        new() { ["data"] = data, ["version"] = version, ["game"] = game };

    public static JsonObject Units(int units) => new() { ["units"] = units };

    public static JsonObject NewListing(Listing l) =>
        new() { ["item"] = l.item, ["qty"] = l.qty, ["unitPrice"] = l.unitPrice };

    public static JsonObject LetterBody(Letter l) => l.kind switch
    {
        "regalo" => new JsonObject { ["kind"] = l.kind, ["cookies"] = l.cookies },
        "ayuda" => new JsonObject { ["kind"] = l.kind, ["item"] = l.item, ["qty"] = l.qty },
        "sabotaje" => new JsonObject { ["kind"] = l.kind, ["attack"] = l.attack },
        _ => new JsonObject { ["kind"] = l.kind },
    };

    public static JsonObject Received(IEnumerable<int> ids)
    {
        var arr = new JsonArray();
        foreach (int id in ids) arr.Add(id);
        return new JsonObject { ["ids"] = arr };
    }

    // ---- Reading answers: a member of the wrong type counts as absent ----

    public static string? Text(JsonObject? o, string name) =>
        o?[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    public static int? Int(JsonObject? o, string name)
    {
        if (o?[name] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return null;
        return v.TryGetValue<int>(out var i) ? i : null;
    }

    public static long? Long(JsonObject? o, string name)
    {
        if (o?[name] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return null;
        return v.TryGetValue<long>(out var i) ? i : null;
    }

    public static JsonObject? Obj(JsonObject? o, string name) => o?[name] as JsonObject;

    public static JsonArray? Array(JsonObject? o, string name) => o?[name] as JsonArray;

    /// <summary>The player market's entries as offers; malformed entries are left out.</summary>
    public static List<Listing> Offers(JsonArray arr, double gameHours, long nowUnix)
    {
        var list = new List<Listing>();
        var seen = new HashSet<int>();
        foreach (var node in arr)
        {
            if (list.Count >= MaxOffers) break;
            if (node is not JsonObject e) continue;
            int id = Int(e, "id") ?? 0;
            string? item = Text(e, "item");
            int qty = Int(e, "qty") ?? 0;
            int price = Int(e, "unitPrice") ?? 0;
            if (id < 1 || !seen.Add(id) || string.IsNullOrEmpty(item) || qty < 1 || price < 1) continue;
            long created = Long(e, "created") ?? nowUnix;
            list.Add(new Listing
            {
                id = "p" + Dec(id),
                serverId = id,
                item = item,
                qty = qty,
                unitPrice = price,
                seller = Friends.CleanText(Text(e, "sellerName"), Friends.MaxNameLetters),
                listedAt = gameHours - Math.Max(0, nowUnix - (double)created) / 3600.0,
            });
        }
        return list;
    }

    /// <summary>The neighbours answer as <see cref="NeighbourInfo"/> records with the route's defaults.</summary>
    public static List<NeighbourInfo?> Neighbours(JsonArray arr)
    {
        var list = new List<NeighbourInfo?>();
        foreach (var node in arr)
        {
            if (list.Count >= MaxNeighbours) break;
            if (node is not JsonObject e) continue;
            int id = Int(e, "id") ?? 0;
            if (id < 1) continue;
            var house = Obj(e, "house");
            list.Add(new NeighbourInfo
            {
                id = id,
                name = Text(e, "name"),
                created = Long(e, "created") ?? 0,
                seen = Long(e, "seen") ?? 0,
                cats = Int(house, "cats") ?? 0,
                rooms = Int(house, "rooms") ?? 1,
                jar = Int(house, "jar") ?? 0,
                meals = Int(house, "meals") ?? 0,
                helpRequest = Text(house, "helpRequest"),
            });
        }
        return list;
    }

    /// <summary>The mailbox's letters in answer order; an entry without a usable id cannot be applied once, so it is left out.</summary>
    public static List<MailLetter> Letters(JsonArray arr)
    {
        var list = new List<MailLetter>();
        foreach (var node in arr)
        {
            if (list.Count >= MaxLettersPerTake) break;
            if (node is not JsonObject e) continue;
            int? id = Int(e, "id");
            if (id == null) continue;
            list.Add(new MailLetter
            {
                id = id.Value,
                kind = Text(e, "kind"),
                fromName = Text(e, "fromName"),
                cookies = Int(e, "cookies") ?? 0,
                item = Text(e, "item"),
                qty = Int(e, "qty") ?? 0,
                attack = Text(e, "attack"),
                listing = Int(e, "listing") ?? 0,
            });
        }
        return list;
    }
}
