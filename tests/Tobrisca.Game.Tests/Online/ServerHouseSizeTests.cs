/*
 * Tests what the online client does when the account's house on the server differs from the one on
 * this PC, and when uploads are held. A test stores a session, writes House and Version into its
 * account record as the server's side, then calls Boot and Settle so that the client meets that
 * house. Results are read from the host (loaded houses, toasts, live state), the client (Version,
 * Offer) and the account record. The local house must be grown and the record filled before Boot,
 * because the houses meet during that call and the Settle after it.
 */
using Tobrisca.Core;

namespace Tobrisca.Game.Tests.Online;

/// <summary>
/// A server house that is empty or far smaller than the house on this PC (a wiped account, a server that answers
/// "{}") is not taken: this PC's house stays, its version is untouched and the player is told once.
/// </summary>
public class ServerHouseSizeTests
{
    /// <summary>The fixture's new house with a full cattery: far more than a house of one room.</summary>
    static void GrowLocal(OnlineFixture f)
    {
        var s = f.Host.Backend.State;
        // Reuses the def of a cat the house already has; "misu" serves only a house that starts
        // without cats.
        var def = s.cats.FirstOrDefault()?.def ?? "misu";
        for (int i = 0; i < 40; i++) s.cats.Add(new CatInstance { id = s.NewId("c"), def = def });
    }

    /// <summary>
    /// Matched against the toast by exact equality, so a change of wording in the game has to be
    /// made here too.
    /// </summary>
    const string Refused = "La casa de tu cuenta está vacía o es mucho más pequeña que la de este PC: sigues con la de este PC";

    const string Empty = "La casa de tu cuenta está vacía: sigues con la de este PC";

    /// <summary>
    /// Resume meets the changed server house on a second boot; Conflict meets it while saving from
    /// a running session.
    /// </summary>
    public enum Way { Resume, Conflict }

    [Theory]
    [InlineData(Way.Resume, "{}")]
    [InlineData(Way.Resume, "one room")]
    [InlineData(Way.Conflict, "{}")]
    [InlineData(Way.Conflict, "one room")]
    public async Task AnEmptyOrShrunkenServerHouseIsNotTaken(Way way, string house)
    {
        await using var f = await OnlineFixture.Start();
        GrowLocal(f);
        var mine = f.Host.Backend.State;
        int cats = mine.cats.Count;
        // The first boot finds both sides equal, the same house at version 1, so the client signs
        // in with nothing to take.
        var acc = f.StoreSession("ana", version: 1);
        acc.House = LocalBackend.Serialize(mine);
        acc.Version = 1;
        f.Boot();
        f.Settle();
        Assert.True(f.Client.SignedIn);

        // The server's copy now changes without the client knowing: 99 is far past the version 1
        // it signed in with.
        acc.House = house == "{}" ? "{}" : LocalBackend.Serialize(OnlineFixture.NewHouse(cookies: 3));
        acc.Version = 99;
        if (way == Way.Resume) { f.Boot(); f.Settle(); }
        else { f.Client.SaveNow(null); f.Settle(); f.Client.SaveNow(null); f.Settle(); }

        Assert.Empty(f.Host.Loaded);
        // Same shows that the state object was not swapped, and the count that its cats were not
        // changed in place.
        Assert.Same(mine, f.Host.Backend.State);
        Assert.Equal(cats, f.Host.Backend.State.cats.Count);
        Assert.NotEqual(99, f.Client.Version);
        // The filter counts only this exact text: other toasts may appear, but a second copy of
        // this one fails the test.
        Assert.Single(f.Host.Toasts, t => t.text == (house == "{}" ? Empty : Refused));
    }

    [Fact]
    public async Task AnEmptyServerHouseIsNeverOffered()
    {
        await using var f = await OnlineFixture.Start();
        GrowLocal(f);
        var acc = f.StoreSession("ana", version: 1);
        // An empty house leaves nothing to choose between, so no offer is made, unlike the
        // one-room house in the next test.
        acc.House = "{}";
        acc.Version = 99;
        f.Boot();
        f.Settle();
        Assert.Null(f.Client.Offer);
    }

    public enum Answer { TakeTheirs, KeepMine }

    /// <summary>A shrunken server house waits for the player's word; either answer is carried out once, and never asked again.</summary>
    [Theory]
    [InlineData(Answer.TakeTheirs)]
    [InlineData(Answer.KeepMine)]
    public async Task AShrunkenServerHouseWaitsForThePlayersWord(Answer answer)
    {
        await using var f = await OnlineFixture.Start();
        GrowLocal(f);
        var mine = f.Host.Backend.State;
        int cats = mine.cats.Count;
        var acc = f.StoreSession("ana", version: 1);
        acc.House = LocalBackend.Serialize(OnlineFixture.NewHouse(cookies: 3));
        acc.Version = 99;
        f.Boot();
        f.Settle();

        var offer = Assert.IsType<HouseOffer>(f.Client.Offer);
        // The stem matches both "habitación" and "habitaciones", so the offer may speak of one
        // room or several.
        Assert.Contains("habitaci", offer.Theirs);
        Assert.Empty(f.Host.Loaded);

        if (answer == Answer.TakeTheirs)
        {
            f.Client.TakeOffer();
            // The 3 cookies given to NewHouse identify the loaded house as the server's.
            Assert.Equal(3, Assert.Single(f.Host.Loaded).cookies);
            Assert.Equal(99, f.Client.Version);
        }
        else
        {
            f.Client.KeepLocalHouse();
            // The save carries the kept house to the server; its cat count and a version above 99
            // show that it replaced the small one.
            f.Client.SaveNow(null);
            f.Settle();
            Assert.Empty(f.Host.Loaded);
            Assert.Same(mine, f.Host.Backend.State);
            Assert.Equal(cats, LocalBackend.Deserialize(acc.House!).cats.Count);
            Assert.True(acc.Version > 99);
        }
        Assert.Null(f.Client.Offer);
        // A further save would raise the offer again if the answer had not been remembered.
        f.Client.SaveNow(null);
        f.Settle();
        Assert.Null(f.Client.Offer);
    }

    [Fact]
    public async Task ALargerServerHouseIsStillTaken()
    {
        await using var f = await OnlineFixture.Start();
        var acc = f.StoreSession("ana", version: 1);
        var theirs = OnlineFixture.NewHouse(cookies: 66);
        // GrowLocal is not called here, so these 40 cats make the server's house the larger one,
        // and it loads without an offer.
        for (int i = 0; i < 40; i++) theirs.cats.Add(new CatInstance { id = theirs.NewId("c"), def = theirs.cats.FirstOrDefault()?.def ?? "misu" });
        acc.House = LocalBackend.Serialize(theirs);
        acc.Version = 5;
        f.Boot();
        f.Settle();
        Assert.Equal(66, Assert.Single(f.Host.Loaded).cookies);
        Assert.Equal(5, f.Client.Version);
    }

    [Fact]
    public async Task NothingIsUploadedWhileThisPcsHouseIsNotThePlayersOwn()
    {
        await using var f = await OnlineFixture.Start();
        var acc = f.StoreSession("ana", version: 4);
        acc.House = LocalBackend.Serialize(OnlineFixture.NewHouse(cookies: 900));
        acc.Version = 4;
        // Set before Boot, so that the boot itself is covered by the hold as well as the later
        // save.
        f.Host.UploadsHeld = true;
        f.Boot();
        f.Settle();
        // One cookie against the server's 900: an upload that slipped through would show as 1 in
        // the account's house.
        f.Host.Backend.State.cookies = 1;
        f.Client.SaveNow(null);
        f.Settle();
        Assert.Empty(f.Server.To("PUT /partida"));
        Assert.Equal(900, LocalBackend.Deserialize(acc.House!).cookies);
    }
}
