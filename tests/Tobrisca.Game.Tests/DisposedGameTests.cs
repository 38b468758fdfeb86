using System.Runtime.CompilerServices;

namespace Tobrisca.Game.Tests;

/// <summary>
/// A disposed app's game is left to the collector: nothing static, nor anything a thread keeps for itself, holds
/// on to it. Tests boot hundreds of games in one process, each some 80 MB, on a handful of threads.
/// </summary>
public class DisposedGameTests
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (WeakReference Game, WeakReference Scene) BootPlayAndDispose(string[] args)
    {
        using var shell = new ShellHarness();
        var game = shell.Boot(args);
        Assert.True(game.Ready);
        shell.RunSeconds(5);
        return (new WeakReference(game), new WeakReference(shell.App!.Scene));
    }

    [Theory]
    [InlineData("")]
    [InlineData("-hour 20")]
    [InlineData("-lookClassic")]
    public void NothingKeepsADisposedGameAlive(string args)
    {
        var (game, scene) = BootPlayAndDispose(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // work the boot left on other threads may need a moment to let go
        for (int i = 0; i < 50 && (game.IsAlive || scene.IsAlive); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            if (game.IsAlive || scene.IsAlive) Thread.Sleep(100);
        }
        Assert.False(game.IsAlive, "the game's context outlived its app");
        Assert.False(scene.IsAlive, "the game's scene outlived its app");
    }
}
