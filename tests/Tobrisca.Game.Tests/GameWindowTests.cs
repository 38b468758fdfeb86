/*
 * Runs the built Tobrisca.dll as a child process and judges it from outside, by its exit code, its
 * error output and the pictures it captures. RunGame starts the demo with its data folder
 * redirected, and CreamShare measures how much of a picture has the loading screen's colour. The
 * window test is skipped where no display is announced; the other removes the display variables
 * from the child and expects a clear failure, which makes sense on Linux only.
 */
using System.Diagnostics;

namespace Tobrisca.Game.Tests;

[Trait(TestKind.Name, TestKind.Scene)]
[Collection(ExecutableCollection.Name)]
public class GameWindowTests
{
    static bool HasDisplay =>
        Environment.GetEnvironmentVariable("TOBRISCA_DISPLAY") == "1"
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    internal const string NoDisplay = "no display for a window (scripts/test runs these under xvfb-run with TOBRISCA_DISPLAY=1)";

    /// <summary>
    /// Returns the exit code with the error text, which the caller uses as its assertion message. A
    /// run that hangs gives -1 and "timed out".
    /// </summary>
    static (int code, string err) RunGame(string dataHome, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tobrisca.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Sends the child's data below the test's folder, where the search for save files can find
        // it.
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; a full pipe would block it. Reading
        // asynchronously also lets the time limit below take effect.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        // a guard against a hang, not a measure of speed: a whole scene runs in here, which takes minutes on a
        // loaded machine
        if (!p.WaitForExit(600_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, err.Result);
    }

    /// <summary>
    /// Share, from 0 to 1, of a 64 by 36 grid of sample points whose colour lies within 3 steps per
    /// channel of (255, 248, 236). A picture 1280 wide is sampled every 20 pixels. The tolerance
    /// absorbs small shifts such as those of JPEG compression, as the captured scene is a .jpg.
    /// </summary>
    static double CreamShare(string png)
    {
        Assert.True(File.Exists(png), png);
        var img = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            Assert.True(img.Width > 0 && img.Height > 0);
            int cream = 0, n = 0;
            for (int y = 0; y < 36; y++)
                for (int x = 0; x < 64; x++, n++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(img, x * img.Width / 64, y * img.Height / 36);
                    if (Math.Abs(c.R - 255) <= 3 && Math.Abs(c.G - 248) <= 3 && Math.Abs(c.B - 236) <= 3) cream++;
                }
            return cream / (double)n;
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    [SkippableFact]
    public void TheExecutableOpensItsWindowBootsAndLeavesTheLoadingScreen()
    {
        Skip.IfNot(HasDisplay, NoDisplay);
        var dir = Path.Combine(Path.GetTempPath(), "tobrisca-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string loading = Path.Combine(dir, "loading.png"), shots = Path.Combine(dir, "shots");
            // the short start-up scene, not the default tour: the scene runs play the tour already
            var (code, err) = RunGame(Path.Combine(dir, "data"), "-tobriscaDemo", "-demoScene", "arranque", "-captureLoading", loading, "-captureDir", shots);
            Assert.True(code == 0, err);
            // The two limits lie far apart on purpose: over 0.9 means nearly nothing but
            // background, under 0.1 means that the background is gone.
            Assert.True(CreamShare(loading) > 0.9, "the loading screen is cream");
            Assert.True(CreamShare(Path.Combine(shots, "a6-primer-hud.jpg")) < 0.1, "the loading screen is gone after the boot");
            // demo mode saves nothing
            Assert.False(Directory.Exists(Path.Combine(dir, "data", "Tobrisca"))
                && Directory.GetFiles(Path.Combine(dir, "data", "Tobrisca"), "tobrisca-save*").Length > 0);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [SkippableFact]
    public void WithoutADisplayTheExecutableSaysSoAndFails()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a display is always there on this system");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tobrisca.dll"));
        // the child runs without a display even where this process has one
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("TOBRISCA_DISPLAY");
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        // Standard output is drained in the background meanwhile, so the child can't stall on it
        // while this read waits for the end of the error stream.
        string err = p.StandardError.ReadToEnd();
        // a guard against a hang only: a loaded machine may take long to start the runtime
        Assert.True(p.WaitForExit(600_000));
        Assert.NotEqual(0, p.ExitCode);
        Assert.Contains("Tobrisca: no display", err);
    }
}
