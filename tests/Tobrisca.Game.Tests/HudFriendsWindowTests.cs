/*
 * Builds a small game by hand in a hidden 1920 by 1080 window and takes it through one sabotage,
 * saving a picture at each stage. The backend, friends and news are in place before the house and
 * the HUD are attached. Each stage then changes the state or the HUD window and calls Still, which
 * runs frames and saves the picture, so the text checks read the last frame Still ran. The order
 * matters: the turned card needs the deal made before it.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The friends window and the sabotage cards in a real window over the showcase house (in TOBRISCA_CAPTURE_DIR, else
/// a temp folder): "hud-friends", "hud-sabotage-deal" and "hud-sabotage-turned", each with its GUI draw calls.
/// </summary>
[Collection(WindowCollection.Name)]
public class HudFriendsWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheFriendsAndTheSabotageCardsAreKeptAsStills()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        // An empty variable counts as unset, because the pattern asks for at least one character.
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(dir);
        const int width = 1920, height = 1080;
        using var app = EngineApp.Window(new RaylibWindowOptions(width, height, "Tobrisca amigos", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = app.Scene;
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var camNode = scene.Create("Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40; cam.Near = 0.3f; cam.Far = 600;
        cam.ViewportSize = new Vector2(width, height);
        scene.MainCamera = cam;
        var game = new GameContext(scene, ["-tobriscaDemo"], app);
        var rig = game.Rig = game.Attach<CameraRig>(camNode);
        rig.Camera = cam;

        var rules = SampleHouses.ShippedRules();
        var s = SampleHouses.Showcase(rules);
        s.cookies = 2400;
        s.inventory["plank"] = 12;
        s.inventory["brick"] = 4;
        game.UseBackend(new LocalBackend(rules, s, new SystemRandom(3)));
        Friends.EnsureFriends(rules, s, new SystemRandom(5));
        Assert.True(s.friends.Count >= 4);
        // Thirty hours of cover shield this friend, so the search for a sabotage target below
        // passes over them.
        s.friends[1].repairedAt = s.gameHours + 30;
        foreach (var f in s.friends) Friends.Log(s, f.name + " visitó tu casa y le dio me gusta", null);
        // The log keeps its newest line first, so these two end up above the visits.
        Friends.Log(s, s.friends[0].name + " te regaló 30 cookies (lo trajo la mafia)", null);
        Friends.Log(s, s.friends[2].name + " te ayudó con 3 " + Bag.Name(rules, "brick") + " (lo trajo la mafia)", null);
        game.Attach<HouseView>(scene.Create("House"));
        game.Look.Apply(cam);
        game.Interaction = game.Attach<Interaction>(scene.Create("Interaction"));
        var hud = game.Hud = game.Attach<Hud>(scene.Create("Hud"));
        app.Host.RunFrames(3);

        void Still(string name)
        {
            app.Host.RunFrames(8);
            string png = Path.Combine(dir, name + ".png");
            // The shot is finished by the extra frame that follows, so its result is checked only
            // after that.
            var shot = app.Host.CaptureScreen(png);
            app.Host.RunFrame();
            Assert.True(shot.Done && shot.Ok, shot.Error);
            output.WriteLine($"{name}: {png}, GUI draw calls {app.Host.LastFrame.GuiDrawCalls}, commands {app.LastGui.Count}");
        }

        // The gift comes before the picture, so the card shows it as given and the news includes
        // it.
        game.Backend.GiftFriend(s.friends[0].id!, rules.social.giftMaxCookies);
        hud.Window = HudWindow.Friends;
        Still("hud-friends");
        Assert.Contains("Pedirayuda", app.LastGui.AllText());
        Assert.Contains("Novedades", app.LastGui.AllText());

        var target = s.friends.First(f => Friends.CanSabotage(rules, s, f).ok);
        Assert.True(game.Backend.StartSabotage(target.id!).ok);
        hud.Window = HudWindow.Sabotage;
        Still("hud-sabotage-deal");
        Assert.Contains("Mafia", app.LastGui.AllText());

        // Where the theft lies depends on the deal, so it is looked up; the picture then shows the
        // same kind of card whatever the order.
        game.Backend.FlipSabotageCard(s.sabotage!.cards.IndexOf(SabotageCard.Theft));
        Still("hud-sabotage-turned");
        Assert.Contains("(tucarta)", app.LastGui.AllText());
    }
}
