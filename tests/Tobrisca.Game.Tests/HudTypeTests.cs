using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The windows' one type scale: how a text is set in its box, and what the feature windows draw with it (sizes, boxes, no allocation).</summary>
public class HudTypeTests
{
    // ---------------------------------------------------------------- setting a text in a box

    static OverlayKit Kit() => new(paper: false);

    [Theory]
    // fits at once: the role's size, one line
    [InlineData("Cuerda", 200, 40, HudType.Caption, false)]
    // too wide for one line, a box tall enough for two: two lines, no smaller than the floor
    [InlineData("Pescado a la parrilla", 110, 60, -1, true)]
    // too wide and too low for two lines: one line, smaller, or cut at the floor
    [InlineData("Pescado a la parrilla", 110, 30, -1, false)]
    // one long word is never broken over two lines, however tall the box
    [InlineData("Supercalifragilístico", 90, 200, -1, false)]
    public void ATextTakesItsRoleSizeElseTwoLinesElseASmallerSizeNeverBelowTheFloor(string text, float width, float height, float size, bool wrap)
    {
        using var kit = Kit();
        var hud = kit.Hud;
        var (got, wrapped, shown) = HudType.Set(hud, text, hud.BodyFont, HudType.Caption, width, height);
        Assert.Equal(wrap, wrapped);
        Assert.InRange(got, HudType.Floor, HudType.Caption);
        if (size > 0) Assert.Equal(size, got);
        if (wrapped)
        {
            Assert.Equal(text, shown);
            Assert.True(hud.WrapLabel(got, hud.BodyFont).CalcHeight(text, width) <= height, "two lines fit the box");
        }
        else Assert.True(Hud.TextWidth(shown, hud.KitLabel(got, hud.BodyFont)) <= width, shown + " fits its line");
    }

    // ---------------------------------------------------------------- the feature windows

    /// <summary>A house with something in every list: cookies, a full bag, orders, friends and food in the feeders.</summary>
    internal static GameState Busy()
    {
        var r = HouseRig.Rules;
        var s = LocalBackend.NewGame(r, new SystemRandom(1));
        s.cookies = 20000;
        foreach (var c in r.consumables) s.inventory[c.id!] = 12;
        foreach (var m in r.materials) s.inventory[m.id!] = 9;
        s.inventory[Bag.ToolKey(Profession.Cook, 1)] = 1;
        s.friends.Clear();
        string[] names = ["Lola", "Bruno", "Maximiliano", "Carmen"];
        for (int i = 0; i < names.Length; i++)
            s.friends.Add(new FriendState { id = "f" + (i + 1), name = names[i], level = 3 + i, joinedDaysAgo = 40 });
        return s;
    }

    public static TheoryData<string> Windows => ["shop 0", "shop 1", "shop 2", "shop 3", "shop 4", "bag", "bag tool", "orders", "pantry", "market 0", "market 1", "market 2", "friends",
        "station kitchen", "station builder_bench", "station worker_desk", "breeding", "sabotage"];

    /// <summary>A kit-look interface over a busy house with one of the windows open (a station's panel for "station …").</summary>
    static (OverlayKit kit, bool station) Opened(string which, float uiScale = 1)
    {
        var parts = which.Split(' ');
        var state = Busy();
        ItemInstance? station = null;
        if (parts[0] == "station") station = HouseRig.Put(state, HouseRig.Add(state, "small", 1, 0), parts[1], 0, 0);
        var kit = new OverlayKit(state, paper: false, before: g => g.Settings.UiScale = uiScale);
        var hud = kit.Hud;
        Assert.True(hud.HasKit);
        hud.DemoFoodBar(false);
        int tab = parts.Length > 1 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int t) ? t : 0;
        switch (parts[0])
        {
            case "shop": hud.DemoShop(tab); break;
            case "bag" when parts.Length > 1: hud.DemoBag(2, Bag.ToolKey(Profession.Cook, 1)); break;
            case "bag": hud.DemoBag(-1, null); break;
            case "orders": hud.Open(HudWindow.Orders); break;
            case "pantry": hud.Open(HudWindow.Pantry); break;
            case "market": hud.DemoMarket(tab); break;
            case "friends": hud.Open(HudWindow.Friends); break;
            case "station": kit.Interaction.SelectStation(station!.id); break;
            case "breeding": hud.OpenBreeding(state.cats[0].id); break;
            case "sabotage":
                Assert.True(kit.Game.Backend.StartSabotage(state.friends[0].id!).ok);
                hud.Open(HudWindow.Sabotage);
                break;
        }
        kit.Steps(2);
        return (kit, station is not null);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void ASteadyPassOfAWindowOnTheTypeScaleAllocatesNothing(string which)
    {
        var (kit, _) = Opened(which);
        using (kit)
        {
            var script = new ScriptedInput { ScreenWidth = 1920, ScreenHeight = 1080 };
            script.Then(f => f.MoveMouse(960, 500));
            Assert.Equal(0, SteadyFrames.GuiBytes(kit.App.Gui, kit.Hud.DrawGui, script));
        }
    }

    static string Name(object row) => row is object[] cells ? (string)cells[0] : row.ToString()!;

    /// <summary>Every window at the usual interface size and at the largest (a canvas of 1280 × 720).</summary>
    public static TheoryData<string, float> WindowsAtSizes()
    {
        var data = new TheoryData<string, float>();
        foreach (var which in Windows)
            foreach (float size in (float[])[1, 1.5f]) data.Add(Name(which), size);
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAtSizes))]
    public void EveryWordAWindowDrawsIsAtLeastTheFloorAndStaysInsideItsBoxAndTheWindow(string which, float uiScale)
    {
        var (kit, isStation) = Opened(which, uiScale);
        using var _ = kit;
        var hud = kit.Hud;
        string layerName = isStation ? nameof(StationPanel) : nameof(Hud.DrawWindow), anchor = isStation ? "station.panel" : "window";
        kit.Steps(2);
        // the window's own commands: from its layer to the next one (the hot bar, toasts and tooltip come after)
        int from = -1, to = -1;
        hud.LayerProbe = layer =>
        {
            if (GuiSystem.Current is not { IsRepaint: true } g) return;
            if (layer == layerName) (from, to) = (g.DrawList.Count, -1);
            else if (from >= 0 && to < 0) to = g.DrawList.Count;
        };
        kit.Step();
        var window = hud.AnchorRect(anchor) ?? throw new Xunit.Sdk.XunitException("no window drawn for " + which);
        var faces = new HashSet<GuiFont?> { hud.BodyFont, hud.BoldFont, hud.TitleFont };
        var list = kit.App.LastGui;
        int words = 0;
        var problems = new List<string>();
        float k = hud.scale;
        System.Numerics.Vector2 Canvas(System.Numerics.Vector2 at, in DrawCommand c) => System.Numerics.Vector2.Transform(at, c.Transform) / k;
        if (to < 0) to = list.Count;
        Assert.True(from >= 0, "the window's layer ran");
        // the clips in force (scroll views, clipping labels), in canvas units: what they hide is not drawn
        var clips = new Stack<GuiRect>();
        for (int i = from; i < to; i++)
        {
            var c = list[i];
            if (c.Kind == DrawCommandKind.ClipPush)
            {
                clips.Push(new GuiRect(c.Rect.X / k, c.Rect.Y / k, c.Rect.Width / k, c.Rect.Height / k));
                continue;
            }
            if (c.Kind == DrawCommandKind.ClipPop)
            {
                if (clips.Count > 0) clips.Pop();
                continue;
            }
            if (c.Kind != DrawCommandKind.Text) continue;
            var glyphs = list.Glyphs(c);
            if (glyphs.Length == 0 || !faces.Contains(glyphs[0].Font)) continue;
            // glyphs stand in their group's space; the transform takes them to the screen, the scale back to the canvas
            var first = Canvas(glyphs[0].Origin, c);
            // only the window's own texts, and only what shows: what starts inside its rect and its clip
            if (!window.Contains(first) || clips.Count > 0 && !clips.Peek().Contains(first)) continue;
            words++;
            var text = list.TextOf(c);
            float size = glyphs[0].Size;
            if (size < HudType.Floor - 0.01f) problems.Add("\"" + text + "\" at " + size + " " + first);
            // a label that clips to its box pushes that box just before its text: no letter may fall outside it
            if (i > 0 && list[i - 1].Kind == DrawCommandKind.ClipPush)
            {
                var box = clips.Peek();
                foreach (var g in glyphs)
                {
                    var at = Canvas(g.Origin, c);
                    if (at.Y > box.YMax + 1 || at.Y - 0.6f * g.Size < box.Y - 1 || at.X < box.X - 1 || at.X + 0.3f * g.Size > box.XMax + 1)
                    {
                        problems.Add("\"" + text + "\" is cut by its box");
                        break;
                    }
                }
            }
            var last = glyphs[^1];
            var end = Canvas(last.Origin, c);
            // past the window's edge and not hidden by a clip inside it
            bool hidden = clips.Count > 0 && (end.X + 0.4f * last.Size > clips.Peek().XMax || end.Y > clips.Peek().YMax);
            if ((end.X + 0.4f * last.Size > window.XMax || end.Y > window.YMax) && !hidden)
                problems.Add("\"" + text + "\" runs out of the window");
        }
        Assert.True(words > 0, "the window drew no text");
        Assert.True(problems.Count == 0, which + " at " + uiScale + ": " + string.Join("; ", problems));
    }

}

/// <summary>Friends' avatars: the head of their cat's rendered album card, as the cat portraits are.</summary>
public class HudFriendAvatarTests
{
    [Fact]
    public void EveryFriendsCardAndNewsLineShowsTheRenderedCardHeadOfItsCat()
    {
        var s = HudTypeTests.Busy();
        using var kit = new OverlayKit(s, paper: false, before: g =>
        {
            // a stand-in for the pack stage's studio: every card has a picture
            var album = AlbumArt.BuiltIn(HouseRig.Rules.cats.Select(c => c.number));
            album.Painter = n => new RenderTarget(16, 16, "card " + n);
            g.Assets.Register("Album/AlbumArt", album);
        });
        var hud = kit.Hud;
        hud.Open(HudWindow.Friends);
        kit.Steps(8);
        var portraits = hud.Panels.Get<Portraits>();
        var heads = s.friends.Select(f => portraits.CardFace(portraits.FriendCat(f.name)!.number)).ToList();
        Assert.All(heads, Assert.NotNull);
        kit.Step();
        int faces = 0;
        foreach (var c in kit.App.LastGui.Commands)
            if (c.Kind == DrawCommandKind.Image && heads.Contains(c.Texture)) faces++;
        // one on each card, and one on each news line of a friend
        Assert.True(faces >= s.friends.Count, "card heads drawn: " + faces);
    }
}
