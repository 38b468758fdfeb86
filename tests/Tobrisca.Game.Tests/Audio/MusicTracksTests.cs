/*
 * Checks that stopping the background making of music still leaves MusicTracks ready, and that a
 * track loaded afterwards has the same samples as one made directly.
 */
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

public class MusicTracksTests
{
    [Fact]
    public void AStoppedMakingEndsAndAnyTrackAskedForLaterIsMadeOnTheSpot()
    {
        var assets = new Assets();
        var tracks = new MusicTracks();
        tracks.Register(assets);
        using var stop = new CancellationTokenSource();
        // Cancelled before Start, so the worker is handed a stopped token.
        stop.Cancel();
        tracks.Start(stop.Token);
        // the worker gives up at once: nothing is left waiting on it
        for (int i = 0; i < 300 && !tracks.Ready; i++) Thread.Sleep(100);
        Assert.True(tracks.Ready);
        var plan = MusicTracks.Plans[0];
        var clip = assets.Load<AudioClip>(MusicTracks.Folder + "/" + plan.Name);
        Assert.NotNull(clip);
        Assert.Equal(MusicTracks.Make(plan).Samples, clip.Samples);
    }
}
