using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A big crowd is dressed over frames, nearest first, and a house closed while it fills in loses no cat.</summary>
public sealed class CrowdFillTests
{
    private static CatCrowd.Agent At(Scene scene, string id, float x)
    {
        var go = scene.Create("Cat " + id);
        go.Position = new Vector3(x, 0, 0);
        return new() { id = id, go = go };
    }

    [Theory]
    // a few cats are dressed in their sync whatever it costs; a crowd only while the frame's budget lasts
    [InlineData(CrowdFill.AtOnce, 5.0, CrowdFill.AtOnce)]
    [InlineData(CrowdFill.AtOnce + 1, 5.0, 3)]
    [InlineData(200, 13.0, 1)]
    public void ASyncDressesWithinItsBudgetAndTheRestWaitNearestFirst(int fresh, double msEach, int dressedInSync)
    {
        var host = new HeadlessHost();
        double t = 0;
        var fill = new CrowdFill(() => t);
        var agents = Enumerable.Range(0, fresh).Select(i => At(host.Scene, "c" + i, fresh - i)).ToList();
        fill.BeginSync(fresh);
        int now = 0;
        foreach (var a in agents)
            if (fill.DressNow(a)) { now++; t += msEach; }
        fill.EndSync(Vector3.Zero);
        Assert.Equal(dressedInSync, now);
        Assert.Equal(fresh - now, fill.Waiting);
        Assert.All(agents.Skip(now), a => Assert.True(a.Dressing.Waiting));

        // one of them left the house meanwhile: it is passed over
        var gone = agents.Count > now + 1 ? agents[^1] : null;
        var order = new List<string>();
        int frames = 0;
        while (fill.Waiting > 0 && frames++ < fresh + 1)
        {
            int before = order.Count;
            fill.Step(a => a != gone, a => { a.Dressing.Wait(false); order.Add(a.id!); t += msEach; });
            Assert.True(order.Count > before, "a frame of the fill dresses at least one cat");
        }
        Assert.Equal(0, fill.Waiting);
        Assert.DoesNotContain(gone?.id, order);
        // the last made stand nearest the camera (x counts down): they come first
        var expected = agents.Skip(now).Where(a => a != gone).OrderBy(a => a.go!.Position.X).Select(a => a.id!).ToList();
        Assert.Equal(expected, order);
        // the sync's own frame has spent its budget: one more cat; later frames spend theirs and no more
        int perFrame = Math.Max(1, (int)Math.Ceiling(CrowdFill.FrameBudgetMs / msEach));
        Assert.Equal(expected.Count == 0 ? 0 : 1 + (expected.Count - 1 + perFrame - 1) / perFrame, frames);
        host.Dispose();
    }

    [Fact]
    public void AnotherHouseDropsTheWaitingCats()
    {
        var host = new HeadlessHost();
        double t = 0;
        var fill = new CrowdFill(() => t += 20);
        var agents = Enumerable.Range(0, 100).Select(i => At(host.Scene, "c" + i, i)).ToList();
        fill.BeginSync(agents.Count);
        foreach (var a in agents) fill.DressNow(a);
        fill.EndSync(null);
        Assert.True(fill.Waiting > 0);
        fill.Forget();
        Assert.Equal(0, fill.Waiting);
        Assert.All(agents, a => Assert.False(a.Dressing.Waiting));
        int dressed = 0;
        fill.Step(_ => true, _ => dressed++);
        Assert.Equal(0, dressed);
        host.Dispose();
    }

    /// <summary>A first run's house saved with that many cats of the first card in its first room.</summary>
    private static void WriteCrowd(ShellHarness h, int cats)
    {
        var g = h.Boot();
        var room = g.State.modules[0];
        for (int i = 0; i < cats; i++)
            g.State.cats.Add(new CatInstance
            {
                id = "crowd" + i, def = g.Rules.cats[0].id, moduleId = room.id, sex = i % 3 == 0 ? Sex.Female : Sex.Male,
                nextMealAt = 1e9, nextDrinkAt = 1e9,
            });
        h.Quit();
    }

    [Fact]
    public void ALoadedCrowdFillsInOverFramesWhileTheHouseIsDrawn()
    {
        using var h = new ShellHarness();
        WriteCrowd(h, 150);
        var g = h.Boot();
        var crowd = (CatCrowd)g.Crowd;
        int total = g.State.cats.Count(c => c.moduleId is not null && c.expedition is null);
        Assert.True(total > CrowdFill.AtOnce + 80);
        var host = h.App!.Host;
        host.RunFrame();
        Assert.Equal(total, crowd.agents.Count);
        Assert.True(crowd.WaitingToDress > 0, "a loaded crowd is not dressed in one frame");
        // a cat still waiting draws nothing, not even its placeholder
        Assert.All(crowd.agents.Values.Where(a => a.Dressing.Waiting), a =>
        {
            Assert.Null(a.look);
            Assert.False(a.body!.Enabled);
        });
        int last = crowd.agents.Values.Count(a => a.look is not null), frames = 0;
        while (crowd.WaitingToDress > 0 && frames++ < total)
        {
            host.RunFrame();
            int now = crowd.agents.Values.Count(a => a.look is not null);
            Assert.True(now > last, "every frame of the fill dresses some cat");
            last = now;
        }
        Assert.All(crowd.agents.Values, a => Assert.NotNull(a.look));
        Assert.Contains(h.Log, l => l.StartsWith("Tobrisca: every cat of the house dressed after", StringComparison.Ordinal));
    }

    [Fact]
    public void ClosingWhileTheCrowdFillsInQuitsAndSavesEveryCat()
    {
        using var h = new ShellHarness();
        WriteCrowd(h, 150);
        var g = h.Boot();
        int cats = g.State.cats.Count;
        h.App!.Host.RunFrame();
        var crowd = (CatCrowd)g.Crowd;
        Assert.True(crowd.WaitingToDress > 0);
        h.Quit();
        Assert.True(crowd.WaitingToDress > 0, "the quit did not wait for the crowd");
        Assert.Equal(cats, LocalBackend.Deserialize(File.ReadAllText(h.SavePath)).cats.Count);
        Assert.DoesNotContain(h.Log, l => l.Contains("failed", StringComparison.Ordinal));
    }
}
