using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tobrisca.Engine;
using Tobrisca.Game;

namespace Tobrisca.Bench;

/// <summary>
/// The showcase house in a hidden 1280 × 720 window at the house camera's distance in the new look, with every
/// effect of the post chain off, each alone, and all on (grading included); then the highest level's four samples
/// alone and all on with them and the morphological passes, forced on a software renderer too. Compare each to
/// "AllOff" (the last one to "AllOn"). Needs a
/// display: run under xvfb-run. The cleanup prints the draws of the scene and the shadow pass of each case.
/// </summary>
[Config(typeof(ShortFrameConfig))]
public class PostChainBench
{
    public enum Effects { AllOff, ToneMap, Grading, Bloom, Vignette, Occlusion, Antialias, Shadows, AllOn, Multisampled, MultisampledAllOn }

    private RaylibHost host = null!;

    [Params(Effects.AllOff, Effects.ToneMap, Effects.Grading, Effects.Bloom, Effects.Vignette, Effects.Occlusion,
        Effects.Antialias, Effects.Shadows, Effects.AllOn, Effects.Multisampled, Effects.MultisampledAllOn)]
    public Effects Case { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibHost.DisplayAvailable) throw new InvalidOperationException("Tobrisca: the window benchmark needs a display (run it under xvfb-run).");
        host = new RaylibHost(new RaylibWindowOptions(1280, 720, "Tobrisca bench", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = host.Scene;
        var (game, cam) = ShowcaseScene.Open(scene);
        var camNode = cam.Node;
        var rig = game.Rig;
        host.RunFrames(2);
        // the house camera: the whole house framed as the rig frames it
        var b = game.House.HouseBounds();
        var centre = (b.Min + b.Max) * 0.5f;
        camNode.Position = centre + new Vector3(0, 4, -rig.HouseDistance(b.Size * 0.5f));
        ShowcaseScene.LookAt(camNode, centre);

        var s = scene.Render;
        var p = s.Post;
        bool all = Case is Effects.AllOn or Effects.MultisampledAllOn, samples = Case is Effects.Multisampled or Effects.MultisampledAllOn;
        p.Enabled = Case is not (Effects.AllOff or Effects.Occlusion or Effects.Shadows or Effects.Multisampled);
        p.ToneMap = all || Case == Effects.ToneMap;
        s.Grading.Enabled = all || Case == Effects.Grading;
        p.Bloom.Enabled = all || Case == Effects.Bloom;
        p.Vignette.Enabled = all || Case == Effects.Vignette;
        p.AmbientOcclusion.Enabled = all || Case == Effects.Occlusion;
        p.Antialiasing = Case == Effects.MultisampledAllOn ? Antialiasing.Subpixel : all || Case == Effects.Antialias ? Antialiasing.Fast : Antialiasing.None;
        p.Multisampling = samples ? 4 : 0;
        host.SceneMultisamplingOnSoftware = samples;
        s.Shadows.Enabled = all || Case == Effects.Shadows;
        host.RunFrames(5);
    }

    [Benchmark]
    public void HouseFrame() => host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Case}: scene draws {host.LastFrame.DrawCalls}, shadow draws {host.ShadowDrawCalls}, post passes {host.PostPasses}, stages {string.Join(" ", host.LastPostPlan.Stages())}");
        host.Dispose();
    }
}
