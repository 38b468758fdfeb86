using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The music player on a headless scene with short tone clips registered under "Music/".</summary>
public sealed class MusicPlayerTests
{
    static (AudioKit Kit, MusicPlayer Player) Start(string[] names, float seconds = 10f, string[]? args = null, MusicTracks? tracks = null)
    {
        var kit = new AudioKit(args);
        foreach (var n in names) kit.Assets.Register("Music/" + n, AudioKit.Tone(n, seconds));
        var player = kit.Game.Attach(kit.Scene.Create("Music"), new MusicPlayer { Audio = kit.Audio, Random = new Random(3), Tracks = tracks });
        return (kit, player);
    }

    /// <summary>The names of the clips started, in order, over the given seconds.</summary>
    static List<string> Plays(AudioKit kit, double seconds)
    {
        kit.Run(seconds);
        return kit.Backend.Plays.Select(p => p.Clip!.Name).ToList();
    }

    [Fact]
    public void AnEmptyFolderIsSilent()
    {
        var (kit, player) = Start([]);
        using var _ = kit;
        kit.Run(5);
        Assert.Null(player.Track);
        Assert.Empty(kit.Backend.Plays);
        player.Skip();
        Assert.Empty(kit.Backend.Plays);
    }

    [Fact]
    public void DemoModeLoadsNothing()
    {
        using var kit = new AudioKit(["-tobriscaDemo"]);
        int made = 0;
        kit.Assets.Register("Music/Una", () => { made++; return AudioKit.Tone("Una", 10); });
        var player = kit.Game.Attach(kit.Scene.Create("Music"), new MusicPlayer { Audio = kit.Audio });
        kit.Run(5);
        Assert.False(player.Enabled);
        Assert.Null(player.Track);
        Assert.Equal(0, made);
        Assert.Empty(kit.Backend.Plays);
    }

    [Fact]
    public void OneTrackRepeatsFadingInEachTime()
    {
        var (kit, player) = Start(["Siesta_Soleada"], seconds: 10);
        using var _ = kit;
        Assert.Equal("Siesta Soleada", player.Track);
        kit.Game.Settings.Music = 0.5f;
        kit.Run(1.5);
        var first = kit.Backend.Plays[0].Source;
        Assert.InRange(first.Volume, 0.2f, 0.3f);
        // 3 s before its end the same track starts again on the other source and fades in as this one fades out
        kit.Run(5.6);
        Assert.Equal(2, kit.Backend.Plays.Count);
        var second = kit.Backend.Plays[1].Source;
        Assert.NotSame(first, second);
        kit.Run(1.5);
        Assert.InRange(second.Volume, 0.2f, 0.3f);
        Assert.InRange(first.Volume, 0.2f, 0.3f);
        kit.Run(1.6);
        Assert.False(first.IsPlaying);
        Assert.Equal(0.5f, second.Volume, 3);
        Assert.Equal(["Siesta_Soleada", "Siesta_Soleada"], Plays(kit, 0));
    }

    [Fact]
    public void TwoTracksAlternate()
    {
        var (kit, _) = Start(["A", "B"], seconds: 7);
        using var __ = kit;
        var plays = Plays(kit, 40);
        Assert.True(plays.Count >= 8);
        for (int i = 1; i < plays.Count; i++) Assert.NotEqual(plays[i - 1], plays[i]);
    }

    [Fact]
    public void EveryDealPlaysEachTrackOnceAndNeverOpensWithTheOneThatEnded()
    {
        var names = new[] { "A", "B", "C", "D" };
        var (kit, _) = Start(names, seconds: 7);
        using var __ = kit;
        // each play lasts 4 s (handed over 3 s before the end of 7): 30 deals
        var plays = Plays(kit, 4.0 * 4 * 30 + 1);
        Assert.True(plays.Count >= 4 * 30);
        for (int deal = 0; deal + 4 <= plays.Count; deal += 4)
        {
            Assert.Equal(names, plays.Skip(deal).Take(4).Order());
            if (deal > 0) Assert.NotEqual(plays[deal - 1], plays[deal]);
        }
    }

    [Theory]
    // clip length, seconds of frames, most starts
    [InlineData(2f, 10, 6)]
    [InlineData(3f, 10, 4)]
    [InlineData(6f, 20, 4)]
    public void AShortTrackPlaysOutBeforeTheNextStarts(float length, double seconds, int most)
    {
        var (kit, player) = Start(["Corta"], seconds: length);
        using var _ = kit;
        kit.Game.Settings.Music = 1;
        kit.Run(length / 6);
        // the fade lasts a third of the clip, not 3 s
        Assert.InRange(kit.Backend.Plays[0].Source.Volume, 0.4f, 0.6f);
        int starts = Plays(kit, seconds - length / 6).Count;
        Assert.InRange(starts, most - 1, most);
        Assert.Equal("Corta", player.Track);
    }

    [Fact]
    public void TheFadeRunsOnUnscaledTimeAndTheVolumeSettingIsReadEachFrame()
    {
        var (kit, _) = Start(["A"], seconds: 20);
        using var __ = kit;
        kit.Scene.Time.TimeScale = 0;
        kit.Game.Settings.Music = 1;
        kit.Run(3.1);
        var source = kit.Backend.Plays[0].Source;
        Assert.Equal(1, source.Volume, 3);
        kit.Game.Settings.Music = 0.25f;
        kit.Frames(1);
        Assert.Equal(0.25f, source.Volume, 3);
    }

    [Fact]
    public void SkipStartsTheNextTrackWithAFreshFade()
    {
        var (kit, player) = Start(["A", "B"], seconds: 30);
        using var _ = kit;
        kit.Run(5);
        var before = player.Track;
        player.Skip();
        Assert.NotEqual(before, player.Track);
        Assert.Equal(0, kit.Backend.Plays[^1].Source.Volume);
    }

    [Fact]
    public void MusicStillBeingMadeIsPickedUpOnceReady()
    {
        using var kit = new AudioKit();
        // the tracks are held back until the test lets them be made: a second of quiet each, not the real render
        using var made = new ManualResetEventSlim();
        var tracks = new MusicTracks((plan, _) =>
        {
            made.Wait();
            return new AudioClip(plan.Name, new float[MusicSequencer.Rate], 1, MusicSequencer.Rate);
        });
        tracks.Register(kit.Assets);
        tracks.Start();
        var player = kit.Game.Attach(kit.Scene.Create("Music"), new MusicPlayer { Audio = kit.Audio, Tracks = tracks });
        // the boot never waits: the player starts silent, and frames go on while the tracks are still being made
        Assert.Null(player.Track);
        kit.Frames(3);
        Assert.False(tracks.Ready);
        Assert.Null(player.Track);
        made.Set();
        // the maker runs at the lowest priority: real time bounds only a hang
        Assert.True(SpinWait.SpinUntil(() => tracks.Ready, TimeSpan.FromMinutes(5)));
        Assert.Null(player.Track);
        kit.Frames(1);
        Assert.NotNull(player.Track);
        Assert.Equal(MusicTracks.Plans.Select(p => p.Name).Order(StringComparer.Ordinal), player.Clips.Select(c => c.Name));
    }
}
