using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Engine.Tests;

public class GuiControlTests
{
    static readonly GuiRect ButtonRect = new(100, 100, 120, 40);

    [Theory]
    // press inside, release inside: one click
    [InlineData(150, 120, 160, 125, true)]
    // press inside, release outside: no click
    [InlineData(150, 120, 400, 400, false)]
    // press outside, release inside: no click
    [InlineData(50, 50, 150, 120, false)]
    public void ButtonClicksOnlyOnPressAndReleaseInside(float downX, float downY, float upX, float upY, bool expected)
    {
        var h = new GuiHarness();
        int clicks = 0;
        void Ui(GuiSystem g) { if (g.Button(ButtonRect, "Aceptar")) clicks++; }
        h.Frame(Ui, f => f.MoveMouse(downX, downY).Press());
        Assert.Equal(0, clicks); // a press alone never clicks
        h.Frame(Ui, f => f.MoveMouse(upX, upY));
        h.Frame(Ui, f => f.Release());
        h.Frame(Ui);
        Assert.Equal(expected ? 1 : 0, clicks);
        Assert.Equal(0, h.Gui.HotControl);
    }

    [Fact]
    public void QuickClickInOneFrameCountsOnce()
    {
        var h = new GuiHarness();
        int clicks = 0;
        h.Frame(g => { if (g.Button(ButtonRect)) clicks++; }, f => f.MoveMouse(110, 110).Click());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void UsedEventReachesNoLaterControl()
    {
        var h = new GuiHarness();
        int first = 0, second = 0;
        var seen = new List<EventType>();
        void Ui(GuiSystem g)
        {
            // two controls over the same rect: the first one drawn takes the press
            if (g.Button(ButtonRect)) first++;
            seen.Add(g.Event.Type);
            if (g.Button(ButtonRect)) second++;
        }
        h.Frame(Ui, f => f.MoveMouse(150, 120).Click());
        Assert.Equal(1, first);
        Assert.Equal(0, second);
        Assert.Contains(EventType.Used, seen);

        // an event used by the caller before any control reaches none of them
        first = 0;
        h.Frame(g =>
        {
            if (g.Event.Type == EventType.MouseDown) g.Event.Use();
            if (g.Button(ButtonRect)) first++;
        }, f => f.Click());
        Assert.Equal(0, first);
    }

    [Fact]
    public void EventTypeCanBeSwitchedAndRestored()
    {
        var h = new GuiHarness();
        int clicks = 0;
        h.Frame(g =>
        {
            var saved = g.Event.Type;
            if (g.Event.IsInput) g.Event.Type = EventType.Ignore;
            if (g.Button(ButtonRect)) clicks++; // the overlay under a window reacts to nothing
            g.Event.Type = saved;
        }, f => f.MoveMouse(150, 120).Click());
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void FrameRunsLayoutFirstInputsInOrderAndRepaintLast()
    {
        var h = new GuiHarness();
        var types = new List<EventType>();
        var draws = h.Frame(g => { types.Add(g.Event.Type); g.Box(new GuiRect(0, 0, 10, 10)); },
            f => f.MoveMouse(5, 5).Click().Wheel(1).Tap(Key.A).Type("x"));
        Assert.Equal([EventType.Layout, EventType.MouseDown, EventType.MouseUp, EventType.ScrollWheel, EventType.KeyDown, EventType.Character, EventType.Repaint], types);
        Assert.Single(draws.Of(DrawCommandKind.Rect)); // drawn once, on repaint
    }

    [Fact]
    public void ScrollViewClipsAndScrollsWithTheWheel()
    {
        var h = new GuiHarness();
        var view = new GuiRect(10, 10, 200, 100);
        var scroll = Vector2.Zero;
        int clickedRow = -1;
        void Ui(GuiSystem g)
        {
            scroll = g.BeginScrollView(view, scroll, new GuiRect(0, 0, 180, 1000));
            for (int i = 0; i < 20; i++)
                if (g.Button(new GuiRect(0, i * 50, 180, 50), "Fila " + i)) clickedRow = i;
            g.EndScrollView();
        }
        var list = h.Frame(Ui);
        var clip = list.Of(DrawCommandKind.ClipPush).First(); // the view's own clip comes first
        Assert.Equal(new GuiRect(10, 10, 188, 100), clip.Rect); // the bar takes 12 units

        // row 5 lies at y 250..300, outside the view: a click where it would be is ignored
        h.Frame(Ui, f => f.MoveMouse(50, 260).Click());
        Assert.Equal(-1, clickedRow);

        h.Frame(Ui, f => f.MoveMouse(50, 50).Wheel(-3)); // wheel towards the player scrolls down
        Assert.Equal(120, scroll.Y);
        h.Frame(Ui, f => f.MoveMouse(50, 20).Click());
        Assert.Equal(2, clickedRow); // y 20 in the view + 120 scrolled = content y 130, row 2

        for (int i = 0; i < 20; i++) h.Frame(Ui, f => f.MoveMouse(50, 50).Wheel(-5));
        Assert.Equal(900, scroll.Y); // clamped to content height − view height

        // a row drawn under the scroll carries its offset
        list = h.Frame(Ui);
        var firstRowText = list.Of(DrawCommandKind.Text).First();
        Assert.True(list.Glyphs(firstRowText)[0].Origin.Y < 10 + 100);
    }

    [Fact]
    public void ScrollViewContentStartsAtTheViewRectsOrigin()
    {
        var h = new GuiHarness();
        Vector2 seen = default;
        h.Frame(g =>
        {
            g.BeginScrollView(new GuiRect(100, 100, 200, 200), new Vector2(0, 30), new GuiRect(0, 50, 180, 600));
            seen = g.GuiToScreenPoint(new Vector2(0, 50)); // the view rect's corner, scrolled up by 30
            g.EndScrollView();
        });
        Assert.Equal(new Vector2(100, 70), seen);
    }

    [Fact]
    public void TextFieldEditsAndKeepsFocus()
    {
        var h = new GuiHarness();
        string text = "Miga";
        var field = new GuiRect(20, 20, 300, 36);
        void Ui(GuiSystem g) => text = g.TextField(field, text, maxLength: 12);

        h.Frame(Ui, f => f.Type("zz")); // not focused: typing does nothing
        Assert.Equal("Miga", text);

        h.Frame(Ui, f => f.MoveMouse(310, 38).Click()); // click at the right end: caret at the end
        Assert.True(h.Gui.HasKeyboardFocus);
        h.Frame(Ui, f => f.Type(" ñú"));
        Assert.Equal("Miga ñú", text);
        h.Frame(Ui, f => f.Tap(Key.Backspace));
        Assert.Equal("Miga ñ", text);
        h.Frame(Ui, f => f.Tap(Key.Home));
        h.Frame(Ui, f => f.Type("¡"));
        Assert.Equal("¡Miga ñ", text);
        h.Frame(Ui, f => f.Tap(Key.End).Type("!!!!!!!!!"));
        Assert.Equal(12, text.Length); // max length holds

        // focus survives frames without input, and a click on empty space keeps it
        h.Frame(Ui);
        h.Frame(Ui, f => f.MoveMouse(700, 500).Click());
        Assert.True(h.Gui.HasKeyboardFocus);
        var list = h.Frame(Ui);
        Assert.Contains(list.Of(DrawCommandKind.Rect), r => r.Rect.Width < 4 && r.Rect.Height > 10); // the caret
        h.Gui.ClearFocus();
        h.Frame(Ui, f => f.Type("x"));
        Assert.Equal(12, text.Length);
    }

    [Fact]
    public void SliderFollowsPressAndDragAndToggleFlips()
    {
        var h = new GuiHarness();
        float v = 0;
        bool on = false;
        var track = new GuiRect(100, 100, 224, 24); // thumb 24 wide: 200 units of travel
        void Ui(GuiSystem g)
        {
            v = g.HorizontalSlider(track, v, 0, 10);
            on = g.Toggle(new GuiRect(100, 200, 80, 30), on, "Música");
        }
        h.Frame(Ui, f => f.MoveMouse(212, 110).Press());
        Assert.Equal(5, v, 3);
        h.Frame(Ui, f => f.MoveMouse(400, 110)); // dragged past the end
        Assert.Equal(10, v, 3);
        h.Frame(Ui, f => f.Release());
        h.Frame(Ui, f => f.MoveMouse(0, 110)); // moving after release changes nothing
        Assert.Equal(10, v, 3);
        h.Frame(Ui, f => f.MoveMouse(120, 210).Click());
        Assert.True(on);
        h.Frame(Ui, f => f.Click());
        Assert.False(on);
    }

    [Fact]
    public void DisabledControlsDrawButNeverClick()
    {
        var h = new GuiHarness();
        int clicks = 0;
        var list = h.Frame(g => { g.Enabled = false; if (g.Button(ButtonRect, "No")) clicks++; }, f => f.MoveMouse(150, 120).Click());
        Assert.Equal(0, clicks);
        var bg = Assert.Single(list.Of(DrawCommandKind.Rect));
        Assert.Equal(0.5f, bg.Color.A, 3);
    }

    [Fact]
    public void ButtonStatesPickTheirStyleState()
    {
        var h = new GuiHarness();
        var style = new GuiStyle { Alignment = TextAnchor.MiddleCenter };
        style.Normal.Fill = new Rgba(1, 0, 0);
        style.Hover.Fill = new Rgba(0, 1, 0);
        style.Active.Fill = new Rgba(0, 0, 1);
        Rgba Drawn(DrawList l) => l.Of(DrawCommandKind.Rect).Single().Color;
        void Ui(GuiSystem g) => g.Button(ButtonRect, "B", style);
        Assert.Equal(new Rgba(1, 0, 0), Drawn(h.Frame(Ui, f => f.MoveMouse(0, 0))));
        Assert.Equal(new Rgba(0, 1, 0), Drawn(h.Frame(Ui, f => f.MoveMouse(150, 120))));
        Assert.Equal(new Rgba(0, 0, 1), Drawn(h.Frame(Ui, f => f.Press())));
    }

    [Fact]
    public void NineSliceBackgroundsAndTexCoordsAreRecorded()
    {
        var h = new GuiHarness();
        var tex = new GuiTexture(48, 48);
        var style = new GuiStyle { Border = RectOffset.All(16) };
        style.Normal.Background = tex;
        var list = h.Frame(g =>
        {
            g.Box(new GuiRect(0, 0, 200, 100), null, style);
            g.DrawTextureWithTexCoords(new GuiRect(0, 0, 10, 10), tex, new GuiRect(0, 0, 0.5f, 0.25f));
            g.DrawTexture(new GuiRect(0, 0, 100, 50), tex, ScaleMode.ScaleToFit);
        });
        var nine = Assert.Single(list.Of(DrawCommandKind.NineSlice));
        Assert.Equal(RectOffset.All(16), nine.Border);
        var images = list.Of(DrawCommandKind.Image);
        Assert.Equal(new GuiRect(0, 0.75f, 0.5f, 0.25f), images[0].Uv); // bottom-left origin turned into top-left
        Assert.Equal(new GuiRect(25, 0, 50, 50), images[1].Rect); // a square fitted into 100 × 50
    }
    [Fact]
    public void APasswordFieldEditsLikeATextFieldAndDrawsOnlyTheMask()
    {
        var h = new GuiHarness();
        string pin = "";
        var field = new GuiRect(20, 20, 300, 36);
        void Ui(GuiSystem g) => pin = g.PasswordField(field, pin, '•', maxLength: 4);

        h.Frame(Ui, f => f.MoveMouse(100, 38).Click());
        h.Frame(Ui, f => f.Type("12345"));
        Assert.Equal("1234", pin);
        h.Frame(Ui, f => f.Tap(Key.Backspace));
        var list = h.Frame(Ui);
        Assert.Equal("123", pin);
        Assert.Equal("•••", list.AllText());
    }

    [Fact]
    public void ControlNamesFollowTheirControlsAndNameTheFocusedOne()
    {
        var h = new GuiHarness();
        string a = "", b = "";
        string focused = "unset";
        bool nameB = true;
        void Ui(GuiSystem g)
        {
            g.SetNextControlName("first");
            a = g.TextField(new GuiRect(20, 20, 200, 36), a);
            if (nameB) g.SetNextControlName("second");
            b = g.TextField(new GuiRect(20, 80, 200, 36), b);
            // a name set and not used by a control does not carry over to the next event
            g.SetNextControlName("left over");
            focused = g.GetNameOfFocusedControl();
        }
        h.Frame(Ui);
        Assert.Equal("", focused);
        h.Frame(Ui, f => f.MoveMouse(50, 100).Click());
        h.Frame(Ui);
        Assert.Equal("second", focused);
        h.Frame(Ui, f => f.MoveMouse(50, 40).Click());
        h.Frame(Ui);
        Assert.Equal("first", focused);
        // typing into the first field: the caret is its own, whatever the field after it holds
        h.Frame(Ui, f => f.Type("abc"));
        Assert.Equal(("abc", ""), (a, b));
        // a control drawn without its name has none
        h.Frame(Ui, f => f.MoveMouse(50, 100).Click());
        nameB = false;
        h.Frame(Ui);
        Assert.Equal("", focused);
        h.Gui.ClearFocus();
        h.Frame(Ui);
        Assert.Equal("", focused);
    }
}
