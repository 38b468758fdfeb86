/*
 * Places cats at exact depths before a fixed camera and calls HideNearCamera directly, then looks
 * at which renderers are on. Each agent keeps a list of the renderers that hiding switched off,
 * and showing the cat again works from that list.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>Cats close in front of the camera, and in front of the selected cat, are hidden; shown again intact.</summary>
public class CrowdHidingTests
{
    // the camera at z = -10 looking along +z; a cat's depth is its z + 10
    private static (CrowdRig rig, Interaction ix) Rig(params string[] ids)
    {
        var s = CrowdRig.TwoRooms(out _, out var room);
        foreach (var id in ids) CrowdRig.Cat(s, id, room);
        var rig = new CrowdRig(s);
        var cam = rig.Host.Scene.Create("Camera");
        cam.Position = new Vector3(12, 1, -10);
        rig.Host.Scene.MainCamera = cam.AddComponent<Camera>();
        var ix = rig.Game.Interaction = rig.Game.Attach<Interaction>(rig.Host.Scene.Create("Interaction"));
        // Only SelectCat is needed, and the tests call it themselves.
        ix.Enabled = false;
        rig.Frame();
        return (rig, ix);
    }

    /// <summary>
    /// Depth 3.79, for instance, is z = -6.21.
    /// </summary>
    private static void Depth(CatCrowd.Agent a, float depth) => a.go!.Position = new Vector3(12, 0.5f, depth - 10);

    private static bool Shown(CatCrowd.Agent a) => a.hidden.Count == 0 && a.body!.Enabled;

    /// <summary>
    /// The limit is 2.6 with nothing selected and also with the selected cat at depth 10, but 3.8
    /// when that cat stands at depth 5.
    /// </summary>
    [Theory]
    [InlineData(5f, 3.79f, false)]
    [InlineData(5f, 3.81f, true)]
    [InlineData(10f, 2.59f, false)]
    [InlineData(10f, 2.61f, true)]
    [InlineData(null, 2.59f, false)]
    public void ASelectedCatRaisesTheThresholdForTheCatsInFrontOfIt(float? selectedDepth, float depth, bool shown)
    {
        var (rig, ix) = Rig("sel", "c1");
        using var _ = rig;
        var (sel, c1) = (rig.Agent("sel"), rig.Agent("c1"));
        // Unselected, "sel" is sent to depth 20, or it could be hidden itself and fail the last
        // check.
        if (selectedDepth is { } d) { ix.SelectCat("sel"); Depth(sel, d); } else Depth(sel, 20);
        Depth(c1, depth);
        rig.Crowd.HideNearCamera();
        Assert.Equal(shown, Shown(c1));
        Assert.True(Shown(sel));
    }

    [Fact]
    public void TheSelectedCatIsNeverHiddenAndOffRenderersStayOff()
    {
        var (rig, ix) = Rig("sel", "c1");
        using var _ = rig;
        var (sel, c1) = (rig.Agent("sel"), rig.Agent("c1"));
        ix.SelectCat("sel");
        Depth(sel, 0.5f);
        Depth(c1, 1);
        // the rarity ball was already off
        c1.head!.Enabled = false;
        rig.Crowd.HideNearCamera();
        Assert.True(Shown(sel));
        Assert.False(c1.body!.Enabled);
        // Only the body is listed, since the head was already off; that is why the head stays off
        // when the cat is shown again.
        Assert.Single(c1.hidden);
        Depth(c1, 30);
        rig.Crowd.HideNearCamera();
        Assert.True(c1.body.Enabled);
        Assert.False(c1.head.Enabled);
        // a cat that goes inactive while hidden gets its renderers back
        Depth(c1, 1);
        rig.Crowd.HideNearCamera();
        c1.go!.ActiveSelf = false;
        // The depth is still 1, so the renderers come back because the cat is inactive, not
        // because it moved away.
        rig.Crowd.HideNearCamera();
        Assert.True(c1.body.Enabled);
        Assert.Empty(c1.hidden);
    }
}
