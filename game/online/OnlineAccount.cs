using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The optional account on the game's server, as an engine component: it pumps <see cref="OnlineSession"/> once per
/// frame on unscaled time and holds the application's quit for the last upload. The game is whole without it.
/// </summary>
public sealed class OnlineAccount : GameView
{
    public const float SocialEvery = OnlineSession.SocialEvery;
    public const float PushEvery = OnlineSession.PushEvery;
    public const string DefaultServer = OnlineSession.DefaultServer;

    IHost? app;

    public OnlineAccount() : this(null) { }

    public OnlineAccount(TimeSpan? requestTimeout, TimeProvider? timeoutClock = null) =>
        Session = new OnlineSession(requestTimeout, timeoutClock: timeoutClock);

    /// <summary>The plain client behind the component.</summary>
    public OnlineSession Session { get; }

    public bool SignedIn => Session.SignedIn;
    public string? User => Session.User;
    public string? Name => Session.Name;
    public int Version => Session.Version;
    public bool Busy => Session.Busy;
    public string? Status => Session.Status;
    public IReadOnlyList<Listing> MarketOffers => Session.MarketOffers;
    internal bool DemoOnline { get => Session.DemoOnline; set => Session.DemoOnline = value; }

    /// <summary>Starts the client on the game's own backend; the app's quit is held for the last upload.</summary>
    protected override void OnInit() => Start(new OnlineBootstrapHost(Game), Game.Args, Game.Host);

    /// <summary>Starts the client on any host; <paramref name="application"/> is the host whose quit is held.</summary>
    internal void Start(IOnlineHost game, string[] args, IHost? application = null)
    {
        Session.Init(game, args);
        app = application;
        if (app != null) app.QuitRequested += Session.AllowQuit;
    }

    protected override void OnFrame() => Session.Update(Time.UnscaledDeltaTime);

    protected override void OnDestroyed()
    {
        if (app != null) app.QuitRequested -= Session.AllowQuit;
        app = null;
        Session.Dispose();
    }

    public void SignIn(string? user, string? pin, bool registering, Action<string?>? done) =>
        Session.SignIn(user, pin, registering, done);
    public void SignOut(Action? done) => Session.SignOut(done);
    public void DeleteAccount(string? pin, Action<string?>? done) => Session.DeleteAccount(pin, done);
    public void SaveNow(Action<string?>? done = null) => Session.SaveNow(done);
    /// <summary>A far smaller account house waiting for the player's word; null when there is none.</summary>
    public HouseOffer? Offer => Session.Offer;
    public void TakeOffer() => Session.TakeOffer();
    public void KeepLocalHouse() => Session.KeepLocalHouse();
    public void SocialNow(Action? done) => Session.SocialNow(done);
    public void WantMarket() => Session.WantMarket();
    public void BuyListing(Listing? offer, Action<string?>? done) => Session.BuyListing(offer, done);
    public void BuyListing(Listing? offer, int units, Action<string?>? done) => Session.BuyListing(offer, units, done);
    public void VisitNeighbour(FriendState? friend) => Session.VisitNeighbour(friend);
}
