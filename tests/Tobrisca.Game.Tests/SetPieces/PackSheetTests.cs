using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The pack stage drawn by the window into its own pictures and laid out as the contact sheet "pack-sheet.png"
/// (in TOBRISCA_CAPTURE_DIR, else a temporary folder): the pack at rest with the golden cut guide, a Common and a
/// Legendary card, front and back, and their two album pictures.
/// </summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class PackSheetTests(ITestOutputHelper output)
{
    private const int W = 1920, H = 1080, StageW = 640, StageH = 720, PanelW = 640, PanelH = 540;
    private static readonly Rgba Backdrop = new(0.18f, 0.14f, 0.25f, 1);

    /// <summary>Draws the sheet's pictures in the GUI pass: the stage view with the guide over it, the card shots, the portraits.</summary>
    private sealed class Sheet : Component
    {
        public PackOpening packs = null!;
        public readonly List<(GuiRect at, RenderTarget picture)> shots = [];

        protected override void OnGui()
        {
            if (GuiSystem.Current is not { IsRepaint: true } gui) return;
            gui.DrawRect(new GuiRect(0, 0, W, H), Backdrop);
            foreach (var (at, picture) in shots) gui.DrawTexture(at, picture.Gui, ScaleMode.ScaleToFit);
            packs.CutGuide(1);
        }
    }

    [SkippableFact]
    public void TheSheetShowsThePackWhereItsCameraSaysAndBothCardsFrontAndBack()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, "pack-sheet.png");
        using var app = EngineApp.Window(new RaylibWindowOptions(W, H, "Tobrisca sobre", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = app.Scene;
        scene.Create("Sol").AddComponent<DirectionalLight>().Node.Rotation = SceneLook.Euler(50, 30, 0);
        var rig = new PackRig(scene, app);
        var packs = rig.Packs;
        packs.MeasureScreenWith(() => new Vector2(StageW, StageH));
        var sheet = scene.Create("Sheet").AddComponent<Sheet>();
        sheet.packs = packs;
        app.Host.RunFrame();

        packs.BuildStage();
        var pack = packs.SpawnPack();
        packs.FindCutLine();
        app.Host.RunFrames(2);
        sheet.shots.Add((new GuiRect(0, 0, StageW, StageH), packs.View!));
        // the stage camera stops here: the view keeps the pack as it was drawn
        packs.Cam!.Enabled = false;
        var packAt = packs.ScreenOf(PackOpening.Bounds(pack).Center);
        var (cutStart, cutEnd) = packs.DemoCutLine;
        pack.ActiveSelf = false;

        var cardDraws = new List<int>();
        void Shoot(Rarity rarity, GuiRect front, GuiRect back, GuiRect albumAt)
        {
            var def = rig.Card(rarity);
            bool full = rarity == Rarity.Legendary;
            var portrait = packs.Portrait(def, full);
            var card = packs.SpawnCard(PackRig.Result(def, rarity == Rarity.Legendary ? Sex.Male : Sex.Female), null, portrait, full);
            // as after the cat's jump: the portrait on the card
            packs.SetArt(portrait);
            card.LocalScale = new Vector3(2.05f);
            foreach (var (at, yaw, texts) in new[] { (front, MathF.PI, true), (back, 0f, false) })
            {
                card.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + 0.18f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.08f);
                packs.SetTexts(texts);
                var target = new RenderTarget(PanelW, PanelH, "Shot") { DepthBits = 24 };
                packs.Cam!.Target = target;
                Assert.True(packs.Cam.Render());
                sheet.shots.Add((at, target));
            }
            sheet.shots.Add((albumAt, rig.Game.Assets.Load<AlbumArt>("Album/AlbumArt")!.Card(def.number)!));
            card.ActiveSelf = false;
            card.Name = "Shown card";
            packs.ForgetCard();
        }
        Shoot(Rarity.Common, new GuiRect(StageW, 0, PanelW, PanelH), new GuiRect(StageW + PanelW, 0, PanelW, PanelH), new GuiRect(60, StageH + 16, 240, 336));
        Shoot(Rarity.Legendary, new GuiRect(StageW, PanelH, PanelW, PanelH), new GuiRect(StageW + PanelW, PanelH, PanelW, PanelH), new GuiRect(340, StageH + 16, 240, 336));
        packs.RestartCut();
        app.Host.RunFrames(2);
        var req = app.Host.CaptureScreen(png);
        app.Host.RunFrame();
        app.Host.FinishCaptures();
        Assert.True(req.Done && req.Ok, req.Error);
        output.WriteLine($"{png}: pack at {packAt}, cut {cutStart} → {cutEnd}");

        var img = R.LoadImage(png);
        try
        {
            (int r, int g, int b) At(float x, float y)
            {
                var c = R.GetImageColor(img, (int)x, (int)y);
                return (c.R, c.G, c.B);
            }
            bool IsBackdrop((int r, int g, int b) c) =>
                Math.Abs(c.r - 46) < 6 && Math.Abs(c.g - 36) < 6 && Math.Abs(c.b - 64) < 6;
            // the pack stands where the stage camera puts it, in the stage's picture (y up there, down on the sheet)
            var centre = At(packAt.X, StageH - packAt.Y);
            Assert.False(IsBackdrop(centre), $"pack centre {centre}");
            Assert.InRange(packAt.X, StageW * 0.35f, StageW * 0.65f);
            // clear round it: the stage's picture is transparent beyond the pack
            foreach (var (x, y) in new[] { (10f, 10f), (StageW - 10f, 10f), (10f, StageH - 10f), (StageW - 10f, StageH - 10f), (packAt.X, 12f) })
                Assert.True(IsBackdrop(At(x, y)), $"({x}, {y}) {At(x, y)}");
            // the guide's first gold dot sits on the line's start
            var dot = At(cutStart.X, StageH - cutStart.Y);
            Assert.True(dot.r > 220 && dot.g > 180 && dot.b < 140, $"guide start {dot}");
            Assert.True(cutStart.X < cutEnd.X, "the cut runs from the left");
            // each card panel shows a card in its middle, with the backdrop at its corners
            foreach (var (x, y) in new[] { (StageW, 0), (StageW + PanelW, 0), (StageW, PanelH), (StageW + PanelW, PanelH) })
            {
                Assert.False(IsBackdrop(At(x + PanelW / 2f, y + PanelH / 2f)), $"card panel at {x}, {y}");
                Assert.True(IsBackdrop(At(x + 8, y + 8)), $"panel corner at {x}, {y}");
            }
            // the back is the plum paw side; the Legendary face carries its gold rim
            var back = At(StageW + PanelW * 1.5f, PanelH * 0.5f);
            Assert.True(back.b > back.g && back.r > back.g, $"back {back}");
        }
        finally { R.UnloadImage(img); }
    }
}
