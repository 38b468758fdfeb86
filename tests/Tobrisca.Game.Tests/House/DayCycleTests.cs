/*
 * Checks the day cycle on a small scene built per test: which hour it takes, from the game clock
 * or from a switch, and which sun, ambient light, sky, grading and lamp factors follow from it.
 * The nested rig sets up the lights, the backend, the look and then the cycle, and the first hour
 * has been applied by the time its constructor returns. From then on no frame loop runs: a test
 * changes the game state and calls ApplyHour itself, then reads the results from the cycle, the
 * look or the scene's render settings.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class DayCycleTests
{
    /// <summary>A new-look scene with a sun, a camera, a backend at that game hour and, unless classic, the cycle.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly Scene Scene = new();
        public readonly GameContext Game;
        public readonly DayCycle? Cycle;

        public Rig(double gameHours, params string[] args)
        {
            Scene.Create("Sol").AddComponent<DirectionalLight>();
            var cam = Scene.Create("Camera").AddComponent<Camera>();
            Game = new GameContext(Scene, args);
            Game.UseBackend(new LocalBackend(HouseRig.Rules, new GameState { gameHours = gameHours }, new SystemRandom(3)));
            Game.Look.Apply(cam);
            // With -lookClassic the cycle stays null, so tests that dereference Cycle must not
            // pass that switch.
            if (!Game.Look.Classic) Game.Cycle = Cycle = Game.Attach<DayCycle>(Scene.Create("Ciclo"));
            Scene.RunCreated();
        }

        /// <summary>Takes the cycle away again.</summary>
        public void Dispose()
        {
            // Destroying only marks the node; RunDestroyed carries it out. Some tests have already
            // done both themselves, so this can run a second time on the same node.
            Cycle?.Node.Destroy();
            Scene.RunDestroyed();
        }
    }

    [Theory]
    [InlineData("12", 50.0, 12f, 0.5f)]      // frozen at noon whatever the clock says: the day mood
    [InlineData("25", 12.0, 1f, 1.8f)]       // wraps to one at night
    [InlineData("mediodía", 50.0, 2f, 1.8f)] // not a number: the clock's hour (50 h is 2 at night)
    [InlineData("NaN", 12.0, 12f, 0.5f)]
    public void TheHourSwitchFreezesTheHourOrIsIgnored(string value, double clock, float hour, float glow)
    {
        using var r = new Rig(clock, "-hour", value);
        Assert.Equal(hour, r.Cycle!.LastHour, 3);
        Assert.Equal(glow, DayCycle.LampLevels(r.Game).glow, 4);
        // The clock moves on five hours, which only an unfrozen cycle follows: 50 h reads as 2,
        // and 55 h must read as Wrap(2 + 5) = 7, while a hour frozen at 12 stays 12.
        r.Game.State.gameHours = clock + 5;
        r.Cycle.ApplyHour();
        Assert.Equal(r.Cycle.FrozenHour is null ? DayCycleMath.Wrap(hour + 5) : hour, r.Cycle.LastHour, 3);
    }

    [Fact]
    public void NoonPutsTheSunHighAndSlightlyLeft()
    {
        // The clock stands at midnight, so the noon light can come only from the switch.
        using var r = new Rig(0, "-hour", "12");
        Assert.True(Quaternion.Dot(SceneLook.Euler(55, -10, 0), r.Game.Look.Sun!.Node.Rotation) > 0.99999f);
        Assert.Equal(SceneLook.Lit(1.25f), r.Game.Look.Sun.Intensity, 5);
        Assert.Equal(SceneLook.LitAmbient(DayCycle.Day.ambientSky), r.Scene.Render.AmbientSky);
    }

    [Fact]
    public void HalfWayFromSunsetToDuskEveryValueLiesHalfWay()
    {
        using var r = new Rig(19.25);
        var m = r.Cycle!.Current;
        // dusk is itself half-way from sunset to night
        Assert.Equal(1.2f, m.glow, 4);
        // Y weighs sunset and Z night. Dusk is (0, 0.5, 0.5, 0), so half-way to it from pure
        // sunset gives 0.5 + 0.25 = 0.75 sunset and 0.25 night.
        Assert.Equal(new Vector4(0, 0.75f, 0.25f, 0), m.weights);
        Assert.Equal(-0.1f, m.exposure, 4);
        Assert.Equal(-0.1f, r.Game.Look.PostExposure, 4);
        Assert.Equal(0.75f, r.Cycle.Sky!.Weights.Y, 4);
        Assert.Equal(1.75f, m.temperature, 4); // sunset 7, dusk −3.5
        Assert.Equal(m.temperature, r.Game.Look.White!.Temperature);
    }

    [Fact]
    public void AMoveOfAFewGameSecondsAcrossMidnightIsNotApplied()
    {
        using var r = new Rig(23.998);
        // The step from 23.998 to 24.001 is 0.003 h, about 11 game seconds. It has to be measured
        // round the clock, since plain subtraction of the wrapped hours would see almost a whole
        // day.
        r.Game.State.gameHours = 24.001;
        r.Cycle!.ApplyHour();
        Assert.Equal(23.998f, r.Cycle.LastHour, 4);
        // The distance counts from the last applied hour, not the last one seen: 23.998 to 24.01
        // is 0.012 h, about 43 game seconds, and that is applied.
        r.Game.State.gameHours = 24.01;
        r.Cycle.ApplyHour();
        Assert.Equal(0.01f, r.Cycle.LastHour, 4);
    }

    [Fact]
    public void LampFactorsAreOneInTheClassicLookAndFollowTheNight()
    {
        using var classic = new Rig(2, "-lookClassic");
        Assert.Null(classic.Cycle);
        Assert.Equal((1f, 1f, 1f, 1f), DayCycle.LampLevels(classic.Game));
        using var r = new Rig(2);
        Assert.Equal((1.8f, 1f, 1.2f, 1.35f), DayCycle.LampLevels(r.Game));
        r.Cycle!.Node.Destroy();
        r.Scene.RunDestroyed();
        // The test does not clear Game.Cycle itself; destroying the cycle alone must bring the
        // factor back from 1.8 to 1.
        Assert.Equal(1f, DayCycle.LampLevels(r.Game).glow);
    }

    [Theory]
    [InlineData(true, true)]   // a cut
    [InlineData(false, false)] // unpaid bills
    public void AHouseWithoutPowerFallsDarkAtDuskUnderTheSameSkyUntilThePowerIsBack(bool cut, bool services)
    {
        using var r = new Rig(18.5);
        r.Game.House = r.Game.Attach<HouseView>(r.Scene.Create("House"));
        r.Scene.RunCreated();
        var rs = r.Scene.Render;
        var sun = r.Game.Look.Sun!;
        static float Sum(ColorF c) => c.R + c.G + c.B;
        (float ambient, float sun, SkyGradient sky) Light() => (Sum(rs.AmbientSky) + Sum(rs.AmbientEquator), sun.Intensity, rs.Sky!);
        // Light reads the live scene at each call, so this tuple keeps the powered values for the
        // comparisons below.
        var lit = Light();

        r.Game.State.powerCut = cut;
        r.Game.State.servicesOn = services;
        // The hour has not moved since the last call, so a change of power alone must be enough to
        // relight the scene.
        r.Cycle!.ApplyHour();
        var dark = Light();
        Assert.True(dark.ambient < 0.8f * lit.ambient, $"ambient {dark.ambient} against {lit.ambient}");
        Assert.True(dark.sun < 0.7f * lit.sun, $"sun {dark.sun} against {lit.sun}");
        Assert.Equal(lit.sky, dark.sky);

        r.Game.State.powerCut = false;
        r.Game.State.servicesOn = true;
        r.Cycle.ApplyHour();
        // Exact equality: the powered light must be worked out afresh, as scaling the dimmed
        // values back up could leave rounding errors.
        Assert.Equal(lit, Light());
    }

    [Fact]
    public void TheNightSkyIsDarkBlueAndTheSunsetSkyComesBackWhenTheCycleGoes()
    {
        using var r = new Rig(2);
        var night = r.Scene.Render.Sky!;
        Assert.True(night.Top.B > 2 * night.Top.R && night.Top.B < 0.3f, night.ToString());
        Assert.True(night.Horizon.B > night.Horizon.R && night.Horizon.R + night.Horizon.G + night.Horizon.B < 0.8f, night.ToString());
        r.Game.State.gameHours = 12;
        r.Cycle!.ApplyHour();
        var day = r.Scene.Render.Sky!;
        Assert.True(day.Top.B > 0.8f && day.Horizon.R > 0.7f, day.ToString());
        r.Cycle.Node.Destroy();
        r.Scene.RunDestroyed();
        Assert.Same(SceneLook.SunsetSky, r.Scene.Render.Sky);
    }
}
