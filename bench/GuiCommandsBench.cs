/*
 * Measures one GUI frame of 1,000 draw commands, in time and allocated bytes. Setup loads the
 * fonts, prepares the style, image and texts, checks that a frame yields exactly the expected
 * commands, and runs more frames to warm up. Frame then passes the same input and the Draw
 * callback to the GUI system each time.
 */
using BenchmarkDotNet.Attributes;
using Tobrisca.Engine;

namespace Tobrisca.Bench;

/// <summary>
/// One GUI frame (layout and repaint) that draws 1,000 commands: 500 flat rects, 250 images and 250 text labels.
/// The allocated column is what a frame costs the collector once the texts are laid out and the lists have grown.
/// </summary>
[MemoryDiagnoser]
public class GuiCommandsBench
{
    public const int Commands = 1000;

    private readonly GuiSystem gui = new();
    private readonly InputSystem input = new();
    /// <summary>
    /// The texts are built once in Setup, so that string formatting does not count as a cost of the
    /// frame.
    /// </summary>
    private readonly string[] names = new string[250];
    private GuiStyle label = null!;
    private GuiTexture icon = null!;
    private Action onGui = null!;

    [GlobalSetup]
    public void Setup()
    {
        var font = GuiFont.FromFile(FontFile("Baloo2-SemiBold.ttf"));
        font.Fallback = GuiFont.FromFile(FontFile("DejaVuSans.ttf"));
        label = new GuiStyle { Font = font, FontSize = 18, Padding = RectOffset.All(2) };
        label.Normal.TextColor = new Rgba(0.2f, 0.15f, 0.25f);
        icon = new GuiTexture(8, 8, "icono");
        icon.Fill(new Rgba(0.9f, 0.6f, 0.3f));
        for (int i = 0; i < names.Length; i++) names[i] = "Gato n.º " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " · ñam";
        input.Update(new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 });
        // Keeping the delegate in a field avoids allocating a new one per frame, which would show
        // in the allocated column.
        onGui = Draw;
        var list = Frame();
        // Each draw call must add exactly one command; a culled or split one would make the
        // figures describe another load.
        if (list.Count != Commands) throw new InvalidOperationException($"Tobrisca: the frame drew {list.Count} commands, not {Commands}.");
        for (int i = 0; i < 20; i++) Frame(); // lists grown, layouts cached
    }

    private void Draw()
    {
        // The three blocks stay apart and on the 1080-high screen: rects end at y = 386, images
        // run from 400 to 694, and labels from 720 to 1080.
        for (int i = 0; i < 500; i++)
            gui.DrawRect(new GuiRect(i % 40 * 48, i / 40 * 30, 44, 26), new Rgba(0.98f, 0.94f, 0.86f), 6);
        for (int i = 0; i < 250; i++)
            gui.DrawTexture(new GuiRect(i % 25 * 60, 400 + i / 25 * 30, 24, 24), icon, ScaleMode.ScaleToFit);
        for (int i = 0; i < 250; i++)
            gui.Label(new GuiRect(i % 10 * 190, 720 + i / 10 * 14, 180, 24), names[i], label);
    }

    [Benchmark]
    public DrawList Frame() => gui.RunFrame(input, onGui);

    private static string FontFile(string name)
    {
        // Climbs from the program's folder to the drive's root, where Parent is null, and takes
        // the nearest match, so the build output may lie at any depth below the repository.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var f = Path.Combine(d.FullName, "game", "Resources", "Fonts", name);
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("Tobrisca: the shipped fonts were not found above " + AppContext.BaseDirectory, name);
    }
}
