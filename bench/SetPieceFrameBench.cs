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
/// stage's own. "HouseWithBreeding" is the same house during a breeding scene on two cats of its large ground-floor
/// room: the love curtain down in front of them and the hearts rising, the scene held in that stretch; compare it to
/// "House" too (at most 1.3 ×). Later set pieces add their cases.
/// </summary>
[Config(typeof(ShortFrameConfig))]
public class SetPieceFrameBench
{
    public enum Scene { House, HouseWithCard, HouseWithBreeding }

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

    private EngineApp app = null!;
    private HostBase host = null!;

    [Params(Scene.House, Scene.HouseWithCard, Scene.HouseWithBreeding)]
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
        if (Case == Scene.HouseWithBreeding) breeding = Breeding(game, app.Scene);
        host.RunFrames(5);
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
            if (scene.t > 3.4f) scene.t = 1.4f;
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

    [Benchmark]
    public void Frame() => host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Case}: frame draws {host.LastFrame.DrawCalls}, of them the stage's {host.OffscreenDrawCalls}, GUI {host.LastFrame.GuiDrawCalls}"
            + (breeding is { } b ? $", breeding clip {b.clip?.name} at {b.t:0.0} s, hearts {b.hearts.Count(h => h.heart.ActiveSelf)}" : ""));
        DrawCallsColumn.Counts[nameof(Frame) + " " + Case] = host.LastFrame.DrawCalls;
        app.Dispose();
    }
}
