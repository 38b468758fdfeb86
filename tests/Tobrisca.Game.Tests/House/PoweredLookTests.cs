/*
 * Checks how the house view dims with the power: room lights, wall lamps, glowing materials and
 * the fuse box. Most tests build the same small house, flip powerCut or servicesOn in its state,
 * and run a frame so that the view picks the change up. The view keeps each powered light, and
 * each glowing material together with its full emission, so that dimming can always be undone from
 * the stored level. Others call the view's step directly to test its threshold and its
 * allocations.
 */
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class PoweredLookTests
{
    /// <summary>
    /// Builds a lobby, a small room with a lamp and an elevator side by side, and hands the small
    /// room back so a test can furnish it further.
    /// </summary>
    private static HouseRig House(out ModuleInstance room)
    {
        var s = HouseRig.Empty();
        HouseRig.Add(s, "lobby", 0, 0);
        room = HouseRig.Add(s, "small", 1, 0);
        HouseRig.Put(s, room, "lamp", 2, 4);
        // the lift's cabin lamp glows
        HouseRig.Add(s, "elevator", 2, 0);
        return new HouseRig(s);
    }

    /// <summary>
    /// Takes the first powered light that is marked as a room's and bears the room light's name. It
    /// is the live component, so its intensity can be read again after each frame.
    /// </summary>
    private static PointLight RoomLight(HouseRig rig) =>
        rig.View.poweredLights.First(p => p.room && p.light.Node.Name == HouseView.RoomLightName).light;

    [Fact]
    public void APowerCutDimsRoomLightsToATenthAndGlowToSixPercentUntilTheNextFrameWithPower()
    {
        using var rig = House(out _);
        var light = RoomLight(rig);
        Assert.NotEmpty(rig.View.poweredGlow);
        var (mat, full) = rig.View.poweredGlow[0];
        Assert.Equal(SceneLook.Lit(0.9f), light.Intensity, 5);
        Assert.Equal(full, mat.Emission);

        rig.State.powerCut = true;
        rig.Host.RunFrame();
        // A tenth of 0.9 is 0.09; the glow below falls further, to 0.06 of its stored full level.
        Assert.Equal(SceneLook.Lit(0.09f), light.Intensity, 5);
        Assert.Equal(full.R * 0.06f, mat.Emission.R, 5);

        rig.State.powerCut = false;
        rig.Host.RunFrame();
        Assert.Equal(SceneLook.Lit(0.9f), light.Intensity, 5);
        Assert.Equal(full, mat.Emission);
    }

    [Theory]
    [InlineData(true, false, false, 1f)]
    [InlineData(false, false, false, 0.1f)] // unpaid bills dim the house, but the fuse shows only a cut
    [InlineData(true, true, true, 0.1f)]
    [InlineData(false, true, true, 0.1f)]
    public void TheFuseTurnsRedOnlyForACutWhileEitherDimsTheRooms(bool services, bool cut, bool red, float power)
    {
        using var rig = House(out _);
        rig.State.servicesOn = services;
        rig.State.powerCut = cut;
        rig.Host.RunFrame();
        var view = rig.View;
        Assert.NotNull(view.fuse);
        Assert.NotNull(view.fuse.GetComponent<FuseTag>());
        Assert.Equal(red ? HouseView.FuseRed : HouseView.FuseGreen, view.fuseLight!.Material!.Color);
        Assert.Equal(red ? "Blackout" : "Idle", view.fuseAnim!.state);
        // The dimming does not add up: a cut and unpaid bills together still leave a tenth, not a
        // hundredth.
        Assert.Equal(SceneLook.Lit(0.9f) * power, RoomLight(rig).Intensity, 5);
    }

    [Fact]
    public void TheFuseIsMadeOnceAndSurvivesARebuild()
    {
        using var rig = House(out var room);
        var fuse = rig.View.fuse;
        // A new item changes the room, and the forced rebuild must still keep the same fuse node
        // and not hang a second one under the view.
        HouseRig.Put(rig.State, room, "plant", 5, 0);
        rig.View.ForceRebuild();
        rig.Host.RunFrame();
        Assert.Same(fuse, rig.View.fuse);
        Assert.True(Node.Alive(fuse));
        Assert.Single(rig.View.Node.Children, c => c.Name == "Prop_FuseBox");
    }

    [Fact]
    public void AGlowMoveOfTwoHundredthsIsNotApplied()
    {
        using var rig = House(out _);
        var (mat, full) = rig.View.poweredGlow[0];
        // The level due here is 1. A last applied level of 1.02 is within the tolerance and is
        // left alone, while 1.021 lies just beyond it and makes the step write again.
        rig.View.lastGlow = 1.02f;
        // Black serves as a marker: if it is still there after the step, nothing was written.
        mat.Emission = ColorF.Black;
        rig.View.StepPoweredLook();
        Assert.Equal(ColorF.Black, mat.Emission);
        rig.View.lastGlow = 1.021f;
        rig.View.StepPoweredLook();
        Assert.Equal(full, mat.Emission);
    }

    [Fact]
    public void GlowingMaterialsAreSwappedForCopiesSoTheSharedArtIsNeverDimmed()
    {
        using var rig = House(out _);
        rig.State.powerCut = true;
        rig.Host.RunFrame();
        foreach (var (m, full) in rig.View.poweredGlow)
        {
            Assert.True(rig.View.lookEmission.ContainsKey(m));
            Assert.NotEqual(full, m.Emission);
        }
        // every source the copies came from still shines at its authored level
        var copies = rig.View.poweredGlow.Select(g => g.material).ToHashSet();
        // A renderer that glows with a material outside the registered copies would keep shining
        // in a cut, or would need the shared art itself to be dimmed.
        foreach (var r in rig.View.moduleRoots.Values.SelectMany(n => n.GetComponentsBelow<MeshRenderer>(true)))
            if (r.Material is { } m && m.Emission != ColorF.Black) Assert.Contains(m, copies);
    }

    [Fact]
    public void TheFuseAndPoweredLookStepsAllocateNothingOnTheFurnishedShowcaseEvenWhenThePowerFlickers()
    {
        using var rig = new HouseRig(SampleHouses.Showcase(HouseRig.Rules));
        // The first frames build and fill the view, which may allocate; the steps are measured
        // only after that.
        for (int i = 0; i < 3; i++) rig.Host.RunFrame();
        Assert.NotEmpty(rig.View.poweredLights);
        int n = 0;
        // The power goes out on each seventh call, so the measured steps cover dimming and
        // restoring as well as frames without a change.
        long bytes = SteadyFrames.Bytes(
            () => rig.State.powerCut = ++n % 7 == 0,
            () => { rig.View.Fuse(); rig.View.StepPoweredLook(); });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void AnotherGamesCycleLeftOnTheThreadLightsNothingHereAndTheWallLampDimsInACut()
    {
        // a night cycle of a game that was never torn down, as a finished shell run leaves it
        var other = new Scene();
        other.Create("Sol").AddComponent<DirectionalLight>();
        var cam = other.Create("Camera").AddComponent<Camera>();
        var game = new GameContext(other);
        game.UseBackend(new LocalBackend(HouseRig.Rules, new GameState { gameHours = 2 }, new SystemRandom(3)));
        game.Look.Apply(cam);
        // In the classic look there is no cycle, and the teardown below then has only the scene to
        // clear.
        var cycle = game.Look.Classic ? null : game.Attach<DayCycle>(other.Create("Ciclo"));
        other.RunCreated();
        try
        {
            using var rig = House(out _);
            var (mat, full) = rig.View.poweredGlow[0];
            // At 2 at night the other game's glow factor would be 1.8; plain 0.9 here shows that
            // it did not leak in.
            Assert.Equal(SceneLook.Lit(0.9f), RoomLight(rig).Intensity, 5);
            Assert.Equal(full, mat.Emission);

            var lamp = rig.View.moduleRoots.Values.SelectMany(n => n.GetComponentsBelow<PointLight>(true)).Single(l => l.Node.Name == "Wall lamp light");
            Assert.Equal(SceneLook.Lit(HouseView.WallLampLit), lamp.Intensity, 5);
            rig.State.powerCut = true;
            rig.Host.RunFrame();
            // A wall lamp goes out fully, unlike the room lights, which keep a tenth.
            Assert.Equal(0, lamp.Intensity);
        }
        finally
        {
            cycle?.Node.Destroy();
            other.RunDestroyed();
        }
    }
}
