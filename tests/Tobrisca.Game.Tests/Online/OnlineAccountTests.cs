using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests.Online;

public class OnlineProtocolTests
{
    [Theory]
    [InlineData(0, null, "Sin conexión con el servidor")]
    [InlineData(500, "{\"error\":\"Se rompió\"}", "Se rompió")]
    [InlineData(500, "", "El servidor respondió 500")]
    [InlineData(502, "<html>no</html>", "El servidor respondió 502")]
    [InlineData(400, "{\"error\":7}", "El servidor respondió 400")]
    public void ErrorTexts(int code, string? body, string expected) =>
        Assert.Equal(expected, OnlineProtocol.ErrorOf(new OnlineAnswer(code, OnlineClient.ParseObject(body))));

    [Theory]
    [InlineData("https://juego.example/tobrisca/servidor//", "https://juego.example/tobrisca/servidor")]
    [InlineData("http://127.0.0.1:5000/x/", "http://127.0.0.1:5000/x")]
    [InlineData("http://localhost:81", "http://localhost:81")]
    [InlineData("http://[::1]:81/s", "http://[::1]:81/s")]
    [InlineData("http://juego.example/tobrisca/servidor", null)]
    [InlineData("http://192.168.1.5/s", null)]
    [InlineData("ftp://juego.example/s", null)]
    [InlineData("https://yo:clave@juego.example/s", null)]
    [InlineData("no es una dirección", null)]
    public void OnlyHttpsOrLoopbackHttp(string asked, string? expected) => Assert.Equal(expected, OnlineProtocol.CheckServer(asked));

    [Fact]
    public void FingerprintIsBase64Sha256OfUtf8() =>
        Assert.Equal("47DEQpj8HBSa+/TImW+5JCeuQeRkm5NMpJWZG3hSuFU=", OnlineProtocol.Hash(""));

    [Fact]
    public void LetterBodiesCarryTheirKindsMembersWithNullsKept()
    {
        Assert.Equal("{\"kind\":\"regalo\",\"cookies\":5}", OnlineProtocol.LetterBody(new Letter { kind = "regalo", cookies = 5, item = "x" }).ToJsonString());
        Assert.Equal("{\"kind\":\"ayuda\",\"item\":null,\"qty\":2}", OnlineProtocol.LetterBody(new Letter { kind = "ayuda", qty = 2 }).ToJsonString());
        Assert.Equal("{\"kind\":\"sabotaje\",\"attack\":\"dirt\"}", OnlineProtocol.LetterBody(new Letter { kind = "sabotaje", attack = "dirt" }).ToJsonString());
        Assert.Equal("{\"kind\":\"visita\"}", OnlineProtocol.LetterBody(new Letter { kind = "visita", cookies = 3 }).ToJsonString());
    }

    [Fact]
    public void MalformedEntriesAreLeftOut()
    {
        var offers = OnlineProtocol.Offers(JsonNode.Parse("""
            [ {"id":4,"item":"madera","qty":2,"unitPrice":3,"sellerName":"Bea","created":1000},
              {"id":0,"item":"madera","qty":2,"unitPrice":3}, {"id":5,"item":"","qty":2,"unitPrice":3},
              {"id":6,"item":"madera","qty":-1,"unitPrice":3}, {"id":4,"item":"madera","qty":1,"unitPrice":3}, 7,
              {"id":8,"item":"tela","qty":1,"unitPrice":9} ]
            """)!.AsArray(), 100, 1000 + 7200);
        Assert.Equal(new[] { "p4", "p8" }, offers.Select(o => o.id));
        Assert.Equal(98, offers[0].listedAt, 6);
        Assert.Equal(100, offers[1].listedAt, 6); // no "created": listed now

        var n = OnlineProtocol.Neighbours(JsonNode.Parse("""[ {"id":3,"name":"Bea"}, {"id":-2}, {"name":"x"} ]""")!.AsArray());
        var only = Assert.Single(n);
        Assert.Equal((3, 1, 0, null), (only!.id, only.rooms, only.cats, only.helpRequest));

        var letters = OnlineProtocol.Letters(JsonNode.Parse("""[ {"kind":"regalo"}, {"id":"9"}, {"id":2,"kind":"visita"} ]""")!.AsArray());
        Assert.Equal(2, Assert.Single(letters).id);
    }
}

public class OnlineAccountTests
{
    static string Dump(OnlineFixture f) => LocalBackend.Serialize(f.Host.Backend.State);

    [Fact]
    public async Task RegisteringSignsInStartsFreshUploadsAndKeepsTheTokenOwnerOnly()
    {
        await using var f = await OnlineFixture.Start();
        f.Boot();
        string? result = "unset";
        f.Client.SignIn("  ana  ", "1234", registering: true, r => result = r);
        Assert.True(f.Client.Busy);
        f.Settle();

        Assert.Null(result);
        Assert.True(f.Client.SignedIn);
        Assert.Equal(("ana", "ana", 1), (f.Client.User, f.Client.Name, f.Client.Version));
        Assert.Equal(1, f.Host.Fresh);
        Assert.True(f.Host.Backend.OnlineMarket);
        Assert.Contains(("Tu casa se guardó en tu cuenta", "house"), f.Host.Toasts);

        var reg = Assert.Single(f.Server.To("POST /cuentas/registro"));
        Assert.Equal("{\"usuario\":\"ana\",\"pin\":\"1234\"}", reg.Body);
        Assert.Null(reg.Header("Authorization"));
        Assert.StartsWith("application/json", reg.Header("Content-Type"));
        // Then: the house choice, the upload of the fresh house, the neighbours and the mailbox.
        Assert.Equal(new[] { "POST /cuentas/registro", "GET /partida", "PUT /partida", "GET /vecinos", "GET /buzon" },
            f.Server.Requests.Select(r => r.Route));
        var put = f.Server.To("PUT /partida")[0];
        Assert.Equal(0, LocalBackend.Deserialize((string)put.Json!["data"]!).cookies - f.Host.Backend.State.cookies);
        Assert.Equal(0, (int?)put.Json["version"]);
        Assert.Equal("test-1", (string?)put.Json["game"]);
        Assert.StartsWith("Bearer tok-", put.Header("Authorization"));
        Assert.Null(f.Server.To("GET /partida")[0].Header("Content-Type"));

        var stored = new SettingsStore(f.Folder);
        Assert.StartsWith("tok-", stored.GetString(OnlineSession.KeyToken));
        Assert.Equal(1, stored.GetInt(OnlineSession.KeyVersion));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(f.Folder, SettingsStore.FileName)));
    }

    [Theory]
    [InlineData("ab", "1234", "El usuario necesita de 3 a 16 letras o números")]
    [InlineData("ana", "12a4", "El PIN son 4 números")]
    public async Task ABadNameOrPinIsRefusedBeforeAnythingIsSent(string user, string pin, string expected)
    {
        await using var f = await OnlineFixture.Start();
        f.Boot();
        string? result = null;
        f.Client.SignIn(user, pin, false, r => result = r);
        f.Settle();
        Assert.Equal(expected, result);
        Assert.Equal(expected, f.Client.Status);
        Assert.Empty(f.Server.Requests);
    }

    [Fact]
    public async Task AWrongPinShowsTheServersTextAndStaysSignedOut()
    {
        await using var f = await OnlineFixture.Start();
        f.Server.AddAccount("ana", "1111");
        f.Boot();
        string? result = null;
        f.Client.SignIn("ana", "2222", false, r => result = r);
        f.Settle();
        Assert.Equal("Usuario o PIN incorrecto", result);
        Assert.False(f.Client.SignedIn);
        Assert.False(f.Client.Busy);
    }

    [Fact]
    public async Task SigningInTakesTheAccountsHouse()
    {
        await using var f = await OnlineFixture.Start();
        var acc = f.Server.AddAccount("ana", "1234");
        var theirs = OnlineFixture.NewHouse(cookies: 4321);
        acc.House = LocalBackend.Serialize(theirs);
        acc.Version = 7;
        f.Boot();
        f.Client.SignIn("ana", "1234", false, null);
        f.Settle();
        Assert.Equal(4321, f.Host.Backend.State.cookies);
        Assert.Equal(7, f.Client.Version);
        Assert.Single(f.Host.Loaded);
        Assert.Contains(("Cargué tu casa de la cuenta", "house"), f.Host.Toasts);
        Assert.Empty(f.Server.To("PUT /partida"));
    }

    [Fact]
    public async Task ResumingWithTheSameVersionKeepsTheDevicesHouseAndUploadsIt()
    {
        await using var f = await OnlineFixture.Start();
        var acc = f.StoreSession("ana", version: 3);
        acc.House = LocalBackend.Serialize(OnlineFixture.NewHouse(cookies: 1));
        acc.Version = 3;
        f.Host.Backend.State.cookies = 999;
        f.Boot();
        Assert.Equal("Conectando con tu cuenta…", f.Client.Status);
        f.Settle();
        Assert.Equal(999, f.Host.Backend.State.cookies);
        Assert.Equal("Tu casa está al día con tu cuenta", f.Client.Status);
        Assert.Equal(4, f.Client.Version);
        Assert.Equal(new[] { "GET /cuentas/yo", "GET /partida", "PUT /partida", "GET /vecinos", "GET /buzon" },
            f.Server.Requests.Select(r => r.Route));
        // Neighbours from the server replace the simulated friends.
        Assert.All(f.Host.Backend.State.friends, fr => Assert.True(fr.neighbour));
    }

    [Fact]
    public async Task AnExpiredSessionIsForgottenAndTheSimulatedFriendsComeBack()
    {
        await using var f = await OnlineFixture.Start();
        f.StoreSession("ana");
        f.Server.Find("ana")!.Token = null; // the server no longer knows the token
        f.Boot();
        f.Settle();
        Assert.False(f.Client.SignedIn);
        Assert.Equal("Tu sesión caducó: vuelve a entrar", f.Client.Status);
        Assert.Contains(("Tu sesión caducó: vuelve a entrar", "warning"), f.Host.Toasts);
        Assert.NotEmpty(f.Host.Backend.State.friends);
        Assert.All(f.Host.Backend.State.friends, fr => Assert.False(fr.neighbour));
        Assert.Equal("", new SettingsStore(f.Folder).GetString(OnlineSession.KeyToken));
        Assert.Equal("ana", f.Client.User);
    }

    [Fact]
    public async Task WithoutAStoredTokenTheServerIsNeverContacted()
    {
        await using var f = await OnlineFixture.Start();
        f.Boot();
        f.Advance(130, frame: 1f);
        Assert.Empty(f.Server.Requests);
    }

    [Fact]
    public async Task ATokenIsSentOnlyToTheServerThatIssuedIt()
    {
        await using var f = await OnlineFixture.Start();
        await using var other = await FakeServer.Start();
        f.StoreSession("ana");
        f.Boot("-servidor", other.BaseAddress);
        f.Advance(5, frame: 1f);
        Assert.False(f.Client.SignedIn);
        Assert.Empty(other.Requests);
        Assert.Empty(f.Server.Requests);
        // The stored session stays for the server that issued it.
        f.Boot();
        f.Settle();
        Assert.True(f.Client.SignedIn);
    }

    [Fact]
    public async Task PlainHttpToAnotherMachineIsRefused()
    {
        await using var f = await OnlineFixture.Start();
        f.StoreSession("ana");
        f.Boot("-servidor", "http://juego.example/tobrisca/servidor");
        Assert.Null(f.Client.Server);
        Assert.False(f.Client.SignedIn);
        string? result = null;
        f.Client.SignIn("ana", "1234", false, r => result = r);
        Assert.Equal("El servidor elegido no es seguro: usa una dirección https", result);
    }

    [Fact]
    public async Task TrailingSlashesOfTheAddressChangeNothing()
    {
        await using var f = await OnlineFixture.Start();
        f.StoreSession("ana");
        f.Boot("-servidor", f.Server.BaseAddress + "///");
        f.Settle();
        Assert.True(f.Client.SignedIn);
        Assert.Equal("/tobrisca/servidor/cuentas/yo", f.Server.Requests[0].Path);
    }

    [Fact]
    public async Task AnUnreachableServerLeavesTheHouseLocalWithOneToast()
    {
        await using var f = await OnlineFixture.Start();
        f.StoreSession("ana");
        string dead = "http://127.0.0.1:" + FreePort() + "/tobrisca/servidor";
        f.Host.Settings!.SetString(OnlineSession.KeyServer, dead);
        string before = Dump(f);
        f.Boot("-servidor", dead);
        f.Settle();
        Assert.True(f.Client.SignedIn);
        Assert.Equal("Sin conexión con el servidor: tu casa se guarda en este PC", f.Client.Status);
        f.Client.SaveNow(null);
        f.Settle();
        Assert.Single(f.Host.Toasts, t => t.text == "Sin conexión con el servidor: tu casa se guarda en este PC");
        Assert.Equal(before, Dump(f));
        Assert.False(f.Client.Busy);
    }

    internal static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public async Task SigningOutUploadsSendsTheOutboxAndEndsTheSession()
    {
        await using var f = await OnlineFixture.Start();
        f.Server.AddAccount("bea");
        f.StoreSession("ana");
        f.Boot();
        f.Settle();
        var bea = f.Host.Backend.State.friends.Single(x => x.name == "bea");
        Assert.True(f.Host.Backend.GiftFriend(bea.id!, 5).ok);
        f.Server.ClearRequests();
        bool done = false;
        f.Client.SignOut(() => done = true);
        f.Settle();
        Assert.True(done);
        Assert.Equal(new[] { "PUT /partida", "POST /vecinos/{id:int}/envio", "POST /cuentas/salir" }, f.Server.Requests.Select(r => r.Route));
        Assert.False(f.Client.SignedIn);
        Assert.False(f.Host.Backend.OnlineMarket);
        Assert.Equal("Saliste de la cuenta: la casa sigue en este PC", f.Client.Status);
        Assert.All(f.Host.Backend.State.friends, fr => Assert.False(fr.neighbour));
        Assert.Single(f.Server.Find("bea")!.Mail);
    }

    [Fact]
    public async Task DeletingNeedsTheRightPin()
    {
        await using var f = await OnlineFixture.Start();
        f.StoreSession("ana");
        f.Boot();
        f.Settle();
        string? result = "unset";
        f.Client.DeleteAccount("9999", r => result = r);
        f.Settle();
        Assert.Equal("PIN incorrecto", result);
        Assert.True(f.Client.SignedIn);
        f.Client.DeleteAccount("1234", r => result = r);
        f.Settle();
        Assert.Null(result);
        Assert.Equal("Cuenta borrada", f.Client.Status);
        Assert.False(f.Client.SignedIn);
        Assert.Equal("{\"pin\":\"1234\"}", f.Server.To("DELETE /cuentas/yo")[1].Body);

        string? signedOut = null;
        f.Client.DeleteAccount("1234", r => signedOut = r);
        Assert.Equal("Sin sesión", signedOut);
    }

    [Fact]
    public async Task SaveNowWhileSignedOutDoesNothingAndCallsNothingBack()
    {
        await using var f = await OnlineFixture.Start();
        f.Boot();
        bool called = false;
        f.Client.SaveNow(_ => called = true);
        f.Settle();
        Assert.False(called);
        Assert.Empty(f.Server.Requests);
    }

    [Fact]
    public async Task InDemoModeTheClientStaysIdleUnlessAllowed()
    {
        await using var f = await OnlineFixture.Start();
        f.StoreSession("ana");
        f.Host.DemoMode = true;
        f.Boot();
        f.Advance(70, frame: 1f);
        Assert.Empty(f.Server.Requests);
        Assert.True(f.Client.AllowQuit());
        f.Client.DemoOnline = true;
        f.Advance(4, frame: 1f);
        Assert.NotEmpty(f.Server.To("GET /buzon"));
    }

    [Fact]
    public async Task TheQuitIsHeldOnceForTheUploadAndAtMostSixSeconds()
    {
        await using var f = await OnlineFixture.Start();
        f.StoreSession("ana");
        f.Boot();
        f.Settle();
        f.Server.ClearRequests();
        // The upload is never answered, and its time-out (on the fixture's clock) does not run: only the hold ends it.
        f.Server.Force("PUT /partida", new Fault(Hold: true));
        Assert.False(f.Client.AllowQuit());
        Assert.Equal(1, f.Host.Saves);
        for (int i = 0; i < 5; i++) { f.Client.Update(1f); Assert.False(f.Client.AllowQuit()); }
        f.Client.Update(1.01f);
        Assert.Equal(1, f.Host.Quits);
        Assert.True(f.Client.AllowQuit());
        Assert.True(f.Client.AllowQuit()); // the hold is used once per run
        // the upload went out at once; it may still be on its way to the (stalling) server
        OnlineFixture.WaitFor(() => f.Server.To("PUT /partida").Count > 0, "the upload never reached the server");
        Assert.Single(f.Server.To("PUT /partida"));
    }

    [Fact]
    public async Task TheQuitGoesOnAsSoonAsTheUploadEnds()
    {
        var before = CultureInfo.CurrentCulture;
        // A culture whose time separator is not ":" must not change the stamp.
        var dotted = (CultureInfo)CultureInfo.GetCultureInfo("es-ES").Clone();
        dotted.DateTimeFormat.TimeSeparator = ".";
        CultureInfo.CurrentCulture = dotted;
        try
        {
            await using var f = await OnlineFixture.Start();
            f.StoreSession("ana");
            f.Boot();
            f.Settle();
            Assert.False(f.Client.AllowQuit());
            f.Settle();
            Assert.Equal(1, f.Host.Quits);
            Assert.True(f.Client.AllowQuit());
            Assert.Equal("Casa guardada en tu cuenta (09:07)", f.Client.Status);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public async Task NoSecretReachesTheLog()
    {
        var lines = new List<string>();
        await using var f = await OnlineFixture.Start();
        f.Host.Log.Sink = l => { lock (lines) lines.Add(l); };
        f.Boot();
        f.Client.SignIn("ana", "4821", true, null);
        f.Settle();
        string token = f.Client.Token!;
        f.Server.Force("GET /buzon", new Fault(Hold: true));
        f.Client.SocialNow(null);
        f.Settle();
        f.Server.Force("PUT /partida", new Fault(200, "{\"version\":\"x\"}"));
        f.Client.SaveNow(null);
        f.Settle();
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.Contains(token) || l.Contains("4821"));
        Assert.DoesNotContain(f.Host.Toasts, t => t.text.Contains(token) || t.text.Contains("4821"));
        Assert.DoesNotContain(token, f.Client.Status ?? "");
    }
}
