using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using R = Raylib_cs.Raylib;

namespace Tobrisca.Game.Tests;

/// <summary>
/// A sheet of labelled tiles: each tile is one capture of the window framed on one cat, laid into a grid with
/// its label under it. The cats stand far apart on one long floor, so each tile shows its cat alone.
/// </summary>
internal sealed class CatTiles : IDisposable
{
    public const int TileW = 480, TileH = 360, LabelH = 44;
    public RaylibHost Host { get; }
    public CatStage Stage { get; }
    public Camera Camera { get; }
    private readonly List<(string label, string file)> shots = [];
    private readonly string folder;
    private int next;

    public CatTiles(string title)
    {
        Host = new RaylibHost(new RaylibWindowOptions(TileW, TileH, title, VSync: false, TargetFrameRate: 0, Hidden: true));
        var scene = Host.Scene;
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var camNode = scene.Create("Camera");
        Camera = camNode.AddComponent<Camera>();
        Camera.FieldOfView = 40; Camera.Near = 0.1f; Camera.Far = 100;
        Camera.ViewportSize = new Vector2(TileW, TileH);
        scene.MainCamera = Camera;
        new SceneLook(false).Apply(Camera);
        CatSheetTests.Backdrop(scene, 800, 380, 2.2f);
        Stage = new CatStage(scene, art: CatArtTables.Art());
        folder = Path.Combine(Path.GetTempPath(), $"tobrisca-tiles-{Environment.ProcessId}-{title.GetHashCode():x}");
        Directory.CreateDirectory(folder);
    }

    /// <summary>The spot of the next tile's cat (10 units apart along x, facing the camera side on by yaw).</summary>
    public Vector3 NextSpot() => new(10 * next++, 0, 0);

    /// <summary>A cat of that card at the spot, facing by yaw degrees (180 faces the camera).</summary>
    public CatCrowd.Agent Place(string id, int card, Vector3 at, float yaw, Sex sex = Sex.Male, bool growing = false) =>
        Stage.Place(id, Stage.Card(card).id!, at, yaw, sex, growing);

    /// <summary>Frames the camera on a point from a direction and distance, runs a few frames and keeps the capture.</summary>
    public void Shoot(string label, Vector3 target, float distance, Action? everyFrame = null, float pitch = 16, float yaw = 0, int frames = 4)
    {
        float p = pitch * MathF.PI / 180, y = yaw * MathF.PI / 180;
        var dir = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(y) * MathF.Cos(p));
        Camera.Node.Position = target + dir * distance;
        SampleHouseStillTests.LookAt(Camera.Node, target);
        for (int i = 0; i < frames; i++) { everyFrame?.Invoke(); Host.RunFrame(); }
        DrawCalls.Add(Host.LastFrame.DrawCalls);
        string file = Path.Combine(folder, $"tile{shots.Count}.png");
        var req = Host.CaptureScreen(file);
        Host.RunFrame();
        Assert.True(req.Done && req.Ok, req.Error);
        shots.Add((label, file));
    }

    /// <summary>Lays the tiles out in rows of <paramref name="columns"/> with their labels, writes the sheet and returns its path.</summary>
    public string Write(string name, int columns)
    {
        int rows = (shots.Count + columns - 1) / columns;
        int w = TileW * columns, h = (TileH + LabelH) * rows;
        var sheet = R.GenImageColor(w, h, new Color(253, 246, 232, 255));
        var font = R.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "Baloo2-Bold.ttf"), 30, null!, 0);
        try
        {
            for (int i = 0; i < shots.Count; i++)
            {
                var img = R.LoadImage(shots[i].file);
                int x = TileW * (i % columns), yy = (TileH + LabelH) * (i / columns);
                R.ImageDraw(ref sheet, img, new Rectangle(0, 0, img.Width, img.Height), new Rectangle(x, yy, TileW, TileH), Color.White);
                R.UnloadImage(img);
                var size = R.MeasureTextEx(font, shots[i].label, 30, 1);
                R.ImageDrawTextEx(ref sheet, font, shots[i].label, new Vector2(x + (TileW - size.X) / 2, yy + TileH + 4), 30, 1, new Color(92, 58, 40, 255));
                R.ImageDrawRectangleLines(ref sheet, new Rectangle(x, yy, TileW, TileH + LabelH), 2, new Color(214, 190, 160, 255));
            }
            string png = Path.Combine(CatSheetTests.SheetFolder(), name);
            Assert.True(R.ExportImage(sheet, png));
            return png;
        }
        finally { R.UnloadImage(sheet); R.UnloadFont(font); }
    }

    /// <summary>How many distinct colours (in steps of 8) a tile holds: a blank or broken capture has few.</summary>
    public int Colours(int tile)
    {
        var img = R.LoadImage(shots[tile].file);
        try
        {
            var set = new HashSet<int>();
            for (int y = 0; y < img.Height; y += 4)
                for (int x = 0; x < img.Width; x += 4)
                {
                    var c = R.GetImageColor(img, x, y);
                    set.Add((c.R / 8) << 10 | (c.G / 8) << 5 | c.B / 8);
                }
            return set.Count;
        }
        finally { R.UnloadImage(img); }
    }

    public int Count => shots.Count;

    /// <summary>The draw calls of each tile's last frame (the floor and the wall take two).</summary>
    public List<int> DrawCalls { get; } = [];

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>The code-built art with the authored tables read from the shipped resources.</summary>
internal static class CatArtTables
{
    public static string? Text(string name)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Resources", name + ".json");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    public static CatArt Art() => CatArt.BuiltIn(SampleHouses.ShippedRules().cats.Select(c => c.number), Text);
}
