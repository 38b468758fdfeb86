using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The pack stage on a scene of its own: a house camera, the shipped rules and the code-built art tables.</summary>
internal sealed class PackRig
{
    public Scene Scene { get; }
    public GameContext Game { get; }
    public PackOpening Packs { get; }
    public Camera Main { get; }
    public RulesData Rules { get; }

    public PackRig(Scene scene, EngineApp? app = null, bool catArt = true, bool demo = true, InputSystem? input = null, bool hud = false)
    {
        Scene = scene;
        Main = scene.Create("Main Camera").AddComponent<Camera>();
        Main.Far = 600;
        scene.MainCamera = Main;
        Game = new GameContext(scene, demo ? ["-tobriscaDemo"] : [], app, input);
        Rules = HouseRig.Rules;
        Game.UseBackend(new LocalBackend(Rules, InteractionRig.TwoRooms(out _, out _), new SystemRandom(5)));
        PlaceholderArt.Register(Game.Assets);
        if (catArt) Game.Assets.Register("Cats/CatArt", CatArt.BuiltIn(Rules.cats.Select(c => c.number)));
        // the interface comes first, as at start-up: the show offers itself to the shop
        if (hud) Game.UseHud(Game.Attach<Hud>(scene.Create("Hud")));
        Packs = Game.Attach<PackOpening>(scene.Create("Packs"));
        Game.Packs = Packs;
    }

    /// <summary>A 1280 × 720 headless host at 64 frames a second with the stage built.</summary>
    public static (HeadlessHost host, PackRig rig) Stage(bool catArt = true, bool demo = true, InputSystem? input = null, bool hud = false)
    {
        var host = new HeadlessHost(1280, 720) { DefaultFrameSeconds = 1.0 / 64 };
        var rig = new PackRig(host.Scene, catArt: catArt, demo: demo, input: input, hud: hud);
        host.RunFrame();
        rig.Packs.BuildStage();
        return (host, rig);
    }

    /// <summary>While the pack waits for its cut, the demo pointer moves a twentieth of the line a frame; otherwise it lets go.</summary>
    public static void Stroke(PackOpening packs)
    {
        if (packs.Current != PackOpening.Phase.Cut) { packs.DemoMouse = null; return; }
        var (a, b) = packs.DemoCutLine;
        packs.DemoMouse = a + (b - a) * Math.Min(packs.Progress + 0.05f, 1);
    }

    public CatDef Card(Rarity r) => Rules.cats.First(c => c.rarity == r && !string.IsNullOrEmpty(c.joke));

    public static PackResult Result(CatDef def, Sex sex = Sex.Female) => new() { cat = def, sex = sex };
}
