/*
 * Checks that each Block call gives its own hold on the gate, so disposing one handle twice cannot
 * release another holder's.
 */
namespace Tobrisca.Game.Tests;

public class WorldInputGateTests
{
    [Fact]
    public void TheWorldStaysHeldUntilEveryHolderLetsGoAndALateSecondReleaseFreesNothing()
    {
        var gate = new WorldInputGate();
        var pack = gate.Block("pack");
        var other = gate.Block("other");
        pack.Dispose();
        pack.Dispose();
        Assert.True(gate.Blocked);
        Assert.Equal("blocked by other", gate.ToString());
        other.Dispose();
        Assert.False(gate.Blocked);
    }
}
