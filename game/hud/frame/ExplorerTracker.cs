using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The explorer tracker at the right: the cats on expeditions, each with its trip's bar and time left.</summary>
public sealed class ExplorerTracker : HudPanel
{
    public const int MaxExplorers = 4;

    internal ExplorerTracker() { }

    /// <summary>The height the tracker took this GUI event, + 8 (0 when none); the panels at the right start below it.</summary>
    public float Height => height;

    private readonly List<CatInstance> explorers = [];
    private readonly Hud.LabelTexts trackerTimes = new(), trackerTips = new();
    private float height;
    static readonly Rgba ReturnBlue = new(0.48f, 0.72f, 0.9f, 1);

    /// <summary>Where an expedition stands: its share e of the trip and its leg.</summary>
    public enum TripLeg { Outbound, AtDestination, Back }

    /// <summary>The share of an expedition done at a game time (0..1) and the leg it is on.</summary>
    public static (float e, TripLeg leg) Trip(ExpeditionState x, double gameHours)
    {
        double duration = Math.Max(0.01, x.endsAt - x.startedAt);
        float e = (float)Math.Clamp((gameHours - x.startedAt) / duration, 0, 1);
        if (double.IsNaN(e)) e = 0;
        var leg = e > 0.55f ? TripLeg.Back : e >= 0.45f ? TripLeg.AtDestination : TripLeg.Outbound;
        return (e, leg);
    }

    /// <summary>How full the tracker's bar is: the way out fills by the destination (and stays full there), the way back from empty.</summary>
    public static float TripFill(float e) => e > 0.55f ? Hud.Clamp01((e - 0.55f) / 0.45f) : Hud.Clamp01(e / 0.45f);

    /// <summary>The time an expedition has left: "h:mm" from an hour up, else "0:mm".</summary>
    public static string TripTime(double hoursLeft)
    {
        double t = double.IsFinite(hoursLeft) ? Math.Max(0, hoursLeft) : 0;
        if (t >= 1)
        {
            long h = (long)Math.Min(t, 1e12);
            return HudNumbers.FormatWhole(h) + ":" + HudNumbers.TwoDigits((int)Math.Clamp((t - h) * 60, 0, 59));
        }
        return "0:" + HudNumbers.TwoDigits((int)Math.Clamp(t * 60, 0, 59));
    }

    /// <summary>The cats on expeditions at the right, earliest home first (four at most); keeps the height it took + 8, 0 when none.</summary>
    internal void Draw() => height = DrawRows();

    private float DrawRows()
    {
        var hud = Hud;
        hud.Probe("ExplorerTracker");
        if (GuiSystem.Current is not { } gui || hud.WindowOpen) return 0;
        var s = Game.State;
        explorers.Clear();
        foreach (var c in s.cats)
        {
            if (c.expedition is not { } x || c.id is null) continue;
            int at = explorers.Count;
            while (at > 0 && explorers[at - 1].expedition!.endsAt > x.endsAt) at--;
            explorers.Insert(at, c);
        }
        if (explorers.Count > MaxExplorers) explorers.RemoveRange(MaxExplorers, explorers.Count - MaxExplorers);
        int n = explorers.Count;
        if (n == 0) return 0;
        hud.Styles();
        var panel = hud.Panel(new GuiRect(hud.vw - 310, 70, 300, n * 64 + 12));
        hud.Space.Take(FreeSpace.Rank.Panel, "tracker", panel);
        for (int i = 0; i < n; i++)
        {
            var c = explorers[i];
            var x = c.expedition!;
            float ri = panel.Y + 6 + 64 * i;
            var (e, leg) = Trip(x, s.gameHours);
            bool back = leg == TripLeg.Back;
            hud.DrawIcon(new GuiRect(panel.X + 8, ri + 4, 34, 34), "map");
            hud.DrawIcon(new GuiRect(panel.X + 46, ri + 2, 26, 26), back ? "flag" : "house");
            hud.DrawIcon(new GuiRect(panel.X + 198, ri + 2, 26, 26), back ? "house" : "flag");
            float fill = TripFill(e);
            hud.PaperBar(new GuiRect(panel.X + 50, ri + 34, 170, 12), fill, back ? ReturnBlue : Hud.Good);
            hud.DrawIcon(new GuiRect(panel.X + 58 + 130 * fill, ri + 4, 26, 26), back ? "sack" : "cat");
            double left = Math.Max(0, x.endsAt - s.gameHours);
            long minutes = (long)Math.Min(left * 60, 1e15);
            if (!trackerTimes.TryGet(c.id!, minutes, 0, null, out var time)) time = trackerTimes.Put(c.id!, minutes, 0, null, TripTime(left));
            // bold 19 rather than the small number, which reads at 10 pixels on a 720-line screen
            gui.Label(new GuiRect(panel.X + 228, ri + 10, 70, 30), time, hud.KitLabel(19, hud.BoldFont, TextAnchor.MiddleLeft, true, false));
            var row = new GuiRect(panel.X, ri, panel.Width, 64);
            if (!hud.Hovered(row)) continue;
            var name = Collection.DisplayName(Game.Rules, c);
            long tenths = HudNumbers.Tenths(left);
            if (!trackerTips.TryGet(c.id!, x.level * 4L + (int)leg, tenths, name, out var text))
                text = trackerTips.Put(c.id!, x.level * 4L + (int)leg, tenths, name, name + ": expedición de nivel " + HudNumbers.FormatWhole(x.level)
                    + (leg switch { TripLeg.Back => ", vuelve con el botín", TripLeg.AtDestination => ", buscando en el destino", _ => ", de camino al destino" })
                    + " · " + HudNumbers.OneDecimal(tenths) + " h");
            hud.tip = text;
        }
        return panel.Height + 8;
    }
}
