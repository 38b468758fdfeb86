using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The needs bubble: over the selected cat, and over the one under the pointer, six bars (hunger, thirst, energy,
/// hygiene, fun, mood) with a coloured disc and icon each and the percentage as the tooltip. It follows the crowd's
/// agent of the cat, so it shows nothing for a cat the crowd does not have.
/// </summary>
public sealed class NeedsBubble : HudPanel
{
    /// <summary>Per cat: the tooltips as last shown (percent −1: nothing shown yet).</summary>
    internal sealed class Tips
    {
        public readonly int[] percent = [-1, -1, -1, -1, -1, -1];
        public readonly string?[] text = new string?[6];
    }

    public const float Width = 276, Height = 268.8f;

    // the tooltip cache per cat, and the shown cat's need values
    private readonly Dictionary<string, Tips> tips = new(StringComparer.Ordinal);
    private readonly double[] values = new double[6];

    internal NeedsBubble() { }

    /// <summary>The tooltips last shown for a cat (tests read them).</summary>
    internal Tips TipsOf(string catId) => tips[catId];

    static readonly Rgba NeedTrack = new(0.25f, 0.18f, 0.22f, 0.35f);
    static readonly Rgba NeedGreen = Hud.Hex("#6cc04a"), NeedYellow = Hud.Hex("#e8b830"), NeedRed = Hud.Hex("#d9503a");

    /// <summary>The bubble of the selected cat, then that of the hovered one when it is another cat.</summary>
    internal void Draw(Camera camera, float right)
    {
        if (Game.Selection is not { } ix) return;
        if (ix.SelectedCatId is { } selected) NeedsBubbleOf(camera, selected, right);
        if (ix.HoverCatId is { } hovered && !string.Equals(hovered, ix.SelectedCatId, StringComparison.Ordinal))
            NeedsBubbleOf(camera, hovered, right);
    }

    /// <summary>A need's level 0..1 for the bubble's row (hunger, thirst, energy, hygiene, fun, mood).</summary>
    public double NeedValue(CatInstance c, int row) => row switch
    {
        0 => Wellbeing.Hunger(Game.Rules, Game.State, c),
        1 => Wellbeing.Thirst(Game.Rules, Game.State, c),
        2 => Wellbeing.Energy(Game.Rules, Game.State, c),
        3 => c.hygiene,
        4 => c.fun,
        _ => Wellbeing.Mood(Game.Rules, Game.State, c),
    };

    /// <summary>
    /// One cat's bubble, above its agent's head: nothing for a cat not in the house state, without an agent or an
    /// active agent object, away on a trip, behind the camera, too near the top or under a panel.
    /// </summary>
    private void NeedsBubbleOf(Camera camera, string catId, float right)
    {
        if (GuiSystem.Current is not { } gui) return;
        var hud = Hud;
        CatInstance? cat = null;
        foreach (var c in Game.State.cats)
            if (string.Equals(c.id, catId, StringComparison.Ordinal)) { cat = c; break; }
        if (cat?.id is null || cat.moduleId is null || Game.Crowd is not { } crowd || crowd.Get(catId) is null) return;
        if (crowd.CatObject(catId) is not { } node || !Node.Alive(node) || !node.ActiveInHierarchy) return;
        var head = node.Position + new Vector3(0, 1.15f, 0);
        if (!hud.WorldToCanvas(camera, head, out var p)) return;
        bool selected = string.Equals(Game.Selection?.SelectedCatId, catId, StringComparison.Ordinal);
        int index = selected ? 0 : 1;
        float x = p.X - Width / 2, y = p.Y - 2 - 254 - 14.8f;
        if (x + Width > right || y < 70)
        {
            hud.Space.Drop(Owner, index);
            return;
        }
        // the cat it speaks of stays in sight: nothing of a lower rank covers it
        if (Hud.WorldToCanvas(camera, node.Position, out var feet))
        {
            float tall = MathF.Max(16, feet.Y - p.Y);
            hud.Space.Take(FreeSpace.Rank.Needs, "cat", new GuiRect(p.X - tall * 0.6f, p.Y, tall * 1.2f, tall), index);
        }
        // off whatever outranks it (the panels, the tutorial card, the guide): the nearest free place with the tail
        // still reaching the cat and the bubble above it, else not at all
        ReadOnlySpan<GuiRect> at = [new GuiRect(x, y, Width, Height)];
        var area = new GuiRect(4, 70, right - 4, hud.vh - 74);
        if (hud.Space.Place(FreeSpace.Rank.Needs, Owner, at, area, index, Width / 2 - 24) is not { } placed
            || placed.X > p.X - 24 || placed.XMax < p.X + 24 || placed.YMax > p.Y + 2)
        {
            hud.Space.Drop(Owner, index);
            return;
        }
        (x, y) = (placed.X, placed.Y);
        for (int i = 0; i < 6; i++) values[i] = NeedValue(cat, i);
        if (!this.tips.TryGetValue(cat.id, out var tips)) this.tips[cat.id] = tips = new Tips();

        var panel = new GuiRect(x, y, Width, Height);
        if (!StatusFrame(panel) && !hud.KitFrame(new GuiRect(x, y, Width, 254), "ui_tooltip"))
        {
            gui.Box(new GuiRect(x, y, Width, 254), null, hud.paperCard);
            Hud.BubbleTail(new GuiRect(x, y, Width, 254), new Vector2(p.X, p.Y));
        }
        for (int i = 0; i < 6; i++)
        {
            float yi = y + 15 + 38 * i;
            var disc = new GuiRect(x + 15, yi, 36, 36);
            hud.RoundDisc(disc, Hud.NeedAccents[i], false, false, true);
            hud.DrawIcon(new GuiRect(x + 18, yi + 3, 30, 30), Hud.NeedIcons[i]);
            var bar = new GuiRect(x + 59, yi + 8, 202, 20);
            float v = Hud.Clamp01(float.IsNaN((float)values[i]) ? 0 : (float)values[i]);
            NeedBar(bar, v);
            int percent = HudNumbers.WholePercent(v);
            if (percent != tips.percent[i] || tips.text[i] is null)
            {
                tips.percent[i] = percent;
                tips.text[i] = Hud.NeedNames[i] + " " + HudNumbers.FormatWhole(percent) + " %";
            }
            if (hud.Hovered(disc) || hud.Hovered(bar)) hud.tip = tips.text[i];
            if (i == 0 && selected) hud.Anchor("cat.hunger", bar);
        }
        hud.Panels.Get<WorldLabels>().Reserve(panel);
        if (selected) hud.Anchor("cat.status", panel);
    }

    const string Owner = "needs bubble";

    /// <summary>
    /// The status panel picture over a rect, its borders at most 0.4 of their texels and the tail at the bottom's
    /// middle never stretched; false without the picture.
    /// </summary>
    public bool StatusFrame(GuiRect r)
    {
        if (Hud.Kit("ui_status_panel") is not { } tex) return false;
        if (GuiSystem.Current is not { IsRepaint: true }) return true;
        float W = tex.Width, H = tex.Height;
        float k = MathF.Min(0.4f, MathF.Min(r.Width / 230, r.Height / 180));
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        Span<float> xs = [x, x + 74 * k, x + w - 74 * k, x + w];
        Span<float> us = [0, 74, W - 74, W];
        Span<float> ys = [y, y + 74 * k, y + h - 104 * k];
        Span<float> vs = [0, 74, H - 104];
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                Hud.Slice(tex, xs[col], xs[col + 1], ys[row], ys[row + 1], us[col], us[col + 1], vs[row], vs[row + 1], col < 2, true);
        Span<float> bx = [x, x + 74 * k, x + w / 2 - 40 * k, x + w / 2 + 40 * k, x + w - 74 * k, x + w];
        Span<float> bu = [0, 74, W / 2 - 40, W / 2 + 40, W - 74, W];
        for (int col = 0; col < 5; col++)
            Hud.Slice(tex, bx[col], bx[col + 1], y + h - 104 * k, y + h, bu[col], bu[col + 1], H - 104, H, col < 4, false);
        return true;
    }

    /// <summary>A need's level bar: green above 0.6, yellow above 0.3, else red; at 0.02 or less the track alone.</summary>
    public void NeedBar(GuiRect r, float v)
    {
        string piece = NeedPiece(v);
        if (Hud.KitFrame(r, "ui_status_track"))
        {
            if (v > 0.02f) Hud.KitFrame(new GuiRect(r.X, r.Y, MathF.Max(r.Height, r.Width * v), r.Height), piece);
            return;
        }
        if (GuiSystem.Current is not { IsRepaint: true }) return;
        float radius = r.Height / 2;
        Hud.Flat(r, NeedTrack, radius);
        if (v > 0.02f)
            Hud.Flat(new GuiRect(r.X, r.Y, MathF.Max(r.Height, r.Width * v), r.Height), NeedColour(v), radius);
        Hud.Flat(r, Rgba.Clear, radius, Hud.Ink.WithAlpha(0.55f), 1.5f);
    }

    /// <summary>The kit piece of a level: "ui_status_green" above 0.6, "ui_status_yellow" above 0.3, else "ui_status_red".</summary>
    public static string NeedPiece(float v) => v > 0.6f ? "ui_status_green" : v > 0.3f ? "ui_status_yellow" : "ui_status_red";

    /// <summary>The paper colour of a level, by the same thresholds.</summary>
    public static Rgba NeedColour(float v) => v > 0.6f ? NeedGreen : v > 0.3f ? NeedYellow : NeedRed;
}
