/*
 * Checks where build mode places the ghost of a room, what the hint says about it and what a click
 * then buys. Most tests go through Make, which aims at a fixed world point and lets the
 * interaction work out LastBuildSpot, Ghost, HoverOk and HoverText. To buy, a test first turns
 * DemoPointer off and then clicks the same point through the rig, and reads the result from the
 * game state. Expected prices, hours and refusals mostly come from Costs and PlotLogic, so the
 * hint is held to the same rules as the purchase.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>Build mode aimed with the demo pointer, so the ghost sits exactly where the test points on the front of the plot.</summary>
public class BuildInputTests
{
    /// <summary>
    /// Width of a column and height of a level in world units. A point's cell follows by division,
    /// rounded down: (44, 10) is column 5, level 2, and y = -2 is level -1.
    /// </summary>
    const float Cw = 8, Lh = 4;

    /// <summary>
    /// Returns a rig already in build mode with the room chosen and aimed; the caller disposes it.
    /// Idle comes last because the spot, ghost and hint are worked out from the settings made
    /// before it.
    /// </summary>
    static InteractionRig Make(GameState s, string def, Vector3 point, bool up = true)
    {
        var r = new InteractionRig(s);
        // Stocks materials, so that the cookies given to Lobby decide whether a room can be paid
        // for.
        r.Backend.DebugAddMaterials(100);
        r.Aim(new Vector3(24, 4, 3), distance: 40);
        r.Ix.SetMode(Mode.Build);
        r.Ix.ChooseRoom(def);
        r.Ix.PairLiftGoingUp(up);
        r.Ix.DemoPointer = true;
        r.Ix.DemoPoint = point;
        r.Idle();
        return r;
    }

    /// <summary>
    /// The smallest house the tests build on: a lobby at column 0, level 0, which leaves column 1
    /// beside it free.
    /// </summary>
    static GameState Lobby(double cookies = 50000)
    {
        var s = new GameState { cookies = cookies };
        HouseRig.Add(s, "lobby", 0, 0);
        return s;
    }

    /// <summary>
    /// The room is two columns wide, so its left column is the pointer's place less one, rounded.
    /// 2.49 gives 1.49 and column 1, while 2.51 gives 1.51 and column 2. At 1.0 the room lies over
    /// the lobby, and the ghost still shows, since only its place is checked here.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0)]
    [InlineData(1.6f, 1)]
    [InlineData(2.49f, 1)]
    [InlineData(2.51f, 2)]
    public void ATwoColumnRoomIsCentredOnThePointerAndSnappedToWholeColumns(float cells, int column)
    {
        var s = Lobby();
        using var r = Make(s, "large", new Vector3(cells * Cw, 2, 0));
        Assert.Equal(column, r.Ix.LastBuildSpot!.Value.Column);
        Assert.True(r.Ix.Ghost.ActiveSelf);
        // The middle of two columns is one column width right of the left edge: for column 1 that
        // is x = 16, between 8 and 24.
        Assert.Equal(new Vector3(Cw * (column + 1), Lh * 0.5f, 3), r.Ix.Ghost.Position);
        Assert.Equal(new Vector3(2 * Cw - 0.1f, Lh - 0.1f, 6), r.Ix.Ghost.LocalScale);
    }

    [Fact]
    public void AnAllowedRoomIsGreenWithItsPriceAndHoursAndAClickBuysAndSelectsIt()
    {
        var s = Lobby();
        using var r = Make(s, "small", new Vector3(12, 2, 0));
        Assert.True(r.Ix.HoverOk);
        Assert.False(r.Ix.HoverFailure);
        var def = r.Rules.Module("small")!;
        double hours = PlotLogic.BuildHours(r.Rules, s, def, 0, 1);
        Assert.Equal("Habitación pequeña · " + hours.ToString("0.###") + " h de obra: 150 cookies, 4 Tabla, 2 Ladrillo", r.Ix.HoverText);
        Assert.Equal(Palette.Ok, r.Ix.Ghost.GetComponent<MeshRenderer>()!.ColorOverride);

        // Hands the aim back to the rig's mouse, so the click goes through the ordinary pointer
        // path and not through the fixed point.
        r.Ix.DemoPointer = false;
        r.Click(new Vector3(12, 2, 0));
        var built = PlotLogic.ModuleAt(r.State, 1, 0);
        Assert.NotNull(built);
        Assert.Equal(built!.id, r.Ix.SelectedModuleId);
    }

    [Fact]
    public void ARefusedPlaceIsRedWithTheReasonAndTheBackendRefusesTheClickToo()
    {
        var s = Lobby();
        // Column 5, level 2 stands apart from the lobby, with nothing beside or below it.
        using var r = Make(s, "small", new Vector3(44, 10, 0));
        Assert.False(r.Ix.HoverOk);
        Assert.True(r.Ix.HoverFailure);
        Assert.Equal(Palette.Bad, r.Ix.Ghost.GetComponent<MeshRenderer>()!.ColorOverride);
        // The reason is asked of the rules and not written out, so the hint and the toast must
        // both carry the rules' own wording, whatever it is.
        string reason = PlotLogic.CanPlaceModule(r.Rules, s, r.Rules.Module("small")!, 5, 2).check.reason!;
        Assert.Equal(reason, r.Ix.HoverText);

        r.Ix.DemoPointer = false;
        int rooms = s.modules.Count;
        r.Click(new Vector3(44, 10, 0));
        Assert.Equal(rooms, s.modules.Count);
        Assert.Equal(reason, r.LastToast);
    }

    [Fact]
    public void APlaceThatFitsButIsTooDearSaysWhatIsMissing()
    {
        // The place is the one bought for 150 cookies above, so with 10 cookies only the price
        // stands in the way.
        var s = Lobby(cookies: 10);
        using var r = Make(s, "small", new Vector3(12, 2, 0));
        Assert.False(r.Ix.HoverOk);
        Assert.StartsWith("Falta: ", r.Ix.HoverText);
    }

    [Theory]
    [InlineData(false, false, "0,113")]
    [InlineData(true, false, "0")]
    [InlineData(false, true, "0")]
    public void TheHoursHaveAtMostThreeDecimalsAndAreNoneInFreeBuildOrForAFreeRoom(bool freeBuild, bool freeRoom, string shown)
    {
        // a basement room dug while the house is young: 1.5 h × 1.5 for the earth × 0.05 for the early build, 0.1125 h
        var s = Lobby();
        // The pointer's y of -2 aims at level -1, right below this room.
        HouseRig.Add(s, "small", 1, 0);
        s.freeBuild = freeBuild;
        if (freeRoom) s.freeModules["small"] = 1;
        using var r = Make(s, "small", new Vector3(12, -2, 0));
        Assert.True(r.Ix.HoverOk, r.Ix.HoverText);
        // The separator before and the unit after the number make the match exact: " · 0 h" is not
        // found in " · 0,113 h". The 0.1125 h are rounded to three decimals.
        Assert.Contains(" · " + shown + " h de obra: ", r.Ix.HoverText);
    }

    [Fact]
    public void AtTheTopLevelALiftPairThatCannotGoUpGoesDownAndIsBoughtOnTheLevelsShown()
    {
        var s = Lobby();
        HouseRig.Add(s, "small", 1, 0);
        HouseRig.Add(s, "small", 1, 1);
        HouseRig.Add(s, "small", 1, 2);
        HouseRig.Add(s, "small", 2, 0);
        HouseRig.Add(s, "small", 2, 1);
        // The point (20, 14) is column 2, level 3, on top of the two rooms in that column. Up is
        // asked for, but the pair takes level 2 as its other end.
        using var r = Make(s, "elevator", new Vector3(2.5f * Cw, 3.5f * Lh, 0), up: true);
        var spot = r.Ix.LastBuildSpot!.Value;
        Assert.True(spot.Pair);
        // BaseLevel is the lower of the pair's two levels whichever way it goes, here 2.
        Assert.Equal((3, 2, 2), (spot.Level, spot.Other, spot.BaseLevel));
        Assert.True(r.Ix.HoverOk, r.Ix.HoverText);
        Assert.StartsWith("Ascensor en pareja: pisos 2 y 3 (R: el de arriba) · ", r.Ix.HoverText);
        // two cabins, priced as two modules
        var one = Costs.Module(r.Rules, s, r.Rules.Module("elevator")!);
        Assert.EndsWith(": " + r.Ix.PriceText(Costs.Times(one, 2)), r.Ix.HoverText);
        // One ghost covers both cabins: levels 2 and 3 reach from y = 8 to 16, so its centre is at
        // 12.
        Assert.Equal(new Vector3(2.5f * Cw, Lh * 3, 3), r.Ix.Ghost.Position);

        r.Ix.DemoPointer = false;
        r.Click(new Vector3(2.5f * Cw, 3.5f * Lh, 0));
        Assert.Equal("elevator", PlotLogic.ModuleAt(r.State, 2, 2)?.def);
        Assert.Equal("elevator", PlotLogic.ModuleAt(r.State, 2, 3)?.def);
        // Shows that the click bought the levels in the hint and did not follow the upward wish to
        // level 4.
        Assert.Null(PlotLogic.ModuleAt(r.State, 2, 4));
    }

    [Fact]
    public void ALiftPairGoesTheWayTheRotateButtonChose()
    {
        var s = Lobby();
        HouseRig.Add(s, "small", 1, 0);
        // A basement room beside the shaft's column, at the level the pair reaches once it is
        // turned downwards.
        HouseRig.Add(s, "small", 1, -1);
        using var r = Make(s, "elevator", new Vector3(2.5f * Cw, 0.5f * Lh, 0), up: true);
        Assert.Equal((0, 1, 0), (r.Ix.LastBuildSpot!.Value.Level, r.Ix.LastBuildSpot.Value.Other, r.Ix.LastBuildSpot.Value.BaseLevel));
        Assert.StartsWith("Ascensor en pareja: pisos 0 y 1 (R: el de abajo)", r.Ix.HoverText);
        r.Ix.Rotate();
        // Rotate changes the direction; the spot and the hint are read only after this update. The
        // hint's "R" part names the other choice: "el de abajo" while the pair goes up, "el de
        // arriba" while it goes down.
        r.Idle();
        Assert.False(r.Ix.ElevatorUp);
        Assert.Equal((0, -1, -1), (r.Ix.LastBuildSpot!.Value.Level, r.Ix.LastBuildSpot.Value.Other, r.Ix.LastBuildSpot.Value.BaseLevel));
        Assert.StartsWith("Ascensor en pareja: pisos -1 y 0 (R: el de arriba)", r.Ix.HoverText);
    }

    [Fact]
    public void ALiftRightAboveALiftIsOneCabinPricedAndTimedAsOneModule()
    {
        var s = Lobby();
        HouseRig.Add(s, "elevator", 1, 0);
        // The point (12, 6) is column 1, level 1, right above the existing lift. That one serves
        // as the other end, so one cabin is enough and the price is not doubled.
        using var r = Make(s, "elevator", new Vector3(1.5f * Cw, 1.5f * Lh, 0));
        var spot = r.Ix.LastBuildSpot!.Value;
        Assert.False(spot.Pair);
        Assert.Equal((1, 1), (spot.ShownHeight, spot.BaseLevel));
        var def = r.Rules.Module("elevator")!;
        double hours = PlotLogic.BuildHours(r.Rules, s, def, 0, 0);
        Assert.Equal(def.name + " · " + hours.ToString("0.###") + " h de obra: " + r.Ix.PriceText(Costs.Module(r.Rules, s, def)), r.Ix.HoverText);
    }

    [Fact]
    public void PointingOffTheFrontPlaneHidesTheGhostAndKeepsTheLastHint()
    {
        var s = Lobby();
        using var r = Make(s, "small", new Vector3(12, 2, 0));
        string? hint = r.Ix.HoverText;
        Assert.NotNull(hint);
        // a point behind the camera: the ray runs away from the house
        r.Ix.DemoPoint = r.Cam.Node.Position - new Vector3(0, 0, 5);
        // The ray misses the front plane, so there is no new spot. The hint alone therefore does
        // not tell that a place is being pointed at; the ghost's active state does.
        r.Idle();
        Assert.False(r.Ix.Ghost.ActiveSelf);
        Assert.Equal(hint, r.Ix.HoverText);
    }

    [Fact]
    public void TheBuildKeyShowsTheGridAndTheGhostAndEscapeWalksBack()
    {
        var s = Lobby();
        // Built without Make, because the key itself has to switch from play to build mode, with
        // the rig's mouse and not the fixed point.
        using var r = new InteractionRig(s);
        r.Aim(new Vector3(24, 4, 3), distance: 40);
        var grid = r.View.Node.Child("Build grid")!;
        r.Hover(new Vector3(12, 2, 0));
        r.Key(Key.B);
        Assert.Equal(Mode.Build, r.Ix.Mode);
        // Hovers again after the key, so the grid and ghost are checked after an update in build
        // mode.
        r.Hover(new Vector3(12, 2, 0));
        Assert.True(grid.ActiveSelf);
        Assert.True(r.Ix.Ghost.ActiveSelf);
        r.Key(Key.Escape);
        Assert.Equal(Mode.Play, r.Ix.Mode);
        Assert.False(grid.ActiveSelf);
        Assert.False(r.Ix.Ghost.ActiveSelf);
    }
}
