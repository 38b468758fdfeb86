using System.Text;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>
/// Renders every voice and every music track to WAV (into the folder TOBRISCA_AUDIO_OUT names, else a temporary
/// one) with a summary of what each sounds like in figures, and checks that each is whole: the length it should
/// have, a peak below full scale, never silent.
/// </summary>
public class AudioRenderTests
{
    static string OutFolder()
    {
        var named = Environment.GetEnvironmentVariable("TOBRISCA_AUDIO_OUT");
        var dir = !string.IsNullOrEmpty(named) ? named : Path.Combine(Path.GetTempPath(), "tobrisca-audio-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void EveryVoiceRendersShortSoftAndAudible()
    {
        var dir = OutFolder();
        var table = VoiceClips.Build();
        var summary = new StringBuilder("clip\tlength s\tpeak\tpitch Hz\tmedian Hz\n");
        var checks = new List<Action>();
        Assert.Equal(VoiceClips.Names, table.Situations.Select(s => s.Name));
        foreach (var situation in table.Situations)
        {
            Assert.InRange(situation.Clips.Count, 3, 4);
            foreach (var clip in situation.Clips)
            {
                var s = clip.Samples;
                ClipCheck.WriteWav(Path.Combine(dir, clip.Name + ".wav"), s, clip.Frequency);
                float peak = ClipCheck.Peak(s);
                var pitch = ClipCheck.PitchRange(s, clip.Frequency);
                summary.Append(clip.Name).Append('\t').Append(ClipCheck.N(clip.Length, "0.00")).Append('\t')
                    .Append(ClipCheck.N(peak, "0.00")).Append('\t')
                    .Append(pitch is { } p ? ClipCheck.N(p.Low, "0") + "–" + ClipCheck.N(p.High, "0") : "unpitched").Append('\t')
                    .Append(ClipCheck.N(ClipCheck.MedianFrequency(s, clip.Frequency), "0")).Append('\n');
                checks.Add(() =>
                {
                    Assert.InRange(clip.Length, 0.1f, 2f);
                    Assert.InRange(peak, 0.2f, 0.7f);
                    // faded in and out: no click in the first or the last millisecond
                    int edge = clip.Frequency / 1000;
                    Assert.True(ClipCheck.Peak(s[..edge]) < 0.1f * peak, clip.Name + " starts with a click");
                    Assert.True(ClipCheck.Peak(s[^edge..]) < 0.1f * peak, clip.Name + " ends with a click");
                });
            }
        }
        File.WriteAllText(Path.Combine(dir, "voices.txt"), summary.ToString());
        foreach (var check in checks) check();
    }

    [Fact]
    public void EveryTrackRendersAsAGentleLoop()
    {
        var dir = OutFolder();
        var summary = new StringBuilder("track\tlength s\tpeak\trms\tseam jump\tquietest 3 s rms\tmedian Hz\n");
        var checks = new List<Action>();
        // the tracks are made side by side where there are cores to spare
        var made = MusicTracks.Plans.AsParallel().AsOrdered().Select(p => MusicTracks.Make(p)).ToArray();
        foreach (var clip in made)
        {
            var s = clip.Samples;
            ClipCheck.WriteWav(Path.Combine(dir, clip.Name + ".wav"), s, clip.Frequency);
            float peak = ClipCheck.Peak(s), rms = ClipCheck.Rms(s);
            // the step from the last sample to the first, against the usual step between neighbours
            float seam = MathF.Abs(s[0] - s[^1]);
            float usual = 0;
            for (int i = 1; i < s.Length; i++) usual = MathF.Max(usual, MathF.Abs(s[i] - s[i - 1]));
            int window = 3 * clip.Frequency;
            float quietest = float.MaxValue;
            for (int at = 0; at + window <= s.Length; at += window / 2) quietest = MathF.Min(quietest, ClipCheck.Rms(s.AsSpan(at, window)));
            summary.Append(clip.Name).Append('\t').Append(ClipCheck.N(clip.Length, "0.0")).Append('\t').Append(ClipCheck.N(peak, "0.00"))
                .Append('\t').Append(ClipCheck.N(rms, "0.000")).Append('\t').Append(ClipCheck.N(seam, "0.0000")).Append(" of ")
                .Append(ClipCheck.N(usual, "0.000")).Append('\t').Append(ClipCheck.N(quietest, "0.000")).Append('\t')
                .Append(ClipCheck.N(ClipCheck.MedianFrequency(s, clip.Frequency), "0")).Append('\n');
            checks.Add(() =>
            {
                Assert.Equal(1, clip.Channels);
                Assert.InRange(clip.Length, 60f, 90f);
                Assert.InRange(peak, 0.5f, 0.9f);
                // never a silent stretch, and the end runs into the start without a jump
                Assert.True(quietest > 0.02f, clip.Name + " goes quiet");
                Assert.True(seam <= usual, clip.Name + " jumps at the loop");
            });
        }
        File.WriteAllText(Path.Combine(dir, "music.txt"), summary.ToString());
        foreach (var check in checks) check();
    }
}
