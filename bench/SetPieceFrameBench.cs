using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tobrisca.Core;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// What a set piece on screen costs the house frame: the showcase house alone in a hidden 1280 × 720 window, as
/// the baseline, against the same house with the pack stage drawing a card into its view and the view drawn over
/// the screen (the card at its size in the middle of the view, face and texts showing), and against the house with
/// the album book open in its 4:3 view, turning a page after another (each turn paints three page sides). Compare
/// "HouseWithCard" and "HouseWithBook" to "House": at most 1.3 ×. Needs a display: run under xvfb-run. The cleanup
/// prints the frame's draws and the off-screen ones.
/// </summary>
[Config(typeof(ShortFrameConfig))]
public class SetPieceFrameBench
{
    public enum Scene { House, HouseWithCard, HouseWithBook }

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
    private Album3D? book;
    private int direction = 1;
    private HostBase host = null!;

    [Params(Scene.House, Scene.HouseWithCard, Scene.HouseWithBook)]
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
        if (Case == Scene.HouseWithBook)
        {
            // the pack stage's studio paints the cards' pictures, as in the game
            game.Attach<PackOpening>(app.Scene.Create("Packs"));
            book = Album3D.Create(game, new RulesPaging(game.Rules, game.State))!;
            book.Show();
            app.Scene.Create("Book view").AddComponent<BookViewOverlay>().book = book;
            host.RunFrames(60);
        }
        host.RunFrames(5);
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
        Console.WriteLine($"// {Case}: frame draws {host.LastFrame.DrawCalls}, of them off screen {host.OffscreenDrawCalls}, GUI {host.LastFrame.GuiDrawCalls}{(book is null ? "" : $", book pages painted {book.PagesPainted}")}");
        DrawCallsColumn.Counts[nameof(Frame) + " " + Case] = host.LastFrame.DrawCalls;
        app.Dispose();
    }
}
