using System.Diagnostics;
using System.Text.RegularExpressions;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>Runs of the built executable in demo mode; one at a time, they share the virtual display.</summary>
[Collection(ExecutableCollection.Name)]
public class DemoRunTests
{
    const int TimeoutMs = 120_000;

    static bool HasDisplay =>
        Environment.GetEnvironmentVariable("TOBRISCA_DISPLAY") == "1"
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>game/bin/{the configuration these tests were built in}/net10.0/Tobrisca.dll of this checkout.</summary>
    static string GameDll()
    {
        var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testDir.Name, config = testDir.Parent!.Name;
        for (var d = testDir; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Tobrisca.slnx"))) continue;
            var dll = Path.Combine(d.FullName, "game", "bin", config, framework, "Tobrisca.dll");
            Assert.True(File.Exists(dll), "the game is not built: " + dll);
            return dll;
        }
        throw new DirectoryNotFoundException("no Tobrisca.slnx above " + testDir.FullName);
    }

    static (int code, string err) RunDemo(string root, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(GameDll());
        psi.ArgumentList.Add("-tobriscaDemo");
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(root, "data");
        psi.WorkingDirectory = root;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeoutMs))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail("the demo run did not end by itself within " + TimeoutMs / 1000 + " s\n" + output.Result + err.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result + err.Result);
    }

    /// <summary>Width and height from a JPEG's start-of-frame segment.</summary>
    static (int w, int h) JpegSize(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length > 4 && b[0] == 0xFF && b[1] == 0xD8, path + " is not a JPEG");
        int i = 2;
        while (i + 9 < b.Length)
        {
            Assert.True(b[i] == 0xFF, path + ": broken segment at " + i);
            byte m = b[i + 1];
            if (m == 0xFF) { i++; continue; }
            int len = (b[i + 2] << 8) | b[i + 3];
            if (m is >= 0xC0 and <= 0xCF && m is not (0xC4 or 0xC8 or 0xCC))
                return ((b[i + 7] << 8) | b[i + 8], (b[i + 5] << 8) | b[i + 6]);
            i += 2 + len;
        }
        throw new InvalidDataException(path + ": no frame header");
    }

    [SkippableFact]
    public void TheDefaultTourEndsByItselfWithItsLogFramesStillsAndState()
    {
        Skip.IfNot(HasDisplay, GameWindowTests.NoDisplay);
        var root = Path.Combine(Path.GetTempPath(), "tobrisca-demorun-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // a relative folder: it is made absolute against the working directory
            var (code, output) = RunDemo(root, "-captureDir", "capture");
            var dir = Path.Combine(root, "capture");
            Assert.True(code == 0, "exit code " + code + "\n" + output);

            var log = File.ReadAllLines(Path.Combine(dir, "demo-log.txt"));
            Assert.Matches(@"^\[TobriscaDemo\] quality \w+ \(\d+\)$", log[0]);
            var numbered = new Regex(@"^(\d{5,}) (.*)$");
            int last = 0;
            foreach (var line in log.Skip(1))
            {
                var m = numbered.Match(line);
                Assert.True(m.Success, "log line without a frame number: " + line);
                int n = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(n >= last, "the frame number went down at: " + line);
                last = n;
            }
            // one purchase per room of the sample layout, eight frames apart
            var buys = log.Skip(1).Select(l => numbered.Match(l)).Where(m => m.Groups[2].Value.StartsWith("buy ", StringComparison.Ordinal)).ToList();
            Assert.Equal(SampleLayout.Rooms.Select(r => $"buy {r.def} at ({r.x},{r.level}): "),
                buys.Select(m => m.Groups[2].Value[..(m.Groups[2].Value.IndexOf(": ", StringComparison.Ordinal) + 2)]));
            var frames0 = buys.Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.All(frames0.Zip(frames0.Skip(1)), p => Assert.Equal(8, p.Second - p.First));
            var end = numbered.Match(log[^1]);
            Assert.StartsWith("end: frames ", end.Groups[2].Value);
            Assert.Contains("[TobriscaDemo] end: frames ", output);

            var expected = (new RaylibWindowOptions().Width, new RaylibWindowOptions().Height);
            var frames = Directory.GetFiles(Path.Combine(dir, "frames")).Order(StringComparer.Ordinal).ToArray();
            Assert.NotEmpty(frames);
            // numbered without gaps, as many as the end line counts
            Assert.Equal(Enumerable.Range(0, frames.Length).Select(i => $"f{i:00000}.jpg"), frames.Select(Path.GetFileName));
            Assert.Equal(last, frames.Length);
            foreach (var f in frames) Assert.Equal(expected, JpegSize(f));

            var stills = Directory.GetFiles(dir, "*.jpg", SearchOption.AllDirectories)
                .Where(f => Path.GetDirectoryName(f) != Path.Combine(dir, "frames")).ToArray();
            Assert.Contains(Path.Combine(dir, "01-lobby-y-ruinas.jpg"), stills);
            foreach (var still in new[] { "02-construir-no-se-puede", "03-construir-si-se-puede", "04-casa-construida" })
                Assert.Contains(Path.Combine(dir, still + ".jpg"), stills);
            foreach (var s in stills) Assert.Equal(expected, JpegSize(s));

            Assert.StartsWith("{", File.ReadAllText(Path.Combine(dir, "state.json")));
            // nothing but the capture folder (and the engine's own data folder, which holds no save) was written
            Assert.Equal(new[] { "capture", "data" }.Where(n => Directory.Exists(Path.Combine(root, n))),
                Directory.GetFileSystemEntries(root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            var data = Path.Combine(root, "data");
            Assert.True(!Directory.Exists(data) || Directory.GetFiles(data, "tobrisca-save*", SearchOption.AllDirectories).Length == 0);
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    [SkippableFact]
    public void ACaptureFolderThatCannotBeMadeEndsTheRunWithAMessageAndAFailingCode()
    {
        Skip.IfNot(HasDisplay, GameWindowTests.NoDisplay);
        var root = Path.Combine(Path.GetTempPath(), "tobrisca-demorun-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, "a-file"), "x");
            var bad = Path.Combine(root, "a-file", "capture");
            var (code, output) = RunDemo(root, "-captureDir", bad);
            Assert.Equal(DemoDirector.ExitNoFolder, code);
            Assert.Contains("Tobrisca: the demo capture folder cannot be used: " + bad, output);
            Assert.Equal("x", File.ReadAllText(Path.Combine(root, "a-file")));
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }
}
