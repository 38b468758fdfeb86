using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>
/// One run of a demo scene into fresh capture and data folders: the built game in a window on a virtual display
/// of its own (so runs go side by side), or the game booted headless in this process. What the run left is read
/// back here: the log as (frame, text) lines, the stills, the frames and state.json, with the checks every scene
/// must pass.
/// </summary>
public sealed partial class SceneRun : IDisposable
{
    /// <summary>The window's size, which every still and frame image has.</summary>
    public static readonly (int W, int H) WindowSize = (new RaylibWindowOptions().Width, new RaylibWindowOptions().Height);

    /// <summary>A run never lasts longer than the runner lets a scene run, at a generous time per step, and its boot.</summary>
    public static readonly TimeSpan TimeBound = TimeSpan.FromSeconds(60 + DemoDirector.MaxSceneSteps * 0.05);

    public string Scene { get; }
    public bool Headless { get; }
    /// <summary>A window run that wrote every frame as an image (the others write only their stills).</summary>
    public bool FrameImages { get; private init; }
    /// <summary>The run's own folder: the working directory of the game, holding the capture and data folders.</summary>
    public string Root { get; }
    public string CaptureDir { get; }
    public string DataDir { get; }
    public int ExitCode { get; private set; }
    /// <summary>What the game wrote to its output and error streams (the engine log in a headless run).</summary>
    public string Output { get; private set; } = "";
    /// <summary>The first line of demo-log.txt, which carries no frame number.</summary>
    public string QualityLine { get; private set; } = "";
    /// <summary>Every later line of demo-log.txt: its frame counter and its text (a text with line breaks kept whole).</summary>
    public IReadOnlyList<(int Frame, string Text)> Log { get; private set; } = [];
    /// <summary>Lines of demo-log.txt that carry no frame number and follow none (there should be none).</summary>
    public IReadOnlyList<string> Unnumbered { get; private set; } = [];

    private SceneRun(string scene, bool headless)
    {
        Scene = scene;
        Headless = headless;
        Root = Path.Combine(Path.GetTempPath(), "tobrisca-scene-" + Guid.NewGuid().ToString("N"));
        CaptureDir = Path.Combine(Root, "capture");
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(Root);
    }

    // ---------------------------------------------------------------- running

    /// <summary>The game's built executable next to these tests (game/bin/{configuration}/{framework}/Tobrisca.dll).</summary>
    public static string GameDll()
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

    /// <summary>The virtual display server, when this machine has one.</summary>
    public static string? Xvfb { get; } = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    public const string NoXvfb = "no Xvfb for a display of the run's own (scripts/test installs it)";

    /// <summary>
    /// Runs the built game in demo mode on the scene ("" for the default tour) with a window on a display of its
    /// own; captureDir replaces the fresh capture folder (relative to the run's folder).
    /// </summary>
    /// <remarks>
    /// Without frameImages the run writes its stills but no frame images ("-demoNoFrames"), and draws only the frames
    /// its stills and measurements read: the fixed clock plays every other frame the same undrawn.
    /// </remarks>
    public static async Task<SceneRun> Window(string scene, string[]? args = null, string? captureDir = null, Action<SceneRun>? prepare = null,
        bool frameImages = false)
    {
        var run = new SceneRun(scene, headless: false) { FrameImages = frameImages };
        prepare?.Invoke(run);
        using var display = await VirtualDisplay.Start();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(GameDll());
        foreach (var a in run.Arguments(args, captureDir)) psi.ArgumentList.Add(a);
        if (!frameImages) psi.ArgumentList.Add("-demoNoFrames");
        psi.WorkingDirectory = run.Root;
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["XDG_DATA_HOME"] = run.DataDir;
        // the GL driver keeps a shader cache in the home folder otherwise
        psi.Environment["MESA_SHADER_CACHE_DISABLE"] = "true";
        // the software rasteriser takes a thread per core; games side by side share the cores instead
        psi.Environment["LP_NUM_THREADS"] = Math.Clamp(Environment.ProcessorCount / 2, 2, 8).ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeBound);
        try { await p.WaitForExitAsync(bound.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            run.Output = await output + await err;
            Assert.Fail($"the scene \"{scene}\" did not end by itself within {TimeBound.TotalMinutes:0} minutes\n{run.Output}");
        }
        run.ExitCode = p.ExitCode;
        run.Output = await output + await err;
        run.Read();
        return run;
    }

    /// <summary>Boots the game headless in this process through the shell harness and plays the scene to its end.</summary>
    public static SceneRun Run(string scene, string[]? args = null)
    {
        var run = new SceneRun(scene, headless: true);
        using (var shell = new ShellHarness(run.DataDir))
        {
            var game = shell.Boot(run.Arguments(args, null));
            var host = shell.App!.Host;
            for (int i = 0; i < DemoDirector.MaxSceneSteps + 200 && host.RunFrame(); i++) { }
            Assert.True(host.HasQuit, $"the scene \"{scene}\" did not end by itself");
            run.ExitCode = game.ExitCode;
            lock (shell.Log) run.Output = string.Join("\n", shell.Log);
            // the shell harness takes its data folder with it
            run.saves = run.Saves(run.DataDir);
        }
        run.Read();
        return run;
    }

    private int saves = -1;

    private int Saves(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, "tobrisca-save*", SearchOption.AllDirectories).Count(f => !seeded.ContainsKey(f)) : 0;

    /// <summary>The game's own folder inside the run's data folder, where it keeps saves and settings.</summary>
    public string GameDataDir => Path.Combine(DataDir, "Tobrisca");

    private readonly Dictionary<string, string> seeded = [];

    /// <summary>Puts a file in the game's data folder before the run; the common checks then ask it to be unchanged.</summary>
    public void Seed(string name, string text)
    {
        string path = Path.Combine(GameDataDir, name);
        Directory.CreateDirectory(GameDataDir);
        File.WriteAllText(path, text);
        seeded[path] = Hash(path);
    }

    /// <summary>The SHA-256 of a file, in hex.</summary>
    public static string Hash(string path) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));

    /// <summary>The files seeded before the run and their hashes then.</summary>
    public IReadOnlyDictionary<string, string> Seeded => seeded;

    private string[] Arguments(string[]? args, string? captureDir)
    {
        var all = new List<string> { "-tobriscaDemo", "-captureDir", captureDir ?? CaptureDir };
        if (Scene.Length > 0) { all.Add("-demoScene"); all.Add(Scene); }
        all.AddRange(args ?? []);
        return [.. all];
    }

    /// <summary>A display of a run's own: Xvfb picks a free number and tells it on its output.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process server;
        public string Name { get; }

        private VirtualDisplay(Process server, string name) { this.server = server; Name = name; }

        public static async Task<VirtualDisplay> Start()
        {
            Skip.If(Xvfb is null, NoXvfb);
            var psi = new ProcessStartInfo(Xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            string? number = await p.StandardOutput.ReadLineAsync(bound.Token);
            if (string.IsNullOrWhiteSpace(number))
            {
                p.Kill();
                throw new InvalidOperationException("Xvfb gave no display number");
            }
            return new VirtualDisplay(p, ":" + number.Trim());
        }

        public void Dispose()
        {
            try { if (!server.HasExited) { server.Kill(); server.WaitForExit(); } }
            catch (InvalidOperationException) { }
            server.Dispose();
        }
    }

    // ---------------------------------------------------------------- what the run left

    [GeneratedRegex(@"^(\d{5,}) (.*)$")]
    private static partial Regex Numbered();

    private void Read()
    {
        string logFile = Path.Combine(CaptureDir, DemoDirector.LogFileName);
        if (!File.Exists(logFile)) return;
        var lines = File.ReadAllText(logFile).Split('\n');
        if (lines.Length > 0 && lines[^1].Length == 0) lines = lines[..^1];
        var log = new List<(int, string)>();
        var loose = new List<string>();
        for (int i = 0; i < lines.Length; i++)
        {
            if (i == 0) { QualityLine = lines[0]; continue; }
            var m = Numbered().Match(lines[i]);
            if (m.Success) log.Add((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value));
            // a text with line breaks goes on over the next lines of the file
            else if (log.Count > 0) log[^1] = (log[^1].Item1, log[^1].Item2 + "\n" + lines[i]);
            else loose.Add(lines[i]);
        }
        Log = log;
        Unnumbered = loose;
    }

    /// <summary>The whole log as the file holds it, for a failure's message.</summary>
    public string LogText => string.Join("\n", Log.Select(l => l.Frame.ToString("00000", CultureInfo.InvariantCulture) + " " + l.Text));

    /// <summary>The texts of the log lines that begin with the prefix.</summary>
    public IEnumerable<string> Lines(string prefix) =>
        Log.Where(l => l.Text.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Text);

    /// <summary>The one log line that begins with the prefix.</summary>
    public string Line(string prefix) => Assert.Single(Lines(prefix));

    /// <summary>An end line: "end: …", or a Spanish scene's "fin" and "fin: …".</summary>
    public static bool IsEndLine(string text) =>
        text.StartsWith("end: ", StringComparison.Ordinal) || text == "fin" || text.StartsWith("fin: ", StringComparison.Ordinal);

    /// <summary>The end line: the last line of the log.</summary>
    public string End => Log.Count > 0 ? Log[^1].Text : "";

    [GeneratedRegex(@"(?:^|,\s*|:\s*)([\p{L}][\p{L} ]*?) (-?\d+)(?=,|$)")]
    private static partial Regex CountPairs();

    /// <summary>
    /// The counts of a line written as "what: name 1, other name 2, ...", such as "end: frames 62, cats 0, cookies 1200".
    /// </summary>
    public static Dictionary<string, long> Counts(string line) =>
        CountPairs().Matches(line).ToDictionary(m => m.Groups[1].Value, m => long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));

    /// <summary>The frame images in name order.</summary>
    public string[] Frames =>
        Directory.Exists(Path.Combine(CaptureDir, "frames"))
            ? [.. Directory.GetFiles(Path.Combine(CaptureDir, "frames")).Order(StringComparer.Ordinal)]
            : [];

    /// <summary>The stills by name (their path below the capture folder without ".jpg", "/" between folders).</summary>
    public Dictionary<string, string> Stills =>
        Directory.Exists(CaptureDir)
            ? Directory.GetFiles(CaptureDir, "*.jpg", SearchOption.AllDirectories)
                .Where(f => Path.GetDirectoryName(f) != Path.Combine(CaptureDir, "frames"))
                .ToDictionary(f => Path.GetRelativePath(CaptureDir, f)[..^4].Replace(Path.DirectorySeparatorChar, '/'), f => f)
            : [];

    /// <summary>The text of state.json, or null when the scene wrote none.</summary>
    public string? StateJson => File.Exists(Path.Combine(CaptureDir, DemoDirector.StateFileName))
        ? File.ReadAllText(Path.Combine(CaptureDir, DemoDirector.StateFileName)) : null;

    /// <summary>state.json read as a saved house is read.</summary>
    public GameState State(RulesData rules) =>
        LocalBackend.Deserialize(StateJson ?? throw new FileNotFoundException("no state.json"), rules);

    /// <summary>Width and height from a JPEG's start-of-frame segment.</summary>
    public static (int W, int H) JpegSize(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length > 4 && b[0] == 0xFF && b[1] == 0xD8 && b[^2] == 0xFF && b[^1] == 0xD9, path + " is not a whole JPEG");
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

    [GeneratedRegex(@"Tobrisca: \w+ on '[^']*' failed: ")]
    private static partial Regex ComponentError();

    // ---------------------------------------------------------------- the checks of every scene

    /// <summary>
    /// What every scene's run must show: it ended by itself with code 0; the quality line first; frame numbers
    /// never going down; the end line last; frame images from f00000 without gaps, as many as the end line counts
    /// (none for "fps", nor for a run without frame images); every still a whole JPEG of the window's size with no
    /// hole in the picture (<see cref="StillVoids"/>); no component error; and nothing written
    /// but the capture folder and the data folder, which holds no save but the ones seeded, unchanged.
    /// </summary>
    public void CheckCommon()
    {
        string what = Scene.Length == 0 ? "the default tour" : "the scene " + Scene;
        Assert.True(ExitCode == 0, $"{what}: exit code {ExitCode}\n{Output}");
        Assert.Matches(@"^\[TobriscaDemo\] quality \w+ \(\d+\)$", QualityLine);
        Assert.Empty(Unnumbered);
        Assert.NotEmpty(Log);
        for (int i = 1; i < Log.Count; i++)
            Assert.True(Log[i].Frame >= Log[i - 1].Frame, $"{what}: the frame number went down at: {Log[i].Frame:00000} {Log[i].Text}");
        Assert.True(IsEndLine(End), $"{what}: the last line is no end line: {End}");
        Assert.DoesNotContain(Log.SkipLast(1), l => IsEndLine(l.Text));
        Assert.Contains(DemoDirector.Tag + End, Output);
        Assert.False(ComponentError().IsMatch(Output), $"{what}: a component failed\n{Output}");
        var missed = Log.Where(l => l.Text.StartsWith("still ", StringComparison.Ordinal) && l.Text.Contains(": subject not seen (", StringComparison.Ordinal)).ToList();
        Assert.True(missed.Count == 0, what + ": " + string.Join("\n", missed.Select(l => l.Text)));

        if (!Headless)
        {
            var frames = Frames;
            if (!FrameImages || Scene == "fps") Assert.Empty(frames);
            else
            {
                Assert.Equal(Enumerable.Range(0, frames.Length).Select(i => $"f{i:00000}.jpg"), frames.Select(Path.GetFileName));
                if (Counts(End).TryGetValue("frames", out long counted)) Assert.Equal(counted, frames.Length);
                foreach (var f in frames) Assert.Equal(WindowSize, JpegSize(f));
            }
            foreach (var s in Stills.Values) Assert.Equal(WindowSize, JpegSize(s));
            StillVoids.Check(Scene, Stills);
        }

        var written = Directory.GetFileSystemEntries(Root).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "capture", "data" }.Where(n => Directory.Exists(Path.Combine(Root, n))), written);
        Assert.True((saves < 0 ? Saves(DataDir) : saves) == 0, what + " wrote a save");
        foreach (var (path, hash) in seeded)
            Assert.True(File.Exists(path) && Hash(path) == hash, what + " changed " + Path.GetFileName(path));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
