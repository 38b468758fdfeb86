using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// What a set piece on screen costs the house frame: the showcase house alone in a hidden 1280 × 720 window, as
/// the baseline, against the same house with the pack stage drawing a card into its view and the view drawn over
/// the screen (the card at its size in the middle of the view, face and texts showing), with a Legendary card's
/// reveal (the full-art card at the middle, its rays and its 30 sparkles at full size), against the house with
/// the album book open in its 4:3 view, turning a page after another (each turn paints three page sides), during
/// a breeding scene on two cats of its large ground-floor room ("HouseWithBreeding": the love curtain down in front
/// of them and the hearts rising, the scene held in that stretch), and with the street and the mafia
/// ("HouseWithStreet": a taxi standing at the kerb with its door open, the order-board visitor on its stool and a
/// courier with its gift, all in slow motion so they stay through the run). Compare each case to "House": at most
/// 1.3 ×. Needs a display: run under xvfb-run. The cleanup prints the frame's draws and the off-screen ones.
/// </summary>
[Config(typeof(ShortFrameConfig))]
public class SetPieceFrameBench
{
    public enum Scene { House, HouseWithCard, HouseLegendaryReveal, HouseWithBook, HouseWithBreeding, HouseWithStreet, HouseWithBookCardGleam, HouseWithBookCardFoil }

    /// <summary>Sweeps the album picture's tilt round a circle, as a pointer moving over the card would.</summary>
    private sealed class FoilSweep : Component
    {
        public Material foil = null!;
        private float t;
        protected internal override void OnFrame()
        {
            t += 0.05f;
            foil.SetColor("_Tilt", new ColorF(MathF.Sin(t), MathF.Cos(t * 0.7f), 0, 0));
        }
    }

    /// <summary>Draws the stage's view over the whole screen, as the pack's captions do.</summary>
    private sealed class ViewOverlay : Component
    {
        public PackOpening packs = null!;

        protected internal override void OnGui()
        {
            if (GuiSystem.Current is { IsRepaint: true } gui && packs.View is { } v)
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
    private Album3D? book;
    private int direction = 1;
    private HostBase host = null!;

    [Params(Scene.House, Scene.HouseWithCard, Scene.HouseLegendaryReveal, Scene.HouseWithBook, Scene.HouseWithBreeding, Scene.HouseWithStreet,
        Scene.HouseWithBookCardGleam, Scene.HouseWithBookCardFoil)]
    public Scene Case { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibHost.DisplayAvailable) throw new InvalidOperationException("Tobrisca: the window benchmark needs a display (run it under xvfb-run).");
        app = EngineApp.Window(new RaylibWindowOptions(1280, 720, "Tobrisca bench", VSync: false, TargetFrameRate: 0, Hidden: true));
        host = app.Host;
        var game = ShowHouse(app);
        if (Case == Scene.HouseWithCard)
        {
            var (packs, card) = Card(game, Rarity.Rare);
            card.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            app.Scene.Create("View").AddComponent<ViewOverlay>().packs = packs;
        }
        if (Case == Scene.HouseLegendaryReveal)
        {
            var (packs, card) = Card(game, Rarity.Legendary);
            card.LocalPosition = PackOpening.Middle;
            card.LocalRotation = PackOpening.Euler(0, 180, 0);
            packs.Burst(Rarity.Legendary);
            // every sparkle half-way through its life: at its largest, and held there (no run steps them)
            double now = app.Scene.Time.UnscaledTime;
            for (int i = 0; i < packs.sparkles.Count; i++)
                packs.sparkles[i] = packs.sparkles[i] with { Start = now - packs.sparkles[i].Lifetime / 2 };
            packs.WriteSparkles();
            app.Scene.Create("View").AddComponent<ViewOverlay>().packs = packs;
        }
        if (Case is Scene.HouseWithBookCardGleam or Scene.HouseWithBookCardFoil)
        {
            // the saved card's album picture: through the Legendary foil with its tilt swept, or the pastel gleam without the shader
            var (packs, card) = Card(game, Rarity.Legendary, foil: Case == Scene.HouseWithBookCardFoil);
            card.LocalPosition = PackOpening.Middle;
            card.LocalRotation = PackOpening.Lean(new Vector2(0.5f, -0.3f));
            packs.ShowBookCard(game.Rules.cats.First(c => c.rarity == Rarity.Legendary).number, Rarity.Legendary);
            if (packs.BookFoil is { } f) app.Scene.Create("Foil sweep").AddComponent<FoilSweep>().foil = f;
            Console.WriteLine($"// album picture: {(packs.BookFoil is null ? "gleam" : "foil")}, on the card {packs.BookCard}");
            app.Scene.Create("View").AddComponent<ViewOverlay>().packs = packs;
        }
        if (Case == Scene.HouseWithBook)
        {
            // the pack stage's studio paints the cards' pictures, as in the game
            game.Attach<PackOpening>(app.Scene.Create("Packs"));
            book = Album3D.Create(game, new RulesPaging(game.Rules, game.State))!;
            book.Show();
            app.Scene.Create("Book view").AddComponent<BookViewOverlay>().book = book;
            host.RunFrames(60);
        }
        if (Case == Scene.HouseWithBreeding) breeding = Breeding(game, app.Scene);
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

    /// <summary>The stage with a card of the rarity at its size, its picture and texts showing (full art for a Legendary).</summary>
    private (PackOpening packs, Node card) Card(GameContext game, Rarity rarity, bool foil = true)
    {
        var packs = game.Attach<PackOpening>(app.Scene.Create("Packs"));
        if (!foil)
        {
            var art = PackArt.BuiltIn();
            art.cardFoil = null;
            packs.Art = art;
        }
        packs.BuildStage();
        var def = game.Rules.cats.First(c => c.rarity == rarity);
        bool full = rarity == Rarity.Legendary;
        var portrait = packs.Portrait(def, full);
        var card = packs.SpawnCard(new PackResult { cat = def, sex = Sex.Female }, null, portrait, full);
        packs.SetArt(portrait);
        card.LocalScale = new Vector3(PackOpening.CardScale);
        packs.SetTexts(true);
        return (packs, card);
    }

    private BreedingScene? breeding;

    /// <summary>The two cats posed by the scene, standing in for the crowd; everything else of the stage does nothing.</summary>
    private sealed class BenchStage(CatArt art, Dictionary<string, (Node agent, CatLook look)> cats) : ISetPieceStage
    {
        public CatArt? Art => art;
        public CatLook? Look(string? catId) => catId is not null && cats.TryGetValue(catId, out var c) ? c.look : null;
        public CatArt.Entry? LookEntry(CatDef? def, string? seedId) => def is null ? null : art.Find(def.number) ?? art.cats[0];
        public void Await(string? catId) { }
        public void Reveal(string? catId, Vector3 at, float wait) { }
        public void CloseUp(string? catId, bool on) { }
        public bool VisitRoom(string? catId, string? roomId) => false;
        public bool Arrived(string? catId) => true;
        public Vector3 Position(string? catId) => catId is not null && cats.TryGetValue(catId, out var c) ? c.agent.Position : Vector3.Zero;
        public Vector3 Facing(string? catId) => new(0, 0, -1);
        public string? RoomOf(string? catId) => null;
        public void Stage(string? catId, Vector3 at) { if (catId is not null && cats.TryGetValue(catId, out var c)) c.agent.Position = at; }
        public void Pose(string? catId, Vector3 at, Quaternion rotation)
        {
            if (catId is null || !cats.TryGetValue(catId, out var c)) return;
            c.agent.Position = at;
            c.agent.Rotation = rotation;
        }
        public void Bob(string? catId, Vector3 at, float lean) => Stage(catId, at);
        public void Unstage(string? catId, string? roomId) { }
        public void Stare(string? catId, float seconds) { }
        public void SayPool(string? catId, string trigger, Bubbles.Kind kind, float delay) { }
        public void Say(string? catId, string[] glyphs, Bubbles.Kind kind, float seconds, float delay) { }
        public void Voice(string? catId, string situation, float volume, float pitchJitter) { }
        public void Toast(string? message) { }
    }

    /// <summary>Holds a breeding scene in the stretch where the curtain is down and the hearts rise.</summary>
    private sealed class HoldScene : Component
    {
        public BreedingScene scene = null!;
        protected internal override void OnFrame()
        {
            if (scene.Elapsed > 3.4f) scene.RewindTo(1.4f);
        }
    }

    private static BreedingScene Breeding(GameContext game, Tobrisca.Engine.Scene scene)
    {
        var art = CatArt.BuiltIn(game.Rules.cats.Select(c => c.number), game.Assets.LoadText);
        var room = game.State.modules.First(m => m.def == "large" && m.level == 0);
        var centre = game.House.RoomCenter(room);
        var cats = new Dictionary<string, (Node, CatLook)>(StringComparer.Ordinal);
        string[] ids = ["bench_mum", "bench_dad"];
        for (int i = 0; i < 2; i++)
        {
            var agent = scene.Create("Agent " + ids[i]);
            agent.LocalScale = new Vector3(0.5f);
            agent.Position = new Vector3(centre.X, room.level * 4 + 0.5f, centre.Z);
            var entry = art.cats[i * 7 % art.cats.Count];
            var look = CatLook.Attach(agent, entry.model!, art.controller, i == 0, false, entry.fur, entry.eyes, false, null, null);
            cats[ids[i]] = (agent, look);
        }
        game.Settings.Adult = false; // the safe version: the love curtain
        var result = new BreedResult
        {
            mother = new CatInstance { id = ids[0], sex = Sex.Female, moduleId = room.id },
            father = new CatInstance { id = ids[1], sex = Sex.Male, moduleId = room.id },
            kitten = new CatInstance { id = "bench_kit", def = game.Rules.cats[0].id, moduleId = room.id },
            message = "",
        };
        var breeding = BreedingScene.Play(game, result, new BenchStage(art, cats));
        breeding.Node.AddComponent<HoldScene>().scene = breeding;
        return breeding;
    }

    /// <summary>The showcase house with the code-built art, the camera framing it whole.</summary>
    internal static GameContext ShowHouse(EngineApp app)
    {
        var (game, cam) = ShowcaseScene.Open(app.Scene);
        PlaceholderArt.Register(game.Assets);
        game.Assets.Register("Cats/CatArt", CatArt.BuiltIn(game.Rules.cats.Select(c => c.number)));
        app.Host.RunFrames(2);
        var b = game.House.HouseBounds();
        var centre = (b.Min + b.Max) * 0.5f;
        cam.Node.Position = centre + new Vector3(0, 4, -game.Rig.HouseDistance(b.Size * 0.5f));
        ShowcaseScene.LookAt(cam.Node, centre);
        return game;
    }

    [Benchmark]
    public void Frame()
    {
        // the book turns one page after another, back at the ends
        if (book is { Turning: false, Opening: false })
        {
            if (!book.StartTurn(direction, false))
            {
                direction = -direction;
                book.StartTurn(direction, false);
            }
        }
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Case}: frame draws {host.LastFrame.DrawCalls}, of them off screen {host.OffscreenDrawCalls}, GUI {host.LastFrame.GuiDrawCalls}"
            + (book is null ? "" : $", book pages painted {book.PagesPainted}")
            + (breeding is { } b ? $", breeding clip {b.Clip?.name} at {b.Elapsed:0.0} s, hearts {b.hearts.Count(h => h.heart.ActiveSelf)}" : ""));
        DrawCallsColumn.Counts[nameof(Frame) + " " + Case] = host.LastFrame.DrawCalls;
        app.Dispose();
    }
}
