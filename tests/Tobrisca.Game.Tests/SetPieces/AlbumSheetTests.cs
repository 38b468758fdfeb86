/*
 * Draws the 3D book in a hidden window, gathers the pictures on one sheet, saves it as a PNG and
 * checks two of its pixels. The test steps the book by hand to four moments, and Snap renders each
 * into a target of its own. The Sheet component paints these and up to six paper pictures in its
 * GUI pass, so they must be in its list before the frames that lead to the capture. Without a
 * display the test is skipped.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Xunit.Abstractions;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>
/// The 3D book drawn by the window into its view at four moments, laid out as "album-sheet.png" (in
/// TOBRISCA_CAPTURE_DIR, else a temporary folder): the cover just lifting, open on the first spread, a page half turned and the
/// next spread, with the left page's paper picture beside them.
/// </summary>
[Trait(TestKind.Name, TestKind.Window)]
[Collection(WindowCollection.Name)]
public class AlbumSheetTests(ITestOutputHelper output)
{
    /// <summary>
    /// The sheet is three cells wide: the shots take the two left columns, the paper pictures the
    /// third.
    /// </summary>
    private const int W = 1920, H = 1080, CellW = 640, CellH = 480;
    /// <summary>
    /// In bytes this is about 46, 36 and 64, the numbers the pixel checks at the end compare with.
    /// </summary>
    private static readonly Rgba Backdrop = new(0.18f, 0.14f, 0.25f, 1);

    private sealed class Sheet : Component
    {
        public readonly List<(GuiRect at, RenderTarget picture)> shots = [];

        protected override void OnGui()
        {
            if (GuiSystem.Current is not { IsRepaint: true } gui) return;
            gui.DrawRect(new GuiRect(0, 0, W, H), Backdrop);
            foreach (var (at, picture) in shots) gui.DrawTexture(at, picture.Gui, ScaleMode.ScaleToFit);
        }
    }

    [SkippableFact]
    public void TheBookOpensTurnsAndShowsItsPagesInTheView()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, GameWindowTests.NoDisplay);
        string dir = Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, "album-sheet.png");
        using var app = EngineApp.Window(new RaylibWindowOptions(W, H, "Tobrisca álbum", VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = app.Scene;
        var rig = new PackRig(scene, app);
        var s = rig.Game.State;
        foreach (var def in rig.Rules.cats.OrderBy(c => c.number).Take(14))
            s.cats.Add(new CatInstance { id = s.NewId("c"), def = def.id, sex = Sex.Female, isNew = def.number % 3 == 0 });
        // The lowest-numbered cat is owned twice, and its card is also the one selected below.
        s.cats.Add(new CatInstance { id = s.NewId("c"), def = rig.Rules.cats.OrderBy(c => c.number).First().id });
        var paging = new PagingStandIn(rig.Rules, s);
        var sheet = scene.Create("Sheet").AddComponent<Sheet>();
        app.Host.RunFrame();
        var book = Album3D.Create(rig.Game, paging)!;
        Assert.NotNull(book);
        paging.BookSelected = rig.Rules.cats.OrderBy(c => c.number).First().id;
        book.Show();

        var cells = new List<RenderTarget>();
        // Runs a frame, renders the book's camera into a fresh target and gives the camera its
        // view back. Each shot needs its own target, as the sheet draws them all later and a
        // shared one would hold only the last.
        RenderTarget Snap()
        {
            app.Host.RunFrames(1);
            var copy = new RenderTarget(Album3D.ViewWidth, Album3D.ViewHeight, "Shot " + cells.Count) { DepthBits = 24 };
            book.AlbumCamera.Target = copy;
            Assert.True(book.AlbumCamera.Render());
            book.AlbumCamera.Target = book.View;
            cells.Add(copy);
            return copy;
        }
        book.Step(0.12f);
        Snap();
        book.Step(1);
        Snap();
        book.StartTurn(+1, false);
        book.Step(0.4f);
        Snap();
        book.Step(1);
        Snap();
        // Row by row, two to a row: index 2 lands at x 0, y 480.
        for (int i = 0; i < cells.Count; i++)
            sheet.shots.Add((new GuiRect(i % 2 * CellW, i / 2 * CellH, CellW, CellH), cells[i]));
        // Several renderers can show the same picture, so Distinct keeps it from filling more than
        // one place on the sheet.
        var pictures = book.Node.GetComponentsBelow<MeshRenderer>().Where(r => r.Material?.Target is { } t && t.Name.StartsWith("Album ", StringComparison.Ordinal)).Select(r => r.Material!.Target!).Distinct().ToList();
        int k = 0;
        foreach (var p in pictures.Take(6))
        {
            // Three to a row from x 1280: index 4 goes to x 1493, y 330.
            sheet.shots.Add((new GuiRect(2 * CellW + k % 3 * 213, k / 3 * 330, 210, 320), p));
            k++;
        }
        app.Host.RunFrames(2);
        var req = app.Host.CaptureScreen(png);
        app.Host.RunFrame();
        app.Host.FinishCaptures();
        Assert.True(req.Done && req.Ok, req.Error);
        output.WriteLine(png);

        var img = R.LoadImage(png);
        try
        {
            // the open book fills the middle of its cell; the corners show the backdrop through the clear view
            var mid = R.GetImageColor(img, CellW + CellW / 2, CellH / 2);
            var corner = R.GetImageColor(img, CellW + 6, 6);
            // The sample at 960, 240 is the middle of the second shot, the open first spread. It
            // must differ from the backdrop by 6 or more in red or in green.
            Assert.False(Math.Abs(mid.R - 46) < 6 && Math.Abs(mid.G - 36) < 6, $"book middle {mid.R},{mid.G},{mid.B}");
            Assert.True(Math.Abs(corner.R - 46) < 8 && Math.Abs(corner.B - 64) < 8, $"corner {corner.R},{corner.G},{corner.B}");
        }
        finally { R.UnloadImage(img); }
    }
}
