using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The banner at the top for a visit (with the way home) or a sabotage (with its repair step).</summary>
public sealed class Banner : HudPanel
{
    internal Banner() { }

    /// <summary>The lowest y of the banner drawn this GUI event (0: none); the toasts stand below it.</summary>
    public float Bottom => bottom;

    private string? visitFor, visitText, attackFor, attackHeading;
    private string? cardTextFor;
    private float cardTextWidth, cardTextHeight, bottom;
    private GuiStyle? bannerTitle;
    const string SabotageText = "La casa está paralizada: los gatos se esconden y las estaciones paran.";

    /// <summary>The banner: a visit's card with the way home, or a sabotage's with its repair step.</summary>
    internal void Draw()
    {
        Hud.Probe("Banners");
        bottom = 0;
        if (GuiSystem.Current is null) return;
        if (Game.Visits?.VisitingFriend is { } friend)
        {
            if (!ReferenceEquals(visitFor, friend)) (visitFor, visitText) = (friend, "Estás en la casa de " + friend + " (solo mirar)");
            if (EventCard("house", "De visita", Hud.Ink, visitText!, null)) Game.Visits.ReturnHome();
            return;
        }
        if (Game.Online?.Offer is { } offer)
        {
            OfferCard(offer);
            return;
        }
        if (Game.State.attack is not { } attack) return;
        if (attackHeading is null || !ReferenceEquals(attackFor, attack.by)) (attackFor, attackHeading) = (attack.by, "¡Sabotaje de " + attack.by + "!");
        EventCard("warning", attackHeading, Hud.SabotageRed, SabotageText, Hud.Panels.Get<HouseFacts>().RepairStep);
    }

    private HouseOffer? offerFor;
    private string? offerText;

    // The account's house is far smaller than this PC's: nothing is replaced until the player picks one.
    void OfferCard(HouseOffer offer)
    {
        if (!ReferenceEquals(offerFor, offer))
            (offerFor, offerText) = (offer, "La casa de tu cuenta (" + offer.Theirs + ") es mucho más pequeña que la de este PC ("
                                            + offer.Mine + "). Si usas la de la cuenta, la de este PC se guarda aparte.");
        if (EventCard("warning", "¿Qué casa quieres usar?", Hud.Ink, offerText!, null, "Seguir con la de este PC", "Usar la de la cuenta", out bool take))
            Game.Online.KeepLocalHouse();
        else if (take) Game.Online.TakeOffer();
    }

    /// <summary>
    /// One banner card at the top centre: the icon, the heading in its colour, the text, and below either the
    /// repair step's row or the "Volver a casa (Esc)" button; true when that button was pressed.
    /// </summary>
    public bool EventCard(string icon, string heading, Rgba headingColour, string text, RepairStep? step) =>
        EventCard(icon, heading, headingColour, text, step, "Volver a casa (Esc)", null, out _);

    /// <summary>The same card with the button's own text and, when <paramref name="second"/> is given, a second button beside it.</summary>
    public bool EventCard(string icon, string heading, Rgba headingColour, string text, RepairStep? step, string button,
                          string? second, out bool secondPressed)
    {
        secondPressed = false;
        if (GuiSystem.Current is not { } gui) return false;
        var hud = Hud;
        hud.Styles();
        float vw = hud.vw;
        float W = Hud.Clamp(vw - 660, 520, 760);
        var body = hud.WrapLabel(19, hud.BodyFont, TextAnchor.UpperLeft);
        float tw = W - 48 - 64 - 16;
        if (!ReferenceEquals(cardTextFor, text) || cardTextWidth != tw)
            (cardTextFor, cardTextWidth, cardTextHeight) = (text, tw, body.CalcHeight(text, tw));
        float th = cardTextHeight, B = MathF.Max(64, th + 40);
        var card = hud.EarWindow(new GuiRect(vw / 2 - W / 2, 70, W, B + 39.84f + 12 + 54 + 26), 0.62f);
        hud.Space.Take(FreeSpace.Rank.Panel, "banner", card);
        bottom = card.YMax;
        float cx = card.X + 24, cy = card.Y + 39.84f;
        hud.DrawIcon(new GuiRect(cx, cy + (B - 64) / 2, 64, 64), icon);
        if (bannerTitle is null)
        {
            bannerTitle = Hud.Copy(hud.KitLabel(28, hud.TitleFont, TextAnchor.MiddleLeft, true, false), "banner title");
        }
        Hud.TextColour(bannerTitle, headingColour);
        gui.Label(new GuiRect(cx + 80, cy, tw, 40), heading, bannerTitle);
        gui.Label(new GuiRect(cx + 80, cy + 40, tw, th + 4), text, body);
        if (step is null && second is not null)
        {
            float bw = (W - 48 - 16) / 2;
            bool first = hud.KitButton(new GuiRect(cx, cy + B + 12, bw, 54), "house", button, null, true, "ui_button_primary");
            secondPressed = hud.KitButton(new GuiRect(cx + bw + 16, cy + B + 12, bw, 54), "house", second, null, true);
            return first;
        }
        if (step is null)
            return hud.KitButton(new GuiRect(cx + (W - 48) / 2 - 150, cy + B + 12, 300, 54), "house", button, null, true, "ui_button_primary");
        ChecklistRow(new GuiRect(cx, cy + B + 12, W - 48, 54), step);
        return false;
    }

    /// <summary>The repair step's row: its number on a butter disc, the kind's icon, the task and a count chip.</summary>
    public void ChecklistRow(GuiRect r, RepairStep step)
    {
        if (GuiSystem.Current is not { } gui) return;
        var hud = Hud;
        float mid = r.Y + r.Height / 2;
        Hud.MockBox(r, Hud.ChecklistButter, Hud.Ink.WithAlpha(0.18f), 2, 16);
        var disc = hud.RoundDisc(new GuiRect(r.X + 10, mid - 17, 34, 34), Hud.Accent.Butter, false, false, true);
        var bold18 = hud.KitLabel(18, hud.BoldFont, TextAnchor.MiddleCenter, true, false);
        hud.CentredText(disc, step.step == 2 ? "2" : "1", bold18);
        string icon = step.kind switch
        {
            "dirt" => "dirt",
            "fuse" or "fusing" => "power_cut",
            "meals" => "feed",
            _ => "cat",
        };
        hud.DrawIcon(new GuiRect(r.X + 54, mid - 19, 38, 38), icon);
        float end = r.XMax - 10;
        if (!string.IsNullOrEmpty(step.count))
        {
            float cw = Hud.TextWidth(step.count, bold18) + 34;
            var chip = new GuiRect(r.XMax - 10 - cw, mid - 18, cw, 36);
            if (!hud.KitFrame(chip, "ui_price")) Hud.MockBox(chip, Hud.AccentColors[(int)Hud.Accent.Butter], Hud.Ink, 2, 18);
            hud.CentredText(chip, step.count, bold18);
            end = chip.X - 8;
        }
        gui.Label(new GuiRect(r.X + 102, r.Y, MathF.Max(0, end - (r.X + 102)), r.Height), step.task,
            hud.KitLabel(19, hud.BoldFont, TextAnchor.MiddleLeft, true, false));
        if (hud.Hovered(r) && !string.IsNullOrEmpty(step.hint)) hud.tip = step.hint;
    }
}
