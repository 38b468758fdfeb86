/*
 * Checks input, audio, asset loading and web links without a window, a sound device or a browser.
 * Input tests queue frames on a ScriptedInput, and each InputSystem.Update consumes one, so a test
 * must update once per queued frame to see it. Audio runs on the silent backend, where only
 * AudioSystem.Update moves the clocks. Asset tests read from a temporary folder or from clips
 * registered in memory, and background loads need Pump to be called. The link test swaps the
 * launcher for a recorder, so nothing is started.
 */
using System.Diagnostics;
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Engine.Tests;

public class InputTests
{
    [Fact]
    public void TouchPhasesAndStartPositionsFromAScriptedSequence()
    {
        var script = new ScriptedInput { ScreenWidth = 800, ScreenHeight = 600 };
        script.Then(f => f.TouchDown(7, 100, 500))          // began
              .Then(f => f.TouchDown(9, 300, 300))          // 7 stationary, 9 began
              .Then(f => f.TouchMove(7, 120, 480))          // 7 moved, 9 stationary
              .Then(f => f.TouchUp(7).TouchCancel(9))       // 7 ended, 9 cancelled
              .Idle();                                      // nothing left
        var input = new InputSystem();
        var phases = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            input.Update(script);
            // Sorting by id keeps the expected strings independent of the order in which touches
            // are listed.
            phases.Add(string.Join(",", input.Touches.OrderBy(t => t.Id).Select(t => $"{t.Id}:{t.Phase}")));
            if (i == 2)
            {
                var t7 = input.Touches.Single(t => t.Id == 7);
                Assert.Equal(new Vector2(100, 100), t7.StartPosition); // y up: 600 − 500
                Assert.Equal(new Vector2(120, 120), t7.Position);
                // The delta is measured from the previous frame, where touch 7 stood still at
                // (100, 100), to 600 − 480 = 120 in y.
                Assert.Equal(new Vector2(20, 20), t7.Delta);
            }
        }
        // Ended and cancelled touches stay listed for the frame in which they finish and are gone
        // in the next, so a reader has one frame to notice them.
        Assert.Equal(["7:Began", "7:Stationary,9:Began", "7:Moved,9:Stationary", "7:Ended,9:Cancelled", ""], phases);
    }

    [Fact]
    public void KeysPressedHeldAndReleasedAndMouseInPointerSpace()
    {
        var script = new ScriptedInput { ScreenWidth = 800, ScreenHeight = 600 };
        script.Then(f => f.KeyDown(Key.Space).MoveMouse(10, 20).Press(3))
              .Then(f => f.MoveMouse(15, 10).Wheel(2))
              .Then(f => f.KeyUp(Key.Space).Release(3));
        var input = new InputSystem();
        input.Update(script);
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKey(Key.Space));
        Assert.True(input.GetMouseButtonDown(3));
        // Pointer space counts y from the bottom: 600 − 20 = 580.
        Assert.Equal(new Vector2(10, 580), input.MousePosition);
        input.Update(script);
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space) && input.GetMouseButton(3));
        // Moving from y 20 to y 10 in the script is upwards, so the delta's y is positive: 590 −
        // 580 = 10.
        Assert.Equal(new Vector2(5, 10), input.MouseDelta);
        Assert.Equal(new Vector2(0, 2), input.MouseScrollDelta);
        input.Update(script);
        Assert.True(input.GetKeyUp(Key.Space) && input.GetMouseButtonUp(3));
        Assert.False(input.GetKey(Key.Space));
    }

    [Fact]
    public void MouseSimulatesTouchZeroWhenAsked()
    {
        var script = new ScriptedInput();
        script.Then(f => f.MoveMouse(5, 5).Press()).Then(f => f.MoveMouse(6, 5)).Then(f => f.Release()).Idle();
        var input = new InputSystem { SimulateTouchFromMouse = true };
        var phases = new List<TouchPhase?>();
        // Null stands for a frame without touches. The release has no movement with it and must
        // still be reported as Ended before the touch disappears.
        for (int i = 0; i < 4; i++) { input.Update(script); phases.Add(input.Touches.Count > 0 ? input.Touches[0].Phase : null); }
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended, null], phases);
    }

    [Theory]
    [InlineData(Key.Space, "Espacio")]
    [InlineData(Key.Alpha7, "7")]
    [InlineData(Key.Escape, "Esc")]
    [InlineData(Key.Q, "Q")]
    public void KeysHaveDisplayNamesAndStoredNamesParse(Key key, string shown)
    {
        Assert.Equal(shown, KeyNames.Display(key));
        Assert.Equal(key, KeyNames.Parse(key.ToString()));
        Assert.Equal(Key.None, KeyNames.Parse("NotAKey"));
        // Enum parsing in .NET accepts digits as a raw value, so a number has to be turned down
        // explicitly to give None.
        Assert.Equal(Key.None, KeyNames.Parse("12345"));
    }
}

public class AudioTests
{
    [Fact]
    public void SourcesKeepTheirClocksWithoutADeviceAndSayItOnce()
    {
        var lines = new List<string>();
        var audio = new AudioSystem(new SilentAudioBackend(new EngineLog(lines.Add)));
        var clip = AudioClip.Synthesize("miau", 0.5f, t => MathF.Sin(t * 880 * MathF.Tau), 8000);
        Assert.Equal(0.5f, clip.Length, 3);
        var once = audio.CreateSource(clip);
        var loop = audio.CreateSource(clip);
        loop.Loop = true;
        once.Pitch = 2; // twice as fast: over in 0.25 s
        once.Play();
        loop.Play();
        audio.Update(0.2f);
        Assert.True(once.IsPlaying);
        // Clip time runs at the pitch: 0.2 s at pitch 2 is 0.4 s into a clip of 0.5 s. The next
        // 0.1 s would reach 0.6, past the end, so the source stops.
        Assert.Equal(0.4f, once.Time, 3);
        audio.Update(0.1f);
        Assert.False(once.IsPlaying);
        audio.Update(0.4f);
        Assert.True(loop.IsPlaying);
        // The loop has played 0.2 + 0.1 + 0.4 = 0.7 s and wraps at 0.5, which leaves 0.2.
        Assert.Equal(0.2f, loop.Time, 3);
        loop.Stop();
        Assert.False(loop.IsPlaying);
        audio.MasterVolume = 3;
        // Values above 1 are clamped, not refused.
        Assert.Equal(1, audio.MasterVolume);
        // Two sources were played, yet the message may appear only once.
        Assert.Single(lines, l => l.Contains("no audio device"));
    }

    [Fact]
    public void WavFilesReadAsFloatSamples()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        short[] samples = [0, 16384, -32768];
        // The RIFF size leaves out the first eight bytes: 36 bytes of remaining headers plus 6
        // bytes for three 16-bit samples.
        w.Write("RIFF"u8); w.Write(36 + 6); w.Write("WAVE"u8);
        // Format chunk of 16 bytes: PCM, one channel, 8000 Hz, 16000 bytes a second, 2 bytes a
        // frame, 16 bits a sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(6); foreach (var s in samples) w.Write(s);
        var clip = WavReader.Read(ms.ToArray(), "t");
        // Samples are divided by 32768, so 16384 gives 0.5 and the lowest value gives exactly −1.
        Assert.Equal([0f, 0.5f, -1f], clip.Samples);
        Assert.Throws<InvalidDataException>(() => WavReader.Read(new byte[50], "bad"));
    }
}

public class AssetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the unique name gives every case its own
    /// folder, which Dispose removes again.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tobrisca-assets-" + Guid.NewGuid().ToString("N"));
    readonly Assets assets;

    public AssetTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "Rules"));
        File.WriteAllText(Path.Combine(dir, "Rules", "rules.json"), "{\"a\":1}");
        File.WriteAllText(Path.Combine(dir, "Rules", "notes.txt"), "hola");
        assets = new Assets(dir);
    }

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void TextAssetsByPathWithoutExtensionAndMissesCached()
    {
        Assert.Equal("{\"a\":1}", assets.LoadText("Rules/rules"));
        Assert.Equal("hola", assets.LoadText("Rules/notes"));
        Assert.Null(assets.LoadText("Rules/none"));
        File.WriteAllText(Path.Combine(dir, "Rules", "none.json"), "late");
        // The miss is remembered by name, so a file that appears after the first request is not
        // picked up by this Assets object.
        Assert.Null(assets.LoadText("Rules/none")); // asked once
        Assert.Null(assets.LoadTexture("HUD/ui_button"));
    }

    /// <summary>
    /// Besides climbing and rooted paths, the last case spells an existing asset with a backslash:
    /// Rules/rules would load, this form gives null.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Rules/../../x")]
    [InlineData("Rules\\rules")]
    public void NamesThatLeaveTheFolderAreRefused(string name) => Assert.Null(assets.LoadText(name));

    [Fact]
    public void BackgroundLoadsReachFullProgressEvenWhenNothingIsThere()
    {
        var found = assets.LoadAsync<string>("Rules/rules");
        var missing = assets.LoadAsync<string>("Nothing/here");
        int completed = 0;
        missing.Completed += _ => completed++;
        // The handler is attached and this check made before the first Pump; a load that could
        // finish without pumping would make both a race.
        Assert.False(missing.IsDone);
        // the loads run on the pool: real time bounds only a hang, as a loaded machine may take its time
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (assets.PendingCount > 0 && guard.Elapsed < TimeSpan.FromMinutes(2)) { assets.Pump(); Thread.Sleep(5); }
        Assert.True(found.IsDone && missing.IsDone);
        Assert.Equal(1f, missing.Progress);
        // A missing asset still completes, with full progress and one Completed call, so a caller
        // has to look at Asset to tell it from a success.
        Assert.Null(missing.Asset);
        Assert.Equal("{\"a\":1}", found.Asset);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void RegisteredClipsLoadByFolder()
    {
        assets.Register("Sounds/b", new AudioClip("b", new float[10]));
        assets.Register("Sounds/a", new AudioClip("a", new float[10]));
        assets.Register("Other/c", new AudioClip("c", new float[10]));
        // Clips come back in name order although b was registered first, and the one in the other
        // folder is left out.
        Assert.Equal(["a", "b"], assets.LoadAll<AudioClip>("Sounds").Select(c => c.Name));
    }

    [Fact]
    public void RegisteringAgainReplacesWhatWasLoaded()
    {
        assets.Register("Sounds/again", new AudioClip("old", new float[1]));
        // Loading the old clip first matters: it shows that a later registration displaces a
        // result that was already handed out.
        Assert.Equal("old", assets.Load<AudioClip>("Sounds/again")!.Name);
        assets.Register("Sounds/again", new AudioClip("new", new float[1]));
        Assert.Equal("new", assets.Load<AudioClip>("Sounds/again")!.Name);
    }
}

public class LinkTests
{
    [Theory]
    [InlineData("https://example.org/a?b=1&c=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    public void OnlyWebLinksOpenAndTheUrlIsOneArgument(string url, bool opens)
    {
        ProcessStartInfo? seen = null;
        var links = new Links { Launcher = psi => { seen = psi; return true; } };
        Assert.Equal(opens, links.Open(url));
        if (!opens) { Assert.Null(seen); return; }
        Assert.NotNull(seen);
        if (!OperatingSystem.IsWindows())
        {
            Assert.False(seen!.UseShellExecute);
            Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(seen.ArgumentList));
        }
    }
}
