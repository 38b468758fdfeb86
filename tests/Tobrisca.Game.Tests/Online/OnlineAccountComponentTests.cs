using Tobrisca.Engine;

namespace Tobrisca.Game.Tests.Online;

public class OnlineAccountComponentTests
{
    [Fact]
    public async Task TheComponentPumpsTheClientAndHoldsTheHostsQuitForTheUpload()
    {
        await using var f = await OnlineFixture.Start();
        f.StoreSession("ana");
        // frames of no time: the quit is let go by the upload's end, never by the host's six-second hold running out
        using var host = new HeadlessHost { DefaultFrameSeconds = 0 };
        var online = host.Scene.Create("online").AddComponent(new OnlineAccount(OnlineFixture.Timeout, f.Clock));
        online.Start(f.Host, new[] { "-servidor", f.Server.BaseAddress }, host);
        Assert.True(online.Busy); // the resume runs

        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (online.Busy && sw.Elapsed < OnlineFixture.HangGuard) { host.RunFrame(); Thread.Sleep(1); }
        Assert.True(online.SignedIn);
        f.Server.ClearRequests();

        host.RequestQuit();
        bool running = host.RunFrame();
        Assert.True(running); // held while the house goes up
        Assert.Equal(1, f.Host.Saves);
        while (running && sw.Elapsed < OnlineFixture.HangGuard) { running = host.RunFrame(); Thread.Sleep(1); }
        Assert.False(running);
        Assert.Single(f.Server.To("PUT /partida"));
    }
}
