/*
 * Draws the investing side of a station's upgrade window and decides what its one button does. On
 * a GUI pass, Investment asks InvestCard for the kept texts, and Fill rebuilds them only when the
 * station, state, version, step or game clock differs from last time. ActionFor turns the rules'
 * checks into a ready Action, which is kept with the texts and later drawn and pressed as it
 * stands. The step, chunk, is shared: the plus and minus buttons change it and the amounts follow
 * on the next pass. No method here writes to the station; a press goes to the backend or the HUD.
 */
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The "Mejora" tab: the station's picture and worker, what the next level gains, the cookie bar filled by shares of
// what is missing, the level's materials against the bag, and one button that invests or, once the bar is full,
// upgrades. Its texts are kept per change of the state and of the step.
public sealed partial class StationUpgradeWindow
{
    /// <summary>What one investment puts in: a share of what is missing, rounded up to a whole cookie, never more than is missing.</summary>
    public static double InvestAmount(double remaining, int chunk)
    {
        // The negated test also sends NaN to zero, which a plain "remaining <= 0" would let
        // through.
        if (!(remaining > 0)) return 0;
        double share = Hud.InvestmentShares[Math.Clamp(chunk, 0, Hud.InvestmentShares.Count - 1)];
        // With 10 missing, a share of 0.25 gives 2.5, rounded up to 3. With 0.4 missing it rounds
        // up to 1 and Min brings it back to 0.4, so the last press fills the bar exactly.
        return Math.Min(remaining, Math.Ceiling(remaining * share));
    }

    /// <summary>The action button for a station and step: its text, amount line, whether it upgrades, whether it is enabled, and its tooltip.</summary>
    public readonly record struct Action(string text, string? amount, bool upgrade, bool enabled, string tooltip, double invest);

    /// <summary>What the action button does for a station now at a step; null at the top level or past the priced levels.</summary>
    public static Action? ActionFor(RulesData rules, GameState s, ItemInstance station, int chunk)
    {
        if (station.level >= StationLevels.Max || StationLevels.Cost(rules, station.level + 1) is not { } cost) return null;
        int target = Math.Min(station.level + 1, StationLevels.Max);
        // A station holding more than the price counts as full, not as negative. Zero, which a
        // level without a cookie price also gives, skips the investing branch and leads to the
        // upgrade.
        double remaining = Math.Max(0, cost.cookies - station.invested);
        if (remaining > 0)
        {
            // The same amount is checked against the rules, shown on the button and carried in the
            // Action for the backend, so the player sends what the text says.
            double amount = InvestAmount(remaining, chunk);
            var check = StationLevels.CanInvest(rules, s, station, amount);
            return new Action("Invertir", Hud.StationNumber(amount), false, check.ok,
                check.ok ? "Invierte " + Hud.StationNumber(amount) + " galletas" : check.reason ?? "", amount);
        }
        // Reached only with the bar full. The null amount in this Action makes the button draw a
        // single line, and its invest of 0 is not read because upgrade is true.
        var up = StationLevels.CanUpgrade(rules, s, station);
        return new Action("¡Mejorar a Nv. " + target.ToString(Hud.StationSpanish) + "!", null, true, up.ok,
            up.ok ? "Consume los materiales y sube un nivel" : up.reason ?? "", 0);
    }

    /// <summary>The tab's texts, rebuilt when the state, the station or the step changes.</summary>
    sealed class InvestTexts
    {
        /// <summary>
        /// This field and the next ones, down to hours, are the key InvestCard compares; the rest
        /// is what Fill derives from them.
        /// </summary>
        public ItemInstance? station;
        public GameState? state;
        public int version = -1, chunk = -1;
        /// <summary>
        /// NaN equals nothing, itself included, so the first call cannot match and has to fill.
        /// </summary>
        public double hours = double.NaN;
        public bool newLook, top, worker;
        public Action? action;
        public StationLevelCost? cost;
        /// <summary>
        /// From 0 to 1, and set only when the next level has a price. Without one it keeps its old
        /// value, which Investment does not read because it returns first.
        /// </summary>
        public float fill;
        public string picture = "", bar = "", caption = "", maxLine = "", catName = "";
        /// <summary>
        /// Stays -1 when no cat is at the station or the rules don't give its number.
        /// </summary>
        public int catNumber = -1;
        /// <summary>
        /// Index 0 is speed, 1 the queue and 2 the cookie tower, the same order as GainIcons,
        /// GainLabels and GainAccents.
        /// </summary>
        public readonly string[] gainNow = new string[3], gainNext = new string[3];
        public readonly string?[] slotText = new string?[3];
        /// <summary>
        /// A null key marks an unused place; slotText and slotEnough mean something only where the
        /// key is set.
        /// </summary>
        public readonly string?[] slotKey = new string?[3];
        public readonly bool[] slotEnough = new bool[3];
    }

    /// <summary>
    /// One instance is overwritten in place, so it holds a single station's texts and a reference
    /// to it changes with the next Fill.
    /// </summary>
    readonly InvestTexts invest = new();
    static readonly string[] GainIcons = ["clock", "queue", "cookie"];
    static readonly string[] GainLabels = ["Velocidad", "Cola de trabajos", "Torre de galletas"];
    static readonly Hud.Accent[] GainAccents = [Hud.Accent.Mint, Hud.Accent.Lilac, Hud.Accent.Butter];

    /// <summary>
    /// Returns the kept texts while the whole key matches, otherwise stores the new key and refills
    /// them.
    /// </summary>
    InvestTexts InvestCard(ItemInstance station, ItemDef def)
    {
        var t = invest;
        int version = Hud.StateVersion;
        // Station and state are compared by reference, so a change made inside them is noticed
        // only through the version or the clock.
        if (ReferenceEquals(t.station, station) && ReferenceEquals(t.state, Hud.S) && t.version == version && t.chunk == chunk && t.hours == Hud.S.gameHours) return t;
        t.hours = Hud.S.gameHours;
        t.station = station;
        t.state = Hud.S;
        t.version = version;
        t.chunk = chunk;
        Fill(t, station, def);
        return t;
    }

    /// <summary>
    /// Works in two parts: what holds at any level comes first, then the price, bar and materials,
    /// which need a next level.
    /// </summary>
    void Fill(InvestTexts t, ItemInstance station, ItemDef def)
    {
        var hud = Hud;
        var rules = hud.R;
        var s = hud.S;
        var es = Hud.StationSpanish;
        // At the top level target equals level, so both gain columns come out the same and newLook
        // is false.
        int level = StationLevels.Clamp(station.level), target = Math.Min(level + 1, StationLevels.Max);
        t.worker = def.profession == Profession.Worker;
        string own = "item_" + def.id;
        // The item's own picture wins; the profession's icon stands in when there is none.
        t.picture = hud.HasIcon(own) ? own : def.profession switch
        {
            Profession.Worker => "cookie",
            Profession.Builder => "hammer",
            Profession.Cook => "pot",
            Profession.Cleaner => "broom",
            _ => "map",
        };
        t.newLook = StationLevels.Look(target) != StationLevels.Look(level);
        var cat = Crafting.CatAt(s, station);
        t.catName = cat is null ? "" : Collection.DisplayName(rules, cat);
        t.catNumber = cat is null ? -1 : rules.Cat(cat.def)?.number ?? -1;
        t.gainNow[0] = "×" + StationLevels.Speed(level).ToString("0.00", es);
        t.gainNext[0] = "×" + StationLevels.Speed(target).ToString("0.00", es);
        t.gainNow[1] = StationLevels.QueueSize(rules, level).ToString(es);
        t.gainNext[1] = StationLevels.QueueSize(rules, target).ToString(es);
        double jar = StationLevels.JarCapacity(rules, s, station);
        t.gainNow[2] = Hud.StationNumber(jar);
        // The capacity grows by a tenth of its base per level, so dividing by the current level's
        // factor and multiplying by the next one's keeps whatever else went into jar. From level 3
        // to 4, a jar of 120 gives 120 × 1.3 / 1.2 = 130. This step and the tower percentage in
        // maxLine have to agree with StationLevels.JarCapacity.
        t.gainNext[2] = Hud.StationNumber(jar * (1 + 0.1 * (target - 1)) / (1 + 0.1 * (level - 1)));
        t.cost = level >= StationLevels.Max ? null : StationLevels.Cost(rules, level + 1);
        t.top = t.cost is null;
        t.action = ActionFor(rules, s, station, chunk);
        // the maximum texts also stand for a level the rules price no further
        t.maxLine = "Velocidad ×" + StationLevels.Speed(level).ToString("0.00", es) + " · " + StationLevels.QueueSize(rules, level).ToString(es)
            + " trabajos en cola\n" + (t.worker ? "Torre +" + ((level - 1) * 10).ToString(es) + " % · Aspecto final" : "Aspecto final");
        // The bar, caption and slots keep their previous contents here, which is harmless because
        // Investment returns before drawing them when top is set.
        if (t.cost is not { } cost) return;
        // A price of zero cookies counts as full, which also avoids the division by zero. With 300
        // of 1200 invested the bar is at 0.25.
        t.fill = cost.cookies > 0 ? Hud.Clamp01((float)(station.invested / cost.cookies)) : 1;
        t.bar = Hud.StationNumber(station.invested) + " / " + Hud.StationNumber(cost.cookies);
        // The upper index 3 is also the limit of the plus button in Investment, so the list of
        // shares, this clamp and that limit have to change together.
        double share = Hud.InvestmentShares[Math.Clamp(chunk, 0, 3)];
        t.caption = "Invierte para subir a Nv. " + target.ToString(es) + " · " + (share * 100).ToString(es) + " % de lo que falta";
        int i = 0;
        // A level with fewer materials than the last one shown would otherwise keep the old
        // entries in its unused places.
        Array.Clear(t.slotKey);
        Array.Clear(t.slotText);
        foreach (var (key, need) in cost.materials)
        {
            // The card has three places, so materials after the third are not shown.
            if (i >= 3) break;
            int have = Bag.Count(s, key);
            t.slotKey[i] = key;
            t.slotEnough[i] = have >= need;
            t.slotText[i] = have.ToString(es) + "/" + need.ToString(es);
            i++;
        }
    }

    void Investment(ItemInstance station, ItemDef def)
    {
        if (GuiSystem.Current is not { } gui) return;
        var hud = Hud;
        var t = InvestCard(station, def);

        // the picture, its new-look tag and the worker
        Box(U(48, 254, 330, 250), Cream, Lilac, 2);
        hud.DrawIcon(U(77, 272, 272, 210), t.picture);
        if (t.newLook)
        {
            var tag = U(38, 264, 246, 42);
            // The matrix is put back after the tag, so only the tag is tilted and not everything
            // drawn later.
            var saved = gui.Matrix;
            gui.RotateAroundPivot(-7, tag.Center);
            Box(tag, Strawberry, Ink, 2);
            Label(tag, "¡Nuevo aspecto!", 23, hud.TitleFont, null, TextAnchor.MiddleCenter);
            gui.Matrix = saved;
        }
        Label(U(396, 252, 374, 66), "Mejorar esta mesa hace que sus\ngatos trabajen más rápido.", 24, hud.BoldFont, null, TextAnchor.MiddleCenter);
        // The name is tested as well, so a cat whose number is unknown still gets its disc and
        // tooltip.
        if (t.catNumber >= 0 || t.catName.Length > 0)
        {
            var disc = U(392, 328, 70, 70);
            hud.RoundDisc(disc, Hud.Accent.Cream, false, false, true);
            // The call in the condition does the drawing, hence the empty body; the portrait and
            // then the plain cat icon are tried only when it returns false.
            if (hud.CardFace(Hud.Inset(disc, 3 * scale), t.catNumber, Hud.Cream)) { }
            else if (hud.Panels.Get<Portraits>().Of(t.catNumber) is { } portrait)
                Hud.DrawArtwork(Hud.Inset(disc, 4 * scale), portrait, null, ScaleMode.ScaleToFit);
            else hud.DrawIcon(Hud.Inset(disc, 14 * scale), "cat");
            if (hud.HasIcon("ui_avatar_ring")) hud.DrawIcon(disc, "ui_avatar_ring");
            else if (gui.IsRepaint) gui.DrawRect(disc, Rgba.Clear, disc.Height / 2, Ink, 3 * scale);
            if (Hovered(disc)) hud.tip = t.catName;
        }

        // The third row, the cookie tower, is shown only for a worker's station.
        for (int g = 0; g < (t.worker ? 3 : 2); g++) Gain(328 + 70 * g, g, t.gainNow[g], t.gainNext[g]);

        if (t.top || t.action is not { } action)
        {
            Label(U(48, 576, 724, 60), "¡Nivel máximo!", 38, hud.TitleFont, Green, TextAnchor.MiddleCenter);
            Label(U(58, 654, 704, 84), t.maxLine, 26, hud.BoldFont, null, TextAnchor.MiddleCenter);
            return;
        }

        // The texts and the action were fetched above, so a press here shows from the next pass
        // on, when the changed chunk no longer matches the key.
        if (Step(U(48, 534, 62, 62), "−", chunk > 0, "Invertir una parte menor")) chunk--;
        if (Step(U(710, 534, 62, 62), "+", chunk < 3, "Invertir una parte mayor")) chunk++;
        InvestBar(t);
        Label(U(48, 592, 724, 28), t.caption, 22, hud.BoldFont, null, TextAnchor.MiddleCenter);
        // only the materials the level asks for, centred in the three places: an empty box reads as one missing
        int used = 0;
        for (int i = 0; i < 3; i++) if (t.slotKey[i] is not null) used++;
        for (int i = 0, shown = 0; i < 3; i++)
            if (t.slotKey[i] is not null) MaterialSlot(t, i, shown++, used);

        var button = U(160, 734, 500, 76);
        // Only a refusal by the rules is passed on with its reason; a visit disables the button
        // below without it.
        if (!action.enabled) hud.RefusalPress(button, action.tooltip);
        if (InvestmentButton(button, action.text, action.amount, action.upgrade, action.enabled && !hud.Visiting, action.tooltip))
        {
            if (action.upgrade) hud.UpgradeSelectedStation();
            else if (station.id is not null) hud.Toast(Game.Backend.InvestStation(station.id, action.invest).message);
        }
    }

    void Gain(float y, int row, string now, string next)
    {
        if (GuiSystem.Current is not { } gui) return;
        var hud = Hud;
        // Compares the texts as shown, so a gain too small to alter the printed figure also fades
        // the row and hides its arrow.
        bool same = string.Equals(now, next, StringComparison.Ordinal);
        var before = gui.Color;
        var fade = new Rgba(1, 1, 1, same ? 0.5f : 1);
        // Multiplied into the current colour rather than replacing it, so a fade set by the caller
        // still applies; the saved colour is restored at the end.
        gui.Color = before * fade;
        var disc = U(470, y + 5, 56, 56);
        if (gui.IsRepaint) gui.DrawRect(disc, Hud.AccentColors[(int)GainAccents[row]], disc.Height / 2, Ink, 2.5f * scale);
        hud.DrawIcon(U(480, y + 15, 36, 36), GainIcons[row], fade);
        Label(U(538, y, 240, 26), GainLabels[row], 22, hud.BoldFont);
        Label(U(538, y + 26, 86, 38), now, 26, hud.TitleFont);
        Hud.UpgradeTriangle(U(630, y + 40, 14, 18), Green.WithAlpha(fade.A), true);
        Label(U(655, y + 24, 112, 42), next, 30, hud.TitleFont, Green);
        if (!same) hud.DrawIcon(U(752, y + 6, 18, 18), "upgrade", Green);
        gui.Color = before;
    }

    bool Step(GuiRect r, string symbol, bool enabled, string tooltip)
    {
        if (GuiSystem.Current is not { } gui) return false;
        var hud = Hud;
        hud.uiRects.Add(r);
        hud.RoundDisc(r, Hud.Accent.Mint, false, Hovered(r), enabled);
        var before = gui.Color;
        if (!enabled) gui.Color = before * new Rgba(1, 1, 1, 0.4f);
        Label(r, symbol, 38, hud.TitleFont, null, TextAnchor.MiddleCenter);
        gui.Color = before;
        if (Hovered(r)) hud.tip = tooltip;
        // The button is evaluated before enabled, so it runs on every pass that gets here and a
        // press while disabled just returns false.
        return gui.Button(r, null, Invisible) && enabled;
    }

    void InvestBar(InvestTexts t)
    {
        if (GuiSystem.Current is not { } gui) return;
        var hud = Hud;
        var bar = U(120, 542, 580, 48);
        Box(bar, Ink);
        hud.KitFrame(bar, "ui_status_track");
        // 572 is the track's 580 less 4 on each side; a fill of 0.25 gives 143.
        var filled = U(124, 546, t.fill * 572, 40);
        if (t.fill > 0) Box(U(124, 546, 572, 40) with { Width = filled.Width }, Mint);
        Label(bar, t.bar, 26, hud.TitleFont, Cream, TextAnchor.MiddleCenter);
        if (t.fill > 0)
        {
            // the same text in ink over the filled part: dark on mint, light on the rest
            gui.BeginGroup(filled);
            // Positions inside the group count from its corner, so the bar's offset is subtracted
            // to lay this text exactly over the first one.
            Label(new GuiRect(bar.X - filled.X, bar.Y - filled.Y, bar.Width, bar.Height), t.bar, 26, hud.TitleFont, null, TextAnchor.MiddleCenter);
            gui.EndGroup();
        }
        hud.Anchor("station.investment", bar);
    }

    /// <summary>
    /// i picks the material in the kept arrays, while place is its position among the slots drawn.
    /// </summary>
    void MaterialSlot(InvestTexts t, int i, int place, int used)
    {
        var hud = Hud;
        // Slots are 116 apart, and each unused one shifts the row by half of that. One slot lands
        // at 245 + 116 = 361, two at 303 and 419, three at 245, 361 and 477.
        float x = 245 + 116 * place + 58 * (3 - used);
        var slot = U(x, 628, 98, 98);
        hud.KitFrame(slot, "ui_slot");
        var key = t.slotKey[i];
        var fill = key is null ? Cream : t.slotEnough[i] ? Mint : Strawberry;
        Box(U(x + 4, 632, 90, 90), fill, Ink, 2);
        if (key is null) return;
        hud.DrawIcon(U(x + 20, 633, 58, 58), Hud.ItemIconId(key));
        Label(U(x + 4, 689, 90, 32), t.slotText[i], 24, hud.TitleFont, t.slotEnough[i] ? null : Hud.Bad, TextAnchor.MiddleCenter);
        if (Hovered(slot)) hud.tip = hud.MaterialSource(key);
    }

    /// <summary>The big action button: green while it upgrades, the kit's primary (honey paper) while it invests; half faded when disabled.</summary>
    bool InvestmentButton(GuiRect r, string text, string? amount, bool full, bool enabled, string tooltip)
    {
        if (GuiSystem.Current is not { } gui) return false;
        var hud = Hud;
        hud.uiRects.Add(r);
        var before = gui.Color;
        if (!enabled) gui.Color = before * new Rgba(1, 1, 1, 0.5f);
        var ink = new Rgba(1, 1, 1, enabled ? 1 : 0.5f);
        if (full) Box(r, Green, Ink, 3);
        else if (!hud.KitFrame(r, "ui_button_primary")) Box(r, Gold, Ink, 2);
        // The inner layout is measured in button heights, so icon and text keep their proportions
        // at any scale.
        float h = r.Height;
        if (amount is not null)
        {
            hud.DrawIcon(new GuiRect(r.X + 0.4f * h, r.Y + 0.16f * h, 0.68f * h, 0.68f * h), "cookie", ink);
            Label(new GuiRect(r.X + h, r.Y, r.Width - 1.3f * h, 0.5f * h), text, 28, hud.TitleFont, null, TextAnchor.MiddleCenter);
            Label(new GuiRect(r.X + h, r.Y + 0.43f * h, r.Width - 1.3f * h, 0.57f * h), amount, 30, hud.TitleFont, null, TextAnchor.MiddleCenter);
        }
        else Label(r, text, 28, hud.TitleFont, full ? Cream : null, TextAnchor.MiddleCenter);
        gui.Color = before;
        if (Hovered(r)) hud.tip = tooltip;
        hud.Anchor("station.upgrade.action", r);
        return gui.Button(r, null, Invisible) && enabled;
    }
}
