using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Hand cooking: the first dish queued at a kitchen finished at once through three steps, the ingredients into the
/// pot one by one, three turns of stirring over the pot, then serving. Only serving changes the game; it draws its
/// own frame.
/// </summary>
public sealed class CookingWindow : FeatureWindow
{
    public override HudWindow Id => HudWindow.Cooking;
    public override string? Title => null;
    public override WindowFrameKind FrameKind => WindowFrameKind.Own;

    public string? station;
    /// <summary>0 add the ingredients, 1 stir, 2 serve.</summary>
    public int step;
    /// <summary>One entry per unit of the recipe's ingredients.</summary>
    public readonly List<string> units = [];
    public readonly HashSet<int> added = [];
    public float turns, lastAngle;
    public bool stirring;

    static readonly Rgba PotBrown = new(0.55f, 0.42f, 0.3f, 1), StirAmber = new(0.95f, 0.7f, 0.3f, 1);
    static readonly Rgba PotDark = new(0.36f, 0.26f, 0.2f, 1), Broth = new(0.93f, 0.66f, 0.36f, 1), SpoonWood = new(0.86f, 0.66f, 0.42f, 1);
    static readonly string[] Steps = ["1. Echa los ingredientes", "2. Remueve (3 vueltas)", "3. Emplata"];
    static readonly string[][] StepLines = MakeStepLines();

    // the step line for each current step, marked up once
    static string[][] MakeStepLines()
    {
        var lines = new string[3][];
        for (int c = 0; c < 3; c++)
        {
            lines[c] = new string[3];
            for (int i = 0; i < 3; i++) lines[c][i] = i == c ? "<b>" + Steps[i] + "</b>" : "<color=#8a7f86>" + Steps[i] + "</color>";
        }
        return lines;
    }

    /// <summary>The angle of an offset in degrees, in canvas coordinates (y grows downwards).</summary>
    public static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 57.29578f;

    /// <summary>The turns a stroke from one angle to the next adds: the shortest way round between them, either direction.</summary>
    public static float StirTurns(float from, float to)
    {
        float d = to - from;
        d -= MathF.Floor(d / 360) * 360;
        d = Math.Clamp(d, 0, 360);
        return d > 180 ? MathF.Abs(d - 360) / 360 : d / 360;
    }

    /// <summary>Starts hand cooking at a station, or toasts why it cannot.</summary>
    public void Open(string stationId)
    {
        var hud = Hud;
        var rules = hud.R;
        PlotLogic.FindItemModule(hud.S, stationId, out var item);
        var check = Crafting.CanCookByHand(rules, hud.S, item);
        if (!check.ok || item is null)
        {
            hud.Toast(check.reason);
            return;
        }
        // a job whose recipe left the rules cannot be cooked: the backend's own words
        if (rules.Recipe(item.queue[0].recipe) is not { } recipe)
        {
            hud.Toast(NoRecipe);
            if (hud.Window == HudWindow.Cooking) hud.Close();
            return;
        }
        station = stationId;
        step = 0;
        units.Clear();
        added.Clear();
        turns = 0;
        stirring = false;
        foreach (var (key, qty) in recipe.inputs)
            for (int i = 0; i < qty; i++) units.Add(key);
        hud.Open(HudWindow.Cooking);
    }

    public const string NoRecipe = "Esa receta ya no existe";

    /// <summary>Finishes the dish through the backend, toasts its answer and closes.</summary>
    public void Serve()
    {
        var hud = Hud;
        if (station is not null) hud.Toast(Game.Backend.CookByHand(station).message);
        hud.Close();
    }

    /// <summary>Demo runner: one step of the game (every ingredient in, one turn stirred, or serving).</summary>
    internal void DemoStep()
    {
        if (Hud.Window != HudWindow.Cooking) return;
        switch (step)
        {
            case 0:
                for (int i = 0; i < units.Count; i++) added.Add(i);
                step = 1;
                break;
            case 1:
                turns += 1;
                if (turns >= Hud.CookTurnsNeeded) step = 2;
                break;
            default:
                Serve();
                break;
        }
    }

    readonly Dictionary<string, string> titles = new(StringComparer.Ordinal);
    readonly Dictionary<(int, int), string> potCounts = [];
    readonly Dictionary<int, string> stirTexts = [];

    public override void Draw(GuiSystem gui, GuiRect content)
    {
        var hud = Hud;
        var rules = hud.R;
        PlotLogic.FindItemModule(hud.S, station, out var item);
        if (item is null || item.queue.Count == 0)
        {
            hud.Close();
            return;
        }
        var recipe = rules.Recipe(item.queue[0].recipe);
        if (recipe is null)
        {
            hud.Toast(NoRecipe);
            hud.Close();
            return;
        }
        hud.Styles();
        var panel = hud.WindowPanel(new GuiRect(hud.vw / 2 - 420, 120, 840, 600));
        hud.Space.Take(FreeSpace.Rank.Window, "window", panel, backdrop: true);
        hud.Anchor("cooking", panel);
        float px = panel.X, py = panel.Y, pw = panel.Width, bottom = panel.YMax;
        string name = recipe.name ?? "";
        if (!titles.TryGetValue(name, out var title)) titles[name] = title = "Cocinar a mano: " + name;
        HudType.Label(hud, new GuiRect(px + 16, py + 34, pw - 80, 48), title, TextRole.Title);
        if (hud.CloseButton(new GuiRect(px + pw - 48, py + 38, 34, 34), "Cerrar (Esc)"))
        {
            hud.Close();
            return;
        }
        for (int i = 0; i < 3; i++) gui.Label(new GuiRect(px + 16 + 270 * i, py + 84, 260, 30), StepLines[Math.Clamp(step, 0, 2)][i], HudType.Sized(hud.rich!, TextRole.Caption));

        // the pot
        float potx = px + pw / 2 - 140, poty = py + 160;
        var pot = new GuiRect(potx, poty, 280, 280);
        Pot(gui, pot);
        string potText = step switch
        {
            0 => PotCount(added.Count, units.Count),
            1 => StirText(),
            _ => "¡Listo para servir!",
        };
        // under the pot, where it hides neither the broth nor the spoon
        gui.Label(new GuiRect(potx - 60, poty + 280, 400, 40), potText, HudType.Style(hud, TextRole.Heading, TextAnchor.MiddleCenter));

        if (step == 0)
        {
            float bx = px + 24, by = bottom - 110;
            for (int i = 0; i < units.Count; i++)
            {
                if (i > 0)
                {
                    bx += 158;
                    if (bx > px + pw - 160)
                    {
                        bx = px + 24;
                        by += 46;
                    }
                }
                bool done = added.Contains(i);
                if (hud.KitButton(new GuiRect(bx, by, 150, 40), Hud.ItemIconId(units[i]), Bag.Name(rules, units[i]), null, !done)) added.Add(i);
            }
            if (added.Count >= units.Count) step = 1;
        }
        else if (step == 1)
        {
            gui.Label(new GuiRect(px + 24, bottom - 80, pw - 48, 26), "Mantén el botón y mueve el ratón en círculos sobre la olla.", HudType.Style(hud, TextRole.Body));
            Stir(gui.Event, pot, hud.HudMouse);
            var bar = new GuiRect(px + 24, bottom - 46, pw - 48, 18);
            Hud.MockBox(bar, Hud.WellCream, Hud.Ink, 1.5f, 9);
            float share = Hud.Clamp01(turns / Hud.CookTurnsNeeded);
            if (share > 0) Hud.MockBox(new GuiRect(bar.X, bar.Y, bar.Width * share, 18), StirAmber, null, 0, 9);
            if (turns >= Hud.CookTurnsNeeded) step = 2;
        }
        else if (hud.KitButton(new GuiRect(px + pw / 2 - 120, bottom - 90, 240, 50), "pot", "Servir", null, !hud.Visiting, "ui_button_primary"))
            Serve();
    }

    /// <summary>The stirring: a press inside the pot starts it, a release ends it, each drag meanwhile adds the angle moved about the centre.</summary>
    public void Stir(GuiEvent e, GuiRect pot, Vector2 pointer)
    {
        var centre = pot.Center;
        switch (e.Type)
        {
            case EventType.MouseDown when pot.Contains(pointer):
                stirring = true;
                lastAngle = Angle(pointer - centre);
                e.Use();
                break;
            case EventType.MouseUp:
                stirring = false;
                break;
            case EventType.MouseDrag when stirring:
                float a = Angle(pointer - centre);
                turns += StirTurns(lastAngle, a);
                lastAngle = a;
                e.Use();
                break;
        }
    }

    string PotCount(int done, int all)
    {
        if (!potCounts.TryGetValue((done, all), out var s)) potCounts[(done, all)] = s = string.Format(Hud.StationSpanish, "Olla: {0}/{1}", done, all);
        return s;
    }

    string StirText()
    {
        int tenths = (int)MathF.Round(MathF.Min(turns, Hud.CookTurnsNeeded) * 10);
        if (!stirTexts.TryGetValue(tenths, out var s))
            stirTexts[tenths] = s = string.Format(Hud.StationSpanish, "Removiendo {0:0.0}/{1:0}", tenths / 10.0, Hud.CookTurnsNeeded);
        return s;
    }

    // a copper pot seen from above: two handles, the rim, the broth with bubbles and the ingredients
    // floating in it, the wooden spoon while stirring
    void Pot(GuiSystem gui, GuiRect r)
    {
        if (!gui.IsRepaint) return;
        var hud = Hud;
        Hud.MockBox(r, Hud.CardCream, Hud.DividerTan, 2, 24);
        var c = r.Center;
        var rim = Hud.Inset(r, 26);
        float rad = rim.Width / 2;
        // the handles stick out left and right under the rim
        Hud.MockBox(new GuiRect(rim.X - 18, c.Y - 15, 46, 30), PotDark, Hud.Ink, 3, 12);
        Hud.MockBox(new GuiRect(rim.XMax - 28, c.Y - 15, 46, 30), PotDark, Hud.Ink, 3, 12);
        Hud.MockBox(rim, PotDark, Hud.Ink, 3, rad);
        var inner = Hud.Inset(rim, 10);
        Hud.MockBox(inner, PotBrown, null, 0, inner.Height / 2);
        var broth = Hud.Inset(rim, 18);
        float full = Hud.Clamp01(added.Count / (float)Math.Max(1, units.Count));
        if (added.Count > 0 || step > 0)
        {
            Hud.MockBox(broth, Broth.WithAlpha(0.55f + 0.45f * full), null, 0, broth.Height / 2);
            // a few bubbles, swelling and bursting in turn
            float t = (float)hud.Now;
            for (int b = 0; b < Bubbles.Length; b++)
            {
                var (bx, by) = Bubbles[b];
                float life = (t * 0.8f + b * 0.37f) % 1f, size = 7 + 11 * life;
                Hud.MockBox(new GuiRect(c.X + bx * broth.Width / 2 - size / 2, c.Y + by * broth.Height / 2 - size / 2, size, size),
                    BubbleTint.WithAlpha(0.35f + 0.55f * (1 - life)), BrothDark.WithAlpha(0.7f * (1 - life)), 1.5f, size / 2);
            }
        }
        // the added ingredients turn round the pot as it is stirred
        int n = 0;
        foreach (int i in added)
        {
            if (i < 0 || i >= units.Count) continue;
            float a = (n * 137.5f + turns * 360) * MathF.PI / 180, d = 34 + 20 * (n % 3);
            hud.DrawIcon(new GuiRect(c.X + MathF.Cos(a) * d - 16, c.Y + MathF.Sin(a) * d - 16, 32, 32), Hud.ItemIconId(units[i]), new Rgba(1, 1, 1, 0.9f));
            n++;
        }
        if (step == 1)
        {
            float a = lastAngle * MathF.PI / 180;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // the handle leans out over the rim from the bowl, a row of overlapping beads of wood
            for (int k = 9; k >= 0; k--)
            {
                var at = c + dir * (66 + 9 * k);
                Hud.MockBox(new GuiRect(at.X - 8, at.Y - 8, 16, 16), k % 3 == 0 ? SpoonGrain : SpoonWood, k == 9 ? Hud.Ink : null, 2, 8);
            }
            var tipAt = c + dir * 56;
            Hud.MockBox(new GuiRect(tipAt.X - 17, tipAt.Y - 13, 34, 26), SpoonWood, Hud.Ink, 2, 13);
        }
    }

    // where the bubbles rise, as fractions of the broth's half size
    static readonly (float X, float Y)[] Bubbles = [(-0.45f, -0.2f), (0.3f, -0.5f), (0.55f, 0.25f), (-0.15f, 0.55f), (0.05f, 0.05f)];
    static readonly Rgba BubbleTint = new(1f, 0.9f, 0.7f, 1), BrothDark = new(0.62f, 0.38f, 0.18f, 1);
    static readonly Rgba SpoonGrain = new(0.7f, 0.5f, 0.3f, 1);
}

// Hand cooking as the interface's facade calls it.
public sealed partial class Hud
{
    CookingWindow Cooking => Windows.Get<CookingWindow>();

    /// <summary>Starts hand cooking at a kitchen, or toasts why it cannot.</summary>
    public void OpenCooking(string stationId) => Cooking.Open(stationId);

    /// <summary>The hand cooking's step: 0 ingredients, 1 stirring, 2 serving.</summary>
    public int CookStep => Cooking.step;

    /// <summary>Finishes the hand-cooked dish through the backend and closes the window.</summary>
    public void Serve() => Cooking.Serve();

    /// <summary>Demo runner: the hand cooking one step on.</summary>
    internal void DemoCook() => Cooking.DemoStep();
}
