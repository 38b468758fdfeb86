/*
 * Checks how a house view turns a station look into a model on a footprint, and how it then
 * animates, lights and staffs it. Most tests start from Room, which puts one item into a fresh
 * state and makes a rig over it; BoxLook supplies a plain box where exact sizes matter. The view
 * keeps a record per item id in stationAnims, holding the animator, lights and one-shot times, and
 * StepStation and StepStationLights work on that record. The tests call these steps themselves
 * instead of running frames, so states and times change only where a test says so.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A random source that answers the values it is given, in turn.</summary>
internal sealed class QueuedDoubles(params double[] values) : Random
{
    /// <summary>
    /// Counts the values handed out; the index wraps, so 0.5 and 0.9 come back as 0.5, 0.9, 0.5 and
    /// so on. At least one value is needed, since the remainder by a length of zero throws.
    /// </summary>
    private int i;
    /// <summary>
    /// NextDouble goes through here too, so both ways of drawing share one position in the queue.
    /// </summary>
    protected override double Sample() => values[i++ % values.Length];
    public override double NextDouble() => Sample();
}

public class StationModelTests
{
    /// <summary>
    /// A look whose drawn size is exactly the given one, because a box of side 1 is scaled by it.
    /// With no clips the controller is null, not an empty list.
    /// </summary>
    private static StationArt.Entry BoxLook(Vector3 size, params AnimationClip[] clips) => new()
    {
        profession = Profession.Worker,
        model = parent =>
        {
            var m = parent.CreateChild("Test station");
            var n = m.CreateChild("Body");
            // off centre and below the origin, so fitting has to move it
            n.LocalPosition = new Vector3(0.3f, -0.2f + size.Y / 2, 0.1f);
            n.LocalScale = size;
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box();
            r.Material = new Material { Name = "Test" };
            // Starts at the off width, as a light node's x scale is what its brightness is read
            // from.
            m.CreateChild("Light_Screen").LocalScale = new Vector3(StationPieces.Off, 1, 1);
            // Has no entry in the lights table below, so it must fall back to the default colour
            // and range.
            m.CreateChild("Light_Other");
            return m;
        },
        controller = clips.Length > 0 ? [.. clips] : null,
        lights = [new StationArt.LightInfo { name = "Light_Screen", color = new ColorF(0, 0, 1, 1), range = 3 }],
    };

    /// <summary>
    /// The caller owns the rig and must dispose it. The item and its rotation are set in the state
    /// before the rig is made, because the view already holds the item's station when this returns.
    /// </summary>
    private static (HouseRig rig, ModuleInstance room, ItemInstance item) Room(string def = "worker_desk", int rot = 0)
    {
        var s = HouseRig.Empty();
        var room = HouseRig.Add(s, "large", 0, 0, 2, 1);
        var item = HouseRig.Put(s, room, def, 4, 2);
        item.rot = rot;
        return (new HouseRig(s), room, item);
    }

    // model size x, z; footprint; rotation; the fit
    public static TheoryData<float, float, int, int, int, float> Fits => new()
    {
        { 3, 0.5f, 2, 2, 0, 0.327f },     // 0.5 × 2 × 0.98 / 3
        { 0.5f, 0.5f, 2, 2, 0, 1 },       // small models are never grown
        { 3, 0.5f, 2, 4, 0, 0.327f },     // x against the 2 squares
        { 3, 0.5f, 2, 4, 1, 0.653f },     // turned: x against the 4 squares
    };

    /// <summary>
    /// The fit is the smaller of 1 and the usable footprint over the model's size, a square being
    /// half a unit wide. Four squares give 0.5 × 4 × 0.98 = 1.96, and 1.96 / 3 = 0.653. The depth
    /// of 0.5 is never the limit in these rows, so x alone decides.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fits))]
    public void AModelIsShrunkToItsFootprintAndStoodOnTheFloorAtItsCentre(float sx, float sz, int fw, int fd, int rot, float m)
    {
        var (rig, room, item) = Room(rot: rot);
        using var _ = rig;
        item.rot = rot;
        var centre = new Vector3(4, 0, 3);
        var station = rig.View.BuildStationModel(rig.Root(room), BoxLook(new Vector3(sx, 1, sz)), Profession.Worker, centre, fw, fd, item);
        var body = HouseView.DrawnBounds(HouseView.FindNode(station, "Body")!.GetComponent<MeshRenderer>()!);
        // The scale sits on the model's own node below the station, so the collider on the station
        // has to carry the shrunk size itself.
        float fit = station.Child("Test station")!.LocalScale.X;
        Assert.Equal(m, fit, 3);
        Assert.Equal(0, body.Min.Y, 3);
        // The box was built 0.3 and 0.1 off its origin and 0.2 below it, so these positions hold
        // only if the offset, shrunk with the model, was taken out again.
        Assert.Equal(centre.X, body.Center.X, 3);
        Assert.Equal(centre.Z, body.Center.Z, 3);
        var col = station.GetComponent<BoxCollider>()!;
        Assert.True(Vector3.Distance(new Vector3(sx, 1, sz) * fit, col.Size) < 1e-4f);
        // The collider stands on the floor like the model: a height of 1 shrunk to 0.327 has its
        // centre at about 0.163.
        Assert.Equal(0.5f * fit, col.Center.Y, 4);
    }

    /// <summary>
    /// The ranges shrink with the model, so a light reaches equally far in proportion: with a fit
    /// of 0.327 the table's 3 becomes 0.98 and the default 2 becomes about 0.653.
    /// </summary>
    [Fact]
    public void LightNodesGetDarkLightsFromTheLooksTableOrTheWarmDefault()
    {
        var (rig, room, item) = Room();
        using var _ = rig;
        rig.View.BuildStationModel(rig.Root(room), BoxLook(new Vector3(3, 1, 0.5f)), Profession.Worker, new Vector3(4, 0, 3), 2, 2, item);
        // The rig had already recorded its own desk under this id; finding the box's two light
        // nodes here shows that building again replaces the record.
        var rec = rig.View.stationAnims[item.id!];
        Assert.Equal(2, rec.lights.Count);
        var (screenNode, screen) = rec.lights.Single(l => l.node.Name == "Light_Screen");
        var (_, other) = rec.lights.Single(l => l.node.Name == "Light_Other");
        float fit = 0.5f * 2 * 0.98f / 3;
        Assert.Equal((new ColorF(0, 0, 1, 1), 3 * fit), (screen.Color, screen.Range));
        Assert.Equal((new ColorF(1, 0.85f, 0.6f, 1), 2 * fit), (other.Color, other.Range));
        // dark but enabled: out is no intensity, so switching every light off and on again leaves them as they were
        Assert.All(rec.lights, l => Assert.Equal((true, 0f), (l.light.Enabled, l.light.Intensity)));
        // The light component lives on a child of the light node, not on the node whose width sets
        // the brightness.
        Assert.Equal("Station light", screen.Node.Name);
        Assert.Same(screenNode, screen.Node.Parent);
    }

    /// <summary>
    /// The distance is half the model's depth plus a quarter: 0.4 / 2 + 0.25 = 0.45. Unturned, the
    /// front is towards negative z and the cat stands at (4, 0, 2.55); after a quarter turn it is
    /// towards negative x, at (3.55, 0, 3). The box is small enough to keep its size, so no fit
    /// enters the sum.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1)]
    [InlineData(1, -1, 0)]
    public void ACatStandsAQuarterInFrontOfTheModelFacingIt(int rot, float fx, float fz)
    {
        var (rig, room, item) = Room(rot: rot);
        using var keep = rig;
        var centre = new Vector3(4, 0, 3);
        rig.View.BuildStationModel(rig.Root(room), BoxLook(new Vector3(0.6f, 1, 0.4f)), Profession.Worker, centre, 2, 2, item);
        Assert.True(rig.View.StationStand(item.id, out var stand, out var facing, out var right));
        var f = new Vector3(fx, 0, fz);
        Assert.True(Vector3.Distance(centre + f * (0.2f + 0.25f), stand) < 1e-4f, stand.ToString());
        Assert.True(Vector3.Distance(-f, facing) < 1e-4f);
        // Right is the facing direction turned a quarter: facing (0, 0, 1) gives (1, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(-f.Z, 0, f.X), right) < 1e-4f);
        // The same variables are passed again, so the zeros below show that a miss overwrites the
        // earlier answer.
        Assert.False(rig.View.StationStand("nothing", out stand, out facing, out right));
        Assert.Equal((Vector3.Zero, Vector3.Zero, Vector3.Zero), (stand, facing, right));
        Assert.False(rig.View.StationStand(null, out _, out _, out _));
    }

    [Fact]
    public void EveryProfessionHasThreeLooksWithTheirClipsLightsAndDesk()
    {
        var art = StationArt.BuiltIn();
        foreach (var prof in Enum.GetValues<Profession>())
            for (int tier = 0; tier < 3; tier++)
            {
                // Find takes levels from 1 while the entry stores them from 0, so level 1 must
                // return the entry with level 0.
                var e = art.Find(prof, tier + 1)!;
                Assert.Equal((prof, tier), (e.profession, e.level));
                // Clip names carry the profession in front, as checked below, but ClipKey leaves
                // it out, so the same keys serve every profession.
                var keys = e.controller!.Select(c => HouseView.ClipKey(c.Name)).ToList();
                Assert.Contains("Idle", keys);
                Assert.Contains("Work", keys);
                Assert.All(e.controller!, c => Assert.StartsWith(prof + "_", c.Name));
                // The pattern also fails on a missing desk, so each look must have one with a
                // usable height and depth.
                Assert.True(e.desk is { h: > 0.1f, z: > 0.05f });
            }
        var desk = art.Find(Profession.Worker, 1)!;
        Assert.Contains("Spark", desk.controller!.Select(c => HouseView.ClipKey(c.Name)));
        Assert.Contains("PrintCookie", art.Find(Profession.Worker, 2)!.controller!.Select(c => HouseView.ClipKey(c.Name)));
        Assert.Contains("PotOn", art.Find(Profession.Cook, 1)!.controller!.Select(c => HouseView.ClipKey(c.Name)));
    }

    [Fact]
    public void TheShippedStationsAreLibraryModelsWithTheirPartsInPlace()
    {
        var (rig, room, item) = Room();
        using var _ = rig;
        var station = rig.View.ItemTransform(item.id)!;
        Assert.StartsWith("Station Worker desk", station.Name);
        Assert.NotNull(HouseView.FindNode(station, "Screen"));
        Assert.NotNull(HouseView.FindNode(station, "Light_Screen"));
        Assert.Equal("Idle", rig.View.StationState(item.id));
        Assert.True(rig.View.cookiePiles.ContainsKey(item.id!));
        // the lit screen moves (it comes and goes with the work): a bone of the room's skin; the desk and the dark glass go into the still merge
        var root = rig.Root(room);
        // Single demands exactly one renderer below the node, so a part split into several meshes
        // would fail here before the skin is looked at.
        var lit = HouseView.FindNode(station, "Screen on")!.GetComponentsBelow<MeshRenderer>().Single();
        Assert.NotNull(KitFurnitureTests.SkinOf(root, lit));
        foreach (var still in new[] { HouseView.FindNode(station, "Screen")!.GetComponentsBelow<MeshRenderer>().Single(), HouseView.FindNode(station, "Body 0")!.GetComponent<MeshRenderer>()! })
        {
            Assert.True(still.Batched);
            Assert.Null(KitFurnitureTests.SkinOf(root, still));
        }
    }

    // profession, expedition, agent working, at a site, queued job, a room being built → works
    public static TheoryData<Profession, bool, bool?, bool, bool, bool, bool> Working => new()
    {
        { Profession.Worker, false, true, false, false, false, true },
        { Profession.Worker, false, false, false, false, false, false },
        { Profession.Worker, false, null, false, false, false, false },
        { Profession.Cook, false, true, false, false, false, false },
        { Profession.Cook, false, true, false, true, false, true },
        { Profession.Builder, false, true, false, false, true, true },
        { Profession.Builder, false, true, true, false, true, false },
        { Profession.Builder, false, true, false, false, false, false },
        { Profession.Explorer, true, null, false, false, false, true },
        { Profession.Explorer, false, true, false, false, false, false },
    };

    /// <summary>
    /// A worker needs only a working agent; a cook also needs a queued job; a builder needs a room
    /// with hours left to build and must not be at a site; an explorer counts only while on an
    /// expedition. A null for working means the cat has no agent in the crowd.
    /// </summary>
    [Theory]
    [MemberData(nameof(Working))]
    public void AStationWorksWhenItsCatDoesItsKindOfWork(Profession prof, bool away, bool? working, bool atSite, bool queued, bool building, bool works)
    {
        // The item is a worker desk in every row; the kind of work comes from the profession
        // passed to StationWorking.
        var (rig, room, item) = Room();
        using var _ = rig;
        var cat = new CatInstance { id = "c1", stationId = item.id, expedition = away ? new ExpeditionState() : null };
        rig.State.cats.Add(cat);
        // This cat works but belongs to another station, so a lookup that ignored stationId would
        // turn the rows expecting false into true.
        rig.State.cats.Add(new CatInstance { id = "c2", stationId = "elsewhere" });
        var crowd = new StandingCrowd();
        if (working is { } w) crowd.agents["c1"] = new StandingCrowd.Agent { Working = w, SiteId = atSite ? "m9" : null };
        crowd.agents["c2"] = new StandingCrowd.Agent { Working = true };
        rig.Game.Crowd = crowd;
        if (queued) item.queue.Add(new CraftJob { recipe = "r_paper" });
        if (building) HouseRig.Add(rig.State, "small", 5, 0).buildHoursLeft = 2;
        Assert.Equal(works, rig.View.StationWorking(item, prof));
        // without a crowd only an expedition counts
        rig.Game.Crowd = null!;
        Assert.Equal(away, rig.View.StationWorking(item, prof));
    }

    [Fact]
    public void ABoostedStationWorksFasterAndItsOneShotsComeOnTheScriptedTimes()
    {
        var (rig, _, item) = Room();
        using var __ = rig;
        var rec = rig.View.stationAnims[item.id!];
        var an = rec.animator!;
        // 0.9 picks the print (not below 0.5) and 0.5 puts the next one-shot half way through 7 … 14 s
        rig.View.StationRandom = new QueuedDoubles(0.5, 0.9);
        // Zero makes the one-shot due at once, without running frames up to its time.
        rec.nextOneShot = 0;
        // No cat works here; the boost alone makes the station count as working, which is why it
        // drops to Idle when the seconds reach 0.
        item.hyperSeconds = 30;
        float now = (float)rig.Host.Scene.Time.Time;
        rig.View.StepStation(item, rec);
        Assert.Equal(HouseView.BoostSpeed, an.Speed, 4);
        Assert.Equal("PrintCookie", rec.state);
        // The delay has to draw the 0.5: 7 + 0.5 × 7 = 10.5. With 0.9 it would be 13.3, so this
        // also holds the order of the draws in place.
        Assert.Equal(now + 10.5f, rec.nextOneShot, 3);
        // The clip plays at the boosted speed, so its end comes sooner by the same factor.
        Assert.Equal(now + StationPieces.PrintSeconds / HouseView.BoostSpeed, rec.oneShotUntil, 3);
        // while the one-shot plays nothing else starts; after it the desk works
        rig.View.StepStation(item, rec);
        Assert.Equal("PrintCookie", rec.state);
        // Ends the one-shot by hand; the next is still 10.5 seconds off, so the step falls through
        // to Work.
        rec.oneShotUntil = 0;
        rig.View.StepStation(item, rec);
        Assert.Equal("Work", rec.state);
        item.hyperSeconds = 0;
        rig.View.StepStation(item, rec);
        Assert.Equal(("Idle", 1f), (rec.state, an.Speed));
    }

    /// <summary>
    /// Going from Idle to work plays PotOn first, and Work follows only once that one-shot's end
    /// has passed, which is again brought about by clearing oneShotUntil.
    /// </summary>
    [Fact]
    public void AStoveSetsItsPotOnEachTimeItGoesFromIdleToWork()
    {
        var (rig, _, item) = Room("kitchen");
        using var __ = rig;
        var rec = rig.View.stationAnims[item.id!];
        item.hyperSeconds = 5;
        rig.View.StepStation(item, rec);
        Assert.Equal("PotOn", rec.state);
        rec.oneShotUntil = 0;
        rig.View.StepStation(item, rec);
        Assert.Equal("Work", rec.state);
    }

    /// <summary>
    /// A width of 0.5 gives 0.75, one and a half times as much. The same factor would make 0.03 of
    /// 0.02, yet 0 is expected, so a width that small counts as off.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0f)]
    [InlineData(0.5f, 0.75f)]
    public void AStationLightShinesAsBrightAsItsNodeIsWideWhileTheCameraIsNear(float scale, float intensity)
    {
        var (rig, room, item) = Room();
        using var _ = rig;
        var camNode = rig.Host.Scene.Create("Camera");
        camNode.AddComponent<Camera>();
        var cameraRig = camNode.AddComponent<CameraRig>();
        // The view finds the camera through the game's rig, so it must be set before the lights
        // are stepped.
        rig.Game.Rig = cameraRig;
        var rec = rig.View.stationAnims[item.id!];
        var (node, light) = rec.lights.First(l => l.node.Name == "Light_Screen");
        var near = rec.animator!.Node.Position + new Vector3(0, 2, -8);
        camNode.Position = near;
        // Stands in for the width a clip would set; no frame runs afterwards, so no animation
        // overwrites it.
        node.LocalScale = new Vector3(scale, 1, 1);
        rig.View.StepStationLights(rec);
        Assert.Equal(intensity, light.Intensity, 3);
        // the powered look leaves the station lights to their step, and the frame's own steps keep them as set
        Assert.DoesNotContain(rig.View.poweredLights, p => ReferenceEquals(p.light, light));
        rig.View.StepPoweredLook();
        Assert.Equal(intensity, light.Intensity, 3);

        // far away, in a power cut or with the services off, every light goes dark and stays enabled
        camNode.Position = near + new Vector3(0, 0, -HouseView.StationLightDistance);
        rig.View.StepStationLights(rec);
        Assert.Equal((true, 0f), (light.Enabled, light.Intensity));
        camNode.Position = near;
        rig.State.powerCut = true;
        rig.View.StepStationLights(rec);
        Assert.Equal((true, 0f), (light.Enabled, light.Intensity));
        rig.State.powerCut = false;
        rig.State.servicesOn = false;
        rig.View.StepStationLights(rec);
        Assert.Equal((true, 0f), (light.Enabled, light.Intensity));
    }
}
