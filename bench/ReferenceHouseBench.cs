using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// What the benchmarks over the reference house stand on, headless at 1920 × 1080: either the house view alone on a
/// bare host (<see cref="OpenHouse"/>: the house camera, a sun and a game context over the house's backend), or the
/// whole game booted with the reference house in place of its own (<see cref="BootGame"/>). Each benchmark adds
/// what it measures and closes the stage in its own cleanup.
/// </summary>
public abstract class ReferenceHouseBench
{
    private HostBase? host;
    private EngineApp? app;
    private string? folder;

    protected HostBase Host => host ?? throw new InvalidOperationException("Tobrisca: the stage is not open");
    /// <summary>The booted game's app (<see cref="BootGame"/> only).</summary>
    protected EngineApp App => app ?? throw new InvalidOperationException("Tobrisca: no game was booted");
    protected GameContext Game { get; private set; } = null!;
    protected HouseView View => Game.House;
    protected GameState State => Game.State;

    /// <summary>The reference house's view on a bare headless host, not yet run; with the built-in cat art when asked.</summary>
    protected void OpenHouse(bool catArt = false)
    {
        var h = new HeadlessHost(1920, 1080);
        host = h;
        Game = new GameContext(h.Scene);
        var backend = ReferenceHouse.Build(HouseVariant.Normal);
        Game.UseBackend(backend);
        var camNode = h.Scene.Create("Main Camera");
        camNode.Position = new Vector3(32, 4, -70);
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40;
        h.Scene.MainCamera = cam;
        h.Scene.Create("Sol").AddComponent<DirectionalLight>();
        if (catArt) Game.Assets.Register("Cats/CatArt", CatArt.BuiltIn(backend.Rules.cats.Select(c => c.number)));
        Game.House = Game.Attach<HouseView>(h.Scene.Create("House"));
    }

    /// <summary>
    /// The game booted headless over a temporary data folder, the reference house put in and framed whole, the menu
    /// closed, the tutorial done and the clock paused, so a pass over it is steady.
    /// </summary>
    protected void BootGame()
    {
        folder = Path.Combine(Path.GetTempPath(), "tobrisca-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        app = EngineApp.Headless(1920, 1080, services: new EngineServices(new EngineLog(_ => { }), new DataFolder(folder)));
        host = app.Host;
        var boot = Tobrisca.Game.Program.Start(app, []);
        for (int i = 0; i < 40 && !boot.Ready; i++) app.Host.RunFrame();
        if (!boot.Ready) throw new InvalidOperationException("Tobrisca: the game did not boot: " + boot.BootError);
        Game = boot.Context;
        Game.Local.ReplaceState(ReferenceHouse.Build(HouseVariant.Normal).State);
        Game.House.ForceRebuild();
        Game.Interaction.FocusHouse();
        Game.Rig.SnapNow();
        Game.Hud.CloseMenu();
        Game.State.tutorial = -1;
        Game.Clock.paused = true;
    }

    /// <summary>Runs one more frame and puts its draw calls in the column for these benchmarks.</summary>
    protected void RecordDrawCalls(params string[] benchmarks)
    {
        Host.RunFrame();
        foreach (var b in benchmarks) DrawCallsColumn.Counts[b] = Host.LastFrame.DrawCalls;
    }

    /// <summary>Disposes of the host or the booted game and its data folder.</summary>
    protected void Close()
    {
        if (app != null) app.Dispose();
        else host?.Dispose();
        if (folder != null)
            try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
