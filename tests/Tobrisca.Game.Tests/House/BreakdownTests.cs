/*
 * Tests how HouseView shows breakdowns: torn cables that darken a room, burst pipes that flood it,
 * and the wait for the cat that is about to cause them. BreakdownRig builds a lobby and a small
 * room, puts ComingCrowd in as the crowd and advances the scene by frames of a chosen length. A
 * test opens a breakdown in the state, runs frames and reads the view's own tables, such as
 * breakdownProps, strikeWait and doomed. The view follows the state once per frame, so a change
 * needs a Frame before it can be checked. Lamp levels, dirt, the fallback effects and allocations
 * are covered as well.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A crowd that reports the cats it is told are on their way to break something.</summary>
internal sealed class ComingCrowd : ICatCrowd
{
    /// <summary>
    /// The pairs that ComingToBreak answers true for. Tests add and remove them directly to start
    /// or end a cat's approach.
    /// </summary>
    public readonly HashSet<(string cat, string kind)> coming = [];
    public object? Get(string catId) => null;
    public Node? CatObject(string catId) => null;
    public Node? CatModel(string? catId) => null;
    public bool BedBusy(string bedId, string? leaveOut) => false;
    public bool AnyCatNear(Vector3 point, float rx, float ry, float rz) => false;
    public bool ComingToBreak(string catId, string kind) => coming.Contains((catId, kind));
    public void BeginHold(string catId) { }
    public void HoldAt(string catId, Vector3 point) { }
    public void Release(string catId, Vector3 velocity, string? roomId) { }
    public void SendTo(string catId, string itemId) { }
}

/// <summary>A lobby and a small room with a lamp on the wall, a crowd, and a clock moved by whole seconds.</summary>
internal sealed class BreakdownRig : IDisposable
{
    public readonly HouseRig Rig;
    public readonly ModuleInstance Lobby, Room;
    public readonly ComingCrowd Crowd = new();

    public BreakdownRig(KitArt? kit = null)
    {
        var s = HouseRig.Empty();
        Lobby = HouseRig.Add(s, "lobby", 0, 0);
        Room = HouseRig.Add(s, "small", 1, 0);
        // Dark needs a wall lamp in Room and fails without one, so this item is part of the rig
        // and not decoration.
        HouseRig.Put(s, Room, "lamp", 2, 4);
        Rig = new HouseRig(s, kit: kit);
        Rig.Game.Crowd = Crowd;
        // one frame may be as long as a test wants
        Rig.Host.Scene.Time.MaxDelta = 1000;
        // Runs one frame with no breakdown, so that those opened later meet a view that is already
        // up.
        Rig.Host.RunFrame();
    }

    public HouseView View => Rig.View;
    public GameState State => Rig.State;

    /// <summary>
    /// Adds a breakdown to the small room and runs one frame to show it. Coming has an effect only
    /// together with a cause, the id of the cat that is on its way.
    /// </summary>
    public Breakdown Open(string kind, string? cause = null, bool coming = false)
    {
        var b = new Breakdown { id = State.NewId("b"), moduleId = Room.id, kind = kind, cause = cause };
        State.breakdowns.Add(b);
        // The crowd has to know before the frame runs: a breakdown first shown with nobody on the
        // way is broken at once and never waits.
        if (coming && cause is not null) Crowd.coming.Add((cause, kind));
        Frame();
        return b;
    }

    public void Frame(double seconds = 1.0 / 60)
    {
        // Fixes the length of the next frame, so a test can jump a minute ahead in a single step.
        Rig.Host.ScriptFrameTimes(seconds);
        Rig.Host.RunFrame();
    }

    public List<PointLight> Lamps(string name) =>
        Rig.Root(Room).GetComponentsBelow<PointLight>(true).Where(l => l.Node.Name == name).ToList();

    /// <summary>Whether the room's ceiling lamps and wall lamp are all at their dark levels.</summary>
    public bool Dark()
    {
        var lamps = Lamps("Lamp");
        var wall = Lamps("Wall lamp light");
        Assert.NotEmpty(lamps);
        Assert.NotEmpty(wall);
        // Ceiling lamps keep a dark level of their own, while the wall lamp goes out completely. A
        // mixture matches neither this line nor the next and fails the assertion, so a result of
        // false means fully lit and not merely "not dark".
        bool dark = lamps.All(l => Close(l.Intensity, SceneLook.Lit(HouseView.LampDark))) && wall.All(l => l.Intensity == 0);
        bool lit = lamps.All(l => Close(l.Intensity, SceneLook.Lit(HouseView.LampLit))) && wall.All(l => Close(l.Intensity, SceneLook.Lit(HouseView.WallLampLit)));
        Assert.True(dark || lit, "the lamps are neither lit nor dark");
        return dark;
    }

    private static bool Close(float a, float b) => MathF.Abs(a - b) < 1e-4f;

    /// <summary>
    /// The table has an entry only while the breakdown is in the state; a test that follows the
    /// node past the mending has to fetch it beforehand.
    /// </summary>
    public Node Prop(Breakdown b) => View.breakdownProps[b.id!];
    /// <summary>
    /// Null while a pipe is still waiting, since the flood appears with the strike.
    /// </summary>
    public Node? Flood(Breakdown b) => HouseView.FindNode(Prop(b), "Prop_Flood");

    public void Dispose() => Rig.Dispose();
}

public class BreakdownTests
{
    [Theory]
    [InlineData("cable")]
    [InlineData("pipe")]
    public void ABreakdownWhoseCatIsComingWaitsIntactAndLitUntilTheActStrikes(string kind)
    {
        using var r = new BreakdownRig();
        var b = r.Open(kind, "c1", coming: true);
        var anim = r.View.breakdownAnims[b.id!];
        Assert.Equal("Breakdown " + kind, r.Prop(b).Name);
        Assert.Equal("Intact", anim.state);
        // StrikeWaiting is asked by room and kind, the same pair that StrikeBreakdown takes, and
        // not by the breakdown's id.
        Assert.True(r.View.StrikeWaiting(r.Room.id!, kind));
        Assert.False(r.Dark());
        Assert.Null(r.Flood(b));
        // a strike of the other kind, or in another room, leaves it waiting
        r.View.StrikeBreakdown(r.Lobby.id!, kind);
        r.View.StrikeBreakdown(r.Room.id!, kind == "cable" ? "pipe" : "cable");
        r.Frame();
        Assert.Equal("Intact", anim.state);

        r.View.StrikeBreakdown(r.Room.id!, kind);
        r.Frame();
        Assert.Empty(r.View.strikeWait);
        if (kind == "cable")
        {
            // A cable goes straight to Idle, whereas a pipe plays Burst first. The debug text
            // shows the whole cable at weight 0 and the broken one at 1.
            Assert.Equal("Idle", anim.state);
            Assert.True(r.Dark());
            Assert.Contains("Cable 0.00, Broken 1.00", r.View.BreakdownDebug(b.id!));
            return;
        }
        Assert.Equal("Burst", anim.state);
        Assert.False(r.Dark()); // a flood leaves the lights on
        var flood = r.Flood(b)!;
        // The flood starts as a thin sheet as wide as the room, and only its height grows.
        Assert.Equal(0.02f, flood.LocalScale.Y, 3);
        Assert.Equal(r.Room.width, flood.LocalScale.X);
        r.Frame(1.25 - 1.0 / 60); // the strike came a frame ago: half the rise, three quarters of the height
        Assert.Equal(0.75f, flood.LocalScale.Y, 3);
        Assert.Equal("Idle", anim.state); // the burst has played: on to the running jet
        // The second 1.25 seconds complete a rise of 2.5. Half the time gave 0.75, which agrees
        // with 1 − 0.5²: fast at first, then slowing. At full height the flood leaves floodRise.
        r.Frame(1.25);
        Assert.Equal(1f, flood.LocalScale.Y, 3);
        Assert.Empty(r.View.floodRise);
    }

    [Fact]
    public void AWaitingBreakdownStrikesAfterAMinuteWhenTheCatStopsComingOrWithoutACrowd()
    {
        using var r = new BreakdownRig();
        var late = r.Open("cable", "c1", coming: true);
        // The cat is still coming all this time, so only the time limit can end the wait: 59
        // seconds are too few, 60.5 are enough.
        r.Frame(59);
        Assert.Equal("Intact", r.View.breakdownAnims[late.id!].state);
        r.Frame(1.5);
        Assert.Equal("Idle", r.View.breakdownAnims[late.id!].state);

        var given = r.Open("pipe", "c2", coming: true);
        Assert.Equal("Intact", r.View.breakdownAnims[given.id!].state);
        // Here the limit is far off; the strike comes because the crowd no longer reports the cat.
        r.Crowd.coming.Clear();
        r.Frame();
        // Checked as "not Intact" because a pipe passes through Burst before it is Idle.
        Assert.NotEqual("Intact", r.View.breakdownAnims[given.id!].state);

        // with nobody on the way the prop is broken from the start
        r.State.breakdowns.Clear();
        // Lets the view drop the earlier breakdowns first, so that the strikeWait check below
        // speaks for the new one alone.
        r.Frame();
        var plain = r.Open("cable", "c3");
        Assert.Equal("Idle", r.View.breakdownAnims[plain.id!].state);
        Assert.Empty(r.View.strikeWait);
    }

    [Fact]
    public void ARebuildDuringTheWaitWaitsAgainOnlyWhileTheCatIsStillComing()
    {
        using var r = new BreakdownRig();
        var cable = r.Open("cable", "c1", coming: true);
        var pipe = r.Open("pipe", "c2", coming: true);
        // No frame runs between this and the rebuild, so the pipe is still in its wait when the
        // rebuild is asked for.
        r.Crowd.coming.Remove(("c2", "pipe"));
        r.View.ForceRebuild();
        r.Frame();
        Assert.Equal("Intact", r.View.breakdownAnims[cable.id!].state);
        // Either outcome will do, no animation entry for the pipe or one in another state; it just
        // may not be Intact.
        Assert.False(r.View.breakdownAnims.ContainsKey(pipe.id!) && r.View.breakdownAnims[pipe.id!].state == "Intact");
        Assert.Equal([cable.id!], r.View.strikeWait.Keys);
        // the pipe is shown broken at once, its flood already at full height
        Assert.Equal(1f, r.Flood(pipe)!.LocalScale.Y);
        Assert.Empty(r.View.floodRise);
        // A replaced prop can remain among the children until its destruction is carried out, so
        // those marked for it are not counted.
        Assert.Single(r.Rig.Root(r.Room).Children, c => c.Name == "Breakdown cable" && !c.DestroyPending);
    }

    [Fact]
    public void AMendedPipeDrainsForTwoSecondsAndGoesATenthLater()
    {
        using var r = new BreakdownRig();
        var b = r.Open("pipe");
        var prop = r.Prop(b);
        var drain = r.View.floodAnims[b.id!];
        // The removal time rests on this clip: 2 seconds of draining and 0.1 on top make 2.1.
        Assert.Equal(2f, drain.lengths["Drain"]);
        r.State.breakdowns.Clear();
        r.Frame();
        // The table lets go of the prop at once, although the node lives on to play its Drain
        // clip.
        Assert.Empty(r.View.breakdownProps);
        Assert.Equal("Drain", drain.state);
        // Now 2.05 seconds after the mending, short of 2.1. The next step makes it 2.15, and one
        // more frame lets the destruction take place.
        r.Frame(2.05);
        Assert.True(Node.Alive(prop));
        r.Frame(0.1);
        r.Frame();
        Assert.False(Node.Alive(prop));
    }

    [Fact]
    public void ABreakdownMendedWhileWaitingGoesWithTheIntactLookItShows()
    {
        using var r = new BreakdownRig();
        var b = r.Open("cable", "c1", coming: true);
        var prop = r.Prop(b);
        r.State.breakdowns.Clear();
        r.Frame();
        Assert.Empty(r.View.strikeWait);
        Assert.Empty(r.View.breakdownProps);
        // The prop has moved from breakdownProps to doomed, the list of nodes that wait to be
        // removed. It must be gone 1.35 seconds later.
        Assert.Contains(r.View.doomed, d => d.node == prop);
        Assert.False(r.Dark());
        Assert.Null(HouseView.FindNode(prop, "Sparks")); // it never broke, so it never sparked
        r.Frame(1.35);
        Assert.False(Node.Alive(prop));
    }

    [Fact]
    public void PropsWithoutIntactAndDrainClipsGoAtOnce()
    {
        var kit = KitArt.BuiltIn();
        foreach (var name in new[] { "Prop_PipeLeak", "Prop_Flood" })
        {
            var piece = kit.pieces.First(p => p.name == name);
            // Takes away the two clips that the waiting and the draining depend on; the others
            // stay, so the props can still be shown.
            piece.controller = piece.controller!.Where(c => c.Name is not ("Intact" or "Drain")).ToList();
        }
        using var r = new BreakdownRig(kit);
        var b = r.Open("pipe", "c1", coming: true);
        Assert.Empty(r.View.strikeWait); // nothing to wait in
        var prop = r.Prop(b);
        r.State.breakdowns.Clear();
        r.Frame();
        // Two short frames are enough, one to notice the mending and one for the node to go. With
        // a Drain clip it would stay for over two seconds.
        r.Frame();
        Assert.False(Node.Alive(prop));
    }

    /// <summary>
    /// The columns are the power cut, the paid services and the expected darkness. No breakdown is
    /// opened, so either cause has to work on its own.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void APowerCutOrUnpaidServicesDarkenEveryRoomsLampsAsATornCableDoes(bool cut, bool services, bool dark)
    {
        using var r = new BreakdownRig();
        r.State.powerCut = cut;
        r.State.servicesOn = services;
        r.Frame();
        Assert.Equal(dark, r.Dark());
        // Dark looks at the small room only, and the lobby was given no wall lamp, so its ceiling
        // lamps are compared here by themselves.
        var lobbyLamps = r.Rig.Root(r.Lobby).GetComponentsBelow<PointLight>(true).Where(l => l.Node.Name == "Lamp").ToList();
        Assert.NotEmpty(lobbyLamps);
        Assert.All(lobbyLamps, l => Assert.Equal(SceneLook.Lit(dark ? HouseView.LampDark : HouseView.LampLit), l.Intensity, 4));
    }

    [Fact]
    public void WithoutKitPropsACableSparksWithAFlashEachCycleAndAPipeJetsOntoAFloorBelow()
    {
        var kit = KitArt.BuiltIn();
        // Without these three pieces the view falls back to plain particle effects and a flat
        // flood.
        kit.pieces.RemoveAll(p => p.name is "Prop_CableBroken" or "Prop_PipeLeak" or "Prop_Flood");
        using var r = new BreakdownRig(kit);
        var cable = r.Open("cable", "c1", coming: true);
        var pipe = r.Open("pipe");
        Assert.Empty(r.View.strikeWait); // plain effects have nothing to wait in
        Assert.True(r.Dark());
        var sparks = HouseView.FindNode(r.Prop(cable), "Sparks")!;
        var leak = HouseView.FindNode(r.Prop(pipe), "Leak")!;
        var spot = r.View.BreakdownSpot(pipe);
        Assert.Equal(spot + new Vector3(0, 0, -0.12f), leak.Position);
        // The jet's drops collide with a plane 0.4 below the breakdown's spot, which stands for
        // the floor.
        Assert.Equal(spot.Y - 0.4f, leak.GetComponent<ParticleSystem>()!.CollisionPlaneY!.Value, 4);
        Assert.Equal(r.View.FloodMaterial(), HouseView.FindNode(r.Prop(pipe), "Flood")!.GetComponent<MeshRenderer>()!.Material);
        // both aim at the open front, the sparks tilted up 20 degrees
        var aim = Vector3.Transform(Vector3.UnitY, sparks.Rotation);
        Assert.Equal(MathF.Sin(20 * MathF.PI / 180), aim.Y, 3);
        Assert.True(aim.Z < -0.9f);
        var ps = sparks.GetComponent<ParticleSystem>()!;
        Assert.Same(r.View.BreakdownParticles, ps.Material);
        Assert.True(ps.Material!.Additive);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void TheAfterFrameStepsAllocateNothingOnTheFurnishedShowcaseWithBreakdownsAndLocks()
    {
        var state = SampleHouses.Showcase(HouseRig.Rules);
        // Finished rooms that are not connectors; the house has to offer at least three, as
        // indexes 1 and 2 are used below.
        var rooms = state.modules.Where(m => Navigation.Connector(HouseRig.Rules, m) is null && m.buildHoursLeft <= 0).ToList();
        using var rig = new HouseRig(state);
        var crowd = new ComingCrowd();
        // Keeps the cable in its wait while the pipe, which has no cause, is broken from the
        // start, so both paths run in the steps.
        crowd.coming.Add(("walker", "cable"));
        rig.Game.Crowd = crowd;
        state.breakdowns.Add(new Breakdown { id = "b1", moduleId = rooms[1].id, kind = "cable", cause = "walker" });
        state.breakdowns.Add(new Breakdown { id = "b2", moduleId = rooms[2].id, kind = "pipe" });
        var door = rig.View.doors.First(d => d.doorKey is not null);
        state.closedDoors.Add(door.doorKey!);
        for (int i = 0; i < 3; i++) rig.Host.RunFrame();
        // Makes sure that there is work to do: zero bytes would prove nothing if no breakdown,
        // wait or lock were shown.
        Assert.Equal(2, rig.View.breakdownProps.Count);
        Assert.Single(rig.View.strikeWait);
        Assert.Single(rig.View.doorLocks);
        int n = 0;
        long bytes = SteadyFrames.Bytes(
            () => rig.State.powerCut = ++n % 9 == 0,
            () => { rig.View.Fuse(); rig.View.StepPoweredLook(); rig.View.AnimateBreakdowns(); });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void DirtShowsAsTheKitsPoopAndTunaCansWithAColliderToClick()
    {
        using var r = new BreakdownRig();
        var poop = new DirtSpot { id = "d-attack", moduleId = r.Room.id, gx = 2, gy = 2, attack = true };
        // Whether a spot without an attack is poop depends on the spot itself, so the first of
        // fifty ids that is not poop is taken instead of trusting a fixed one.
        var can = Enumerable.Range(0, 50).Select(i => new DirtSpot { id = "d" + i, moduleId = r.Room.id, gx = 4, gy = 2 })
            .First(d => !HouseView.IsPoop(d));
        r.State.dirt.Add(poop);
        r.State.dirt.Add(can);
        // Dirt is announced by StateChanged before the frame, unlike breakdowns, which Open leaves
        // for the frame to find.
        r.View.StateChanged();
        r.Frame();
        foreach (var spot in new[] { poop, can })
        {
            var shown = r.View.dirtObjects[spot.id!];
            Assert.Equal("Dirt " + spot.id, shown.Name);
            Assert.NotNull(HouseView.FindNode(shown, r.View.DirtProp(spot)! + " model"));
            Assert.NotNull(shown.GetComponent<BoxCollider>());
            // The tag carries the spot's id, which leads from the clicked object back to the
            // state.
            Assert.Equal(spot.id, shown.GetComponent<DirtTag>()!.spotId);
        }
        Assert.Equal("Prop_Poop", r.View.DirtProp(poop));
        Assert.StartsWith("Prop_TunaCan", r.View.DirtProp(can));
    }

    /// <summary>
    /// The samples fit a cycle of 1.1 seconds: 1.15 lies 0.05 into the second cycle and gives the
    /// full 3.5, and 2.34 lies 0.14 into the third and gives half, as 0.14 does in the first. From
    /// 0.2 on the light is out until the next cycle.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 3.5f)]
    [InlineData(0.05f, 3.5f)]
    [InlineData(0.14f, 1.75f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.9f, 0f)]
    [InlineData(1.15f, 3.5f)]
    [InlineData(2.34f, 1.75f)]
    public void TheSparkLightFlashesAtTheStartOfEachCycle(float t, float intensity) =>
        Assert.Equal(intensity, BreakdownEffects.FlashAt(t), 3);

    [Fact]
    public void TheRoundDotIsASmoothSoftDisc()
    {
        var dot = BreakdownEffects.RoundDot();
        Assert.Equal(("Round dot", 32, 32, false, false), (dot.Name, dot.Width, dot.Height, dot.Repeat, dot.Mipmaps));
        Assert.Equal(0, dot[0, 0].A);
        Assert.Equal(0, dot[31, 31].A);
        Assert.Equal(0, dot[0, 16].A); // the rim of the disc touches the edge: nothing there
        // at the middle d = 1 − 0.5/16·√2 ≈ 0.956, s = d²(3 − 2d) ≈ 0.9946 → 253
        Assert.Equal(253, MathF.Round(dot[15, 15].A * 255));
        // The centre lies between pixels 15 and 16, so both are equally far from it and must
        // match.
        Assert.Equal(dot[15, 15].A, dot[16, 16].A);
        // By the formula above, 7.5 pixels off centre gives d ≈ 0.53 and s ≈ 0.55, and 3.5 pixels
        // gives d ≈ 0.78 and s ≈ 0.88, so the dot fades outwards.
        Assert.True(dot[8, 16].A < dot[12, 16].A);
    }
}
