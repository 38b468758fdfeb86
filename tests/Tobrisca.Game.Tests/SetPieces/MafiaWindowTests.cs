using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>The mafia in a real window: two guards in the front garden and a courier's gift open with its coins. Skipped without a display.</summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class MafiaWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TwoGuardsStandOutFrontAndTheCouriersGiftOpensWithCoins()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_LIVE_STILLS") is { Length: > 0 } keep
            ? keep : Path.Combine(Path.GetTempPath(), $"tobrisca-live-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, "mafia-guardias-regalo.png");
        using var host = new RaylibHost(new RaylibWindowOptions(960, 540, "Tobrisca mafia", VSync: false, TargetFrameRate: 0, Hidden: true));
        host.Scene.Time.FixedStep = 1 / 30f;
        var (game, cam) = ShowcaseScene.Open(host.Scene, 960, 540);
        // the camera is placed by hand below
        game.Rig.Enabled = false;
        var camNode = cam.Node;
        var view = game.House;
        var state = game.State;
        state.guards = 2;
        var mafia = game.Attach<MafiaView>(host.Scene.Create("Mafia"));
        mafia.Art = CatArt.BuiltIn([1]);
        host.RunFrames(2);
        state.mafiaDeliveries++;
        // to the drop at 3 s, the opening 1.2 s later, then a moment for the lid and the coins
        host.RunFrames((int)(30 * (MafiaView.RoundTrip / 2 + MafiaView.OpenDelay + 0.35f)));
        Assert.Equal(2, mafia.Guards.Count);
        var gift = mafia.Gift!;
        Assert.Equal("Prop_MafiaGift", gift.Name);
        Assert.NotEmpty(view.coinPops);
        Assert.True(mafia.GiftLight is { Intensity: > 0.5f });

        // from the front garden's near corner, past the order board: the guards at the door on the right, the gift at the mailbox
        var g0 = mafia.Guards[0].Position;
        var aim = new Vector3((gift.Position.X + g0.X) / 2, 0.6f, (gift.Position.Z + g0.Z) / 2);
        camNode.Position = new Vector3(aim.X + 1.2f, 4.4f, aim.Z - 7.6f);
        SampleHouseStillTests.LookAt(camNode, aim);
        host.RunFrame();
        var req = host.CaptureScreen(png);
        host.RunFrame();
        host.FinishCaptures();
        Assert.True(req.Done && req.Ok, req.Error);
        output.WriteLine("still: " + png);

        var img = R.LoadImage(png);
        try
        {
            // gold: coins, ribbon and glow; near-black: the guards' and the courier's fur and hats
            int gold = 0, black = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = R.GetImageColor(img, x, y);
                    if (c.R > 200 && c.G > 150 && c.B < 110) gold++;
                    if (c.R < 55 && c.G < 55 && c.B < 60) black++;
                }
            Assert.True(gold > 20, $"only {gold} gold samples: no coins or gift glow");
            Assert.True(black > 60, $"only {black} dark samples: the guards do not show");
        }
        finally { R.UnloadImage(img); }

        // and close up: the open box, its glow and the coins in the air
        string close = Path.Combine(dir, "mafia-regalo-abierto.png");
        var at = gift.Position + new Vector3(0, 0.35f, 0);
        camNode.Position = at + new Vector3(0.6f, 1.1f, -2.6f);
        SampleHouseStillTests.LookAt(camNode, at);
        host.RunFrame();
        var req2 = host.CaptureScreen(close);
        host.RunFrame();
        host.FinishCaptures();
        Assert.True(req2.Done && req2.Ok, req2.Error);
        output.WriteLine("still: " + close);
    }
}
