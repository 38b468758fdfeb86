using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class StagedCatsTests
{
    /// <summary>The crowd asks the port, never the breeding scene: a running scene's parents are staged until it ends, in its run only.</summary>
    [Fact]
    public void TheParentsOfARunningBreedingAreStagedForTheirRunOnly()
    {
        using var rig = new SetPieceRig();
        Assert.False(rig.Game.Staged.Busy("mum"));
        var scene = rig.Play(rig.Result());
        using var elsewhere = new SetPieceRig();
        Assert.True(rig.Game.Staged.Busy("mum") && rig.Game.Staged.Busy("dad"));
        Assert.False(elsewhere.Game.Staged.Busy("mum"));
        rig.FramesUntil(() => !Node.Alive(scene.Node), 400);
        Assert.False(rig.Game.Staged.Busy("mum"));
    }
}
