using System.Numerics;
using Tobrisca.Engine;
using Xunit.Abstractions;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The acts, faces, bodies and tools drawn in a window, each sheet a grid of labelled tiles kept in the folder
/// TOBRISCA_CAT_SHEETS names. Skipped without a display.
/// </summary>
[Collection(WindowCollection.Name)]
public class CatActSheetTests(ITestOutputHelper output)
{
    // the act, when in its motion to freeze it, and how far the cat is turned from facing the camera
    private static readonly (string act, float at, float yaw)[] Acts =
    [
        ("Eat", 0.35f, 50), ("Poop", 0.3f, 60), ("Bath", 0.3f, 30), ("Shower", 0.2f, 30),
        ("Complain", 0.3f, 70), ("Sweep", 0.25f, 30), ("Work_Worker", 0.5f, 55), ("Work_Builder", 0.35f, -60),
        ("Work_Cook_Chop", 0.25f, 50), ("Work_Cook_Stir", 0.3f, 40), ("Work_Recycler", 0.75f, 50), ("Work_Explorer", 0.25f, -30),
        ("BiteCable", 0.4f, 60), ("BreakPipe", 0.38f, 70), ("Itch", 0.3f, -40), ("ShakeDry", 0.3f, 20),
        ("Scared", 0.5f, 60), ("Wade", 0.2f, 70), ("Knocked", 0.4f, 30), ("HailTaxi", 0.2f, -30),
    ];

    [SkippableFact]
    public void EveryActShowsItsOwnMotion()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        using var tiles = new CatTiles("Tobrisca actos");
        int[] cards = [1, 2, 3, 4, 5, 6, 7, 8];
        for (int i = 0; i < Acts.Length; i++)
        {
            var (act, at, yaw) = Acts[i];
            var spot = tiles.NextSpot();
            var agent = tiles.Place("a" + i, tiles.Stage.Rules.cats[cards[i % cards.Length]].number, spot, 180 - yaw);
            var look = agent.look!;
            look.blinkIn = 999;
            look.SetAct(act, false);
            Assert.Equal(act, look.actState);
            var anim = look.Animator!;
            anim.Play(act, at);
            anim.Speed = 0;
            tiles.Shoot(act, spot + new Vector3(0, 0.45f, 0), 2.3f, () => look.Frame(1 / 30f, false, false, false, false, false, false, false), 14);
            Assert.True(tiles.Colours(i) > 60, act + " looks blank");
        }
        var png = tiles.Write("cat-acts.png", 5);
        output.WriteLine(png);
    }
}
