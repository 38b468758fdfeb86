/*
 * Draws one GUI panel through raylib in a real window, captures the third frame to a PNG and
 * judges the drawing by its pixels; a second test plays a sound on a machine that may have no
 * audio device. The rect properties serve both the drawing and the pixel checks, so moving a
 * control moves most of its checks along. The window opens before the renderer is created and
 * closes after it is disposed; the image is checked after that. Both tests sit in one xUnit
 * collection, which keeps them from running at the same time.
 */
using System.Numerics;
using Raylib_cs;
using Tobrisca.Engine;

namespace Tobrisca.Engine.Tests;

/// <summary>Runs only with a display; without one each test reports itself skipped.</summary>
[Collection(RaylibWindowCollection.Name)]
public class WindowGuiTests
{
    const int W = 1280, H = 720;
    static readonly Rgba Backdrop = new(0.36f, 0.55f, 0.62f);
    static readonly Rgba Ink = new(0.23f, 0.16f, 0.25f);
    static readonly Rgba Cream = new(1f, 0.973f, 0.918f);

    const string Spanish =
        "¿Sabías que Ñoño, el gato más pequeño de la casa, duerme ×3 más que los demás? ¡Qué lío! — dijo «Miga» · " +
        "Él es ♂ y ella ♀; aquí están también á é í ó ú ü y la ñ.";
    /// <summary>
    /// The colour tag is about (0.78, 0.30, 0.41) in fractions, and the red-pixel check below is
    /// cut to it: another colour here needs other limits there.
    /// </summary>
    const string Rich = "Cookies: <b>1.500</b> · <color=#c74c68>faltan 20</color> · <size=26>¡Ya!</size>";

    static GuiRect PanelRect => new(60, 40, 760, 640);
    static GuiRect TextRect => new(90, 120, 700, 200);
    static GuiRect RichRect => new(90, 340, 700, 40);
    static GuiRect[] Buttons => [new(90, 420, 160, 56), new(270, 420, 160, 56), new(450, 420, 160, 56), new(630, 420, 160, 56)];
    static GuiRect SliderRect => new(90, 520, 700, 28);
    static GuiRect FieldRect => new(90, 580, 700, 48);
    /// <summary>
    /// Lies right of the panel, which ends at x = 820, so the badge checks compare with the
    /// backdrop and not with cream. The sample points near its corners are literals that fit this
    /// position only.
    /// </summary>
    static GuiRect Badge => new(900, 160, 240, 90);

    [SkippableFact]
    public void PanelWithSpanishTextButtonsAndSliderDrawsAndCaptures()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);

        var fonts = new Fonts(new Assets());
        var body = fonts.Load(Fonts.Body)!;
        var title = new GuiStyle { Font = fonts.Load(Fonts.Title), FontSize = 34, Alignment = TextAnchor.UpperLeft };
        title.Normal.TextColor = Ink;
        var text = new GuiStyle { Font = body, FontSize = 22, WordWrap = true };
        text.Normal.TextColor = Ink;
        var rich = new GuiStyle { Font = body, FontSize = 20, RichText = true };
        rich.Normal.TextColor = Ink;
        var panel = new GuiStyle { CornerRadius = 22, OutlineWidth = 3 };
        panel.Normal = new GuiStyleState { Fill = Cream, Outline = Ink };

        var badge = new GuiStyle { Font = fonts.Load(Fonts.Bold), FontSize = 30, Alignment = TextAnchor.MiddleCenter, CornerRadius = 16, OutlineWidth = 3 };
        badge.Normal = new GuiStyleState { Fill = new Rgba(0.97f, 0.86f, 0.53f), Outline = Ink, TextColor = Ink };
        var gui = new GuiSystem();
        gui.Skin.Button.Font = body;
        gui.Skin.Button.FontSize = 20;
        gui.Skin.Toggle.Font = body;
        gui.Skin.Toggle.FontSize = 20;
        gui.Skin.TextField.Font = body;
        gui.Skin.TextField.FontSize = 20;
        int home = fonts.IconCodepoint("paw");
        string field = "Nombre: Miga";
        float volume = 0.7f;

        // the pointer holds the fourth button down: it draws pressed; the second is drawn hovered
        var script = new ScriptedInput { ScreenWidth = W, ScreenHeight = H };
        // The click gives the field the keyboard focus asserted after the frames. The press lands
        // on the fourth button's centre (630 + 80, 420 + 28) and the script never releases it.
        script.Then(f => f.MoveMouse(FieldRect.X + 600, FieldRect.Y + 20).Click())
              .Then(f => f.MoveMouse(Buttons[3].X + 80, Buttons[3].Y + 28).Press());
        // Passed to RunFrame for each frame. volume and field are captured locals, so what a
        // control returns in one frame is what it is given in the next.
        void Ui()
        {
            gui.Box(PanelRect, null, panel);
            gui.Label(new GuiRect(140, 56, 600, 50), "Opciones del refugio", title);
            if (fonts.Icons is { } icons) gui.DrawGlyph(new GuiRect(90, 60, 40, 40), icons, home, Ink);
            gui.Label(TextRect, Spanish, text);
            gui.Label(RichRect, Rich, rich);
            gui.Button(Buttons[0], "Normal");
            gui.DrawStyle(Buttons[1], "Encima", gui.Skin.Button, hover: true);
            gui.Toggle(Buttons[2], true, "Activo");
            gui.Button(Buttons[3], "Pulsado");
            volume = gui.HorizontalSlider(SliderRect, volume, 0, 1);
            field = gui.TextField(FieldRect, field);
            // a badge turned about its centre by the GUI transform
            gui.RotateAroundPivot(-12, Badge.Center);
            gui.Box(Badge, "¡Nuevo!", badge);
            // Undoes the turn, which would otherwise stay set on the GUI after the badge.
            gui.Matrix = Matrix3x2.Identity;
        }

        var path = Path.Combine(Environment.GetEnvironmentVariable("TOBRISCA_CAPTURE_DIR") ?? Path.GetTempPath(), "tobrisca-gui-window.png");
        RaylibGuiWindow.Open(W, H, "Tobrisca GUI");
        var renderer = new RaylibGuiRenderer();
        try
        {
            Assert.True(RaylibGuiWindow.IsOpen);
            DrawList list = new();
            // The capture waits for the third frame, one more than the script has steps.
            for (int frame = 0; frame < 3; frame++)
            {
                list = gui.RunFrame(script, Ui);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RaylibGuiRenderer.ToColor(Backdrop));
                renderer.Draw(list);
                // raylib batches vertices; flushing them here puts them in the framebuffer before
                // the capture reads it, ahead of the buffer swap in EndDrawing.
                Rlgl.DrawRenderBatchActive();
                if (frame == 2) Assert.True(RaylibGuiWindow.Capture(path));
                Raylib.EndDrawing();
            }
            Assert.True(gui.HasKeyboardFocus);
            // every face and size on one atlas page, drawn in a handful of calls (the rotated badge's clip-free)
            Assert.Equal(1, renderer.PageCount);
            Assert.InRange(renderer.DrawCalls, 1, 3);
        }
        finally
        {
            // The renderer goes first: raylib can release GPU resources only while the window's GL
            // context exists.
            renderer.Dispose();
            RaylibGuiWindow.Close();
        }

        // Decodes into main memory, so it works with the window already closed.
        var img = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(W, img.Width);
            Assert.Equal(H, img.Height);
            Rgba At(int x, int y)
            {
                var c = Raylib.GetImageColor(img, x, y);
                return new Rgba(c.R / 255f, c.G / 255f, c.B / 255f);
            }
            // Sum of the three channel differences, from 0 to 3. Ink against Cream gives 0.77 +
            // 0.813 + 0.668 = 2.25.
            static float Diff(Rgba a, Rgba b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
            int Count(GuiRect r, Func<Rgba, bool> test)
            {
                int n = 0;
                for (int y = (int)r.Y; y < (int)r.YMax; y++)
                    for (int x = (int)r.X; x < (int)r.XMax; x++)
                        if (test(At(x, y))) n++;
                return n;
            }

            // the backdrop outside, the cream panel inside
            Assert.True(Diff(At(20, 20), Backdrop) < 0.05f);
            // The point lies in the empty strip between the controls, which end at x = 790, and
            // the panel's edge at 820.
            Assert.True(Diff(At(800, 380), Cream) < 0.05f);
            // ink where the title, the wrapped text and the rich line are
            bool IsInk(Rgba c) => Diff(c, Cream) > 0.6f;
            // IsInk accepts whatever is more than 0.6 from cream, about a quarter of the way to
            // full ink, so antialiased edges count. The backdrop passes too (1.36 away), which is
            // why the counted areas must stay inside the panel.
            Assert.True(Count(new GuiRect(140, 56, 500, 50), IsInk) > 400);
            Assert.True(Count(TextRect, IsInk) > 3000);
            Assert.True(Count(RichRect, c => c.R > 0.65f && c.G < 0.45f) > 30); // the red run

            // buttons: each state has its own fill
            var fills = Buttons.Select(b => At((int)b.X + 12, (int)b.YMax - 10)).ToArray();
            // Compares all six pairs. Each fill is one pixel near the button's lower left corner,
            // for the first button (102, 466).
            for (int i = 0; i < fills.Length; i++)
                for (int j = i + 1; j < fills.Length; j++)
                    Assert.True(Diff(fills[i], fills[j]) > 0.03f, $"buttons {i} and {j} look alike");
            foreach (var b in Buttons) Assert.True(Count(b, IsInk) > 200);
            // slider track and thumb
            Assert.True(Count(SliderRect, c => Diff(c, Cream) > 0.1f) > 1000);

            // the rotated badge covers its centre but not the corners of its unturned rect
            Assert.True(Count(new GuiRect(960, 180, 120, 50), c => Diff(c, Backdrop) > 0.2f) > 3000);
            Assert.True(Diff(At(903, 163), Backdrop) < 0.05f);
            Assert.True(Diff(At(1136, 247), Backdrop) < 0.05f);

            // the drawn text stays within what the layout measured (same metrics headless and in the window)
            var measuredH = text.CalcHeight(Spanish, TextRect.Width);
            // The area runs from y = 120 to 338, past the 200 pixels of TextRect but short of the
            // rich line at 340, so a line drawn below the measured height is still found.
            var ink = InkBounds(TextRect with { Height = RichRect.Y - TextRect.Y - 2 }, At, IsInk);
            Assert.True(ink.Y >= TextRect.Y - 1 && ink.YMax <= TextRect.Y + measuredH + 1, $"ink {ink} vs measured height {measuredH}");
            // Layout takes the width inside the padding, whereas CalcHeight above takes the full
            // width.
            var layout = text.Layout(Spanish, TextRect.Width - text.Padding.Horizontal, Ink);
            Assert.True(ink.XMax <= TextRect.X + layout.Width + 3, $"ink right {ink.XMax} vs measured {TextRect.X + layout.Width}");
            // The lower limit catches a layout that measures clearly wider than what is drawn.
            Assert.True(ink.XMax >= TextRect.X + layout.Width - 12);
            // A height of 60 leaves room below the 40 pixel rect and ends at y = 400, above the
            // buttons at 420.
            var richInk = InkBounds(RichRect with { Height = 60 }, At, c => Diff(c, Cream) > 0.45f);
            float richW = rich.CalcWidth(Rich) - rich.Padding.Horizontal;
            Assert.InRange(richInk.XMax - RichRect.X, richW - 8, richW + 3);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// The right and bottom edges are exclusive: a single ink pixel at (100, 130) gives 100, 130 to
    /// 101, 131. With no ink the default rect comes back, and its zero edges fail the callers'
    /// limits, so blank text cannot pass.
    /// </summary>
    static GuiRect InkBounds(GuiRect area, Func<int, int, Rgba> at, Func<Rgba, bool> isInk)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int y = (int)area.Y; y < (int)area.YMax; y++)
            for (int x = (int)area.X; x < (int)area.XMax; x++)
                if (isInk(at(x, y))) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x + 1); y1 = Math.Max(y1, y + 1); }
        return x0 == int.MaxValue ? default : GuiRect.MinMax(x0, y0, x1, y1);
    }

    [SkippableFact]
    public void AudioWithoutADeviceIsSilentAndSaysSoOnce()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay); // native raylib; runs with the window tests
        var lines = new List<string>();
        using var backend = new RaylibAudio(new EngineLog(lines.Add));
        var audio = new AudioSystem(backend);
        // 4410 samples at 44100 a second, a tenth of a second of silence.
        var source = audio.CreateSource(new AudioClip("silence", new float[4410], 1, 44100));
        audio.MasterVolume = 0.5f;
        source.Play();
        // The second Play is there for the log check: a message written on each play would give
        // two lines and fail Assert.Single.
        source.Play();
        Assert.True(source.IsPlaying); // the game's clock runs either way
        // With a working device there is nothing to report, so the log is checked only when the
        // backend is not ready.
        if (!backend.Ready) Assert.Single(lines, l => l.Contains("no audio device"));
    }
}
