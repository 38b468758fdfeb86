using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// What a set piece on screen costs the house frame: the showcase house alone in a hidden 1280 × 720 window, as
/// the baseline, against the same house with the pack stage drawing a card into its view and the view drawn over
/// the screen (the card at its size in the middle of the view, face and texts showing). Compare "HouseWithCard"
/// to "House": at most 1.3 ×. Needs a display: run under xvfb-run. The cleanup prints the frame's draws and the
/// stage's own. "HouseWithStreet" adds the street and the mafia: a taxi standing at the kerb with its door open, the
/// order-board visitor on its stool and a courier with its gift, all in slow motion so they stay through the run;
/// also at most 1.3 × "House".
/// </summary>
[Config(typeof(ShortFrameConfig))]
public class SetPieceFrameBench
{
    public enum Scene { House, HouseWithCard, HouseWithStreet }

    /// <summary>Draws the stage's view over the whole screen, as the pack's captions do.</summary>
    private sealed class ViewOverlay : Component
    {
        public PackOpening packs = null!;

        protected internal override void OnGui()
        {
            if (GuiSystem.Current is { IsRepaint: true } gui && packs.view is { } v)
                gui.DrawTexture(new GuiRect(0, 0, v.Width, v.Height), v.Gui);
        }
    }

    /// <summary>A cat that waits at the kerb and never gets in: the taxi stands with its door open.</summary>
    private sealed class KerbCrowd : IStreetCrowd
    {
        public bool Hailing(string catId) => true;
        public bool Board(string catId, Vector3 spot) => false;
        public bool Alight(string catId, Vector3 spot) => false;
        public bool HasAgent(string catId) => true;
        public void GiveUp(string catId) { }
    }

    private const string Rider = "bench-rider";

    private EngineApp app = null!;
    private HostBase host = null!;

    [Params(Scene.House, Scene.HouseWithCard, Scene.HouseWithStreet)]
    public Scene Case { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibHost.DisplayAvailable) throw new InvalidOperationException("Tobrisca: the window benchmark needs a display (run it under xvfb-run).");
        app = EngineApp.Window(new RaylibWindowOptions(1280, 720, "Tobrisca bench", VSync: false, TargetFrameRate: 0, Hidden: true));
        host = app.Host;
        var (game, cam) = ShowcaseScene.Open(app.Scene);
        PlaceholderArt.Register(game.Assets);
        game.Assets.Register("Cats/CatArt", CatArt.BuiltIn(game.Rules.cats.Select(c => c.number)));
        host.RunFrames(2);
        var b = game.House.HouseBounds();
        var centre = (b.Min + b.Max) * 0.5f;
        cam.Node.Position = centre + new Vector3(0, 4, -game.Rig.HouseDistance(b.Size * 0.5f));
        ShowcaseScene.LookAt(cam.Node, centre);
        if (Case == Scene.HouseWithCard)
        {
            var packs = game.Attach<PackOpening>(app.Scene.Create("Packs"));
            packs.BuildStage();
            var def = game.Rules.cats.First(c => c.rarity == Rarity.Rare);
            var portrait = packs.Portrait(def, false);
            var card = packs.SpawnCard(new PackResult { cat = def, sex = Sex.Female }, null, portrait, false);
            packs.SetArt(portrait);
            card.LocalScale = new Vector3(PackOpening.CardScale);
            card.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            packs.SetTexts(true);
            app.Scene.Create("View").AddComponent<ViewOverlay>().packs = packs;
        }
        if (Case == Scene.HouseWithStreet)
        {
            var state = game.State;
            state.cats.Add(new CatInstance { id = Rider, def = game.Rules.cats[0].id, expedition = new ExpeditionState() });
            var street = game.Attach<StreetView>(app.Scene.Create("Street"));
            street.Crowd = new KerbCrowd();
            street.TakePlace();
            street.Hail(Rider);
            var mafia = game.Attach<MafiaView>(app.Scene.Create("Mafia"));
            state.guards = 2;
            // in tenths of a second: the taxi up to the stop with its door open, then the courier on its way while the
            // visitor reaches its stool
            app.Scene.Time.FixedStep = 0.1f;
            host.RunFrames(2);
            street.DemoBoard();
            for (int i = 0; i < 600 && street.Current is not { phase: 3 }; i++) host.RunFrame();
            state.mafiaDeliveries++;
            for (int i = 0; i < 600 && street.DemoVisitorPhase is 0 or 1; i++) host.RunFrame();
            Console.WriteLine($"// street: taxi phase {street.Current?.phase}, visitor phase {street.DemoVisitorPhase}, courier at {mafia.CourierT:0.00}");
        }
        // every case in slow motion, so what the street shows stays on screen through the run and nothing is made anew
        app.Scene.Time.FixedStep = 1 / 600f;
        host.RunFrames(5);
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Case}: frame draws {host.LastFrame.DrawCalls}, of them the stage's {host.OffscreenDrawCalls}, GUI {host.LastFrame.GuiDrawCalls}");
        DrawCallsColumn.Counts[nameof(Frame) + " " + Case] = host.LastFrame.DrawCalls;
        app.Dispose();
    }
}
