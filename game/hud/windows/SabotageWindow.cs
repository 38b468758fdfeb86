using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The mafia's card game after a sabotage start: five cards dealt face down, the player turns one, then every face
/// shows in its kind's colour with the chosen one marked, the outcome, and "Cerrar", which ends the game. The deal,
/// the cards' effects and the outcome are the backend's; the window shows the state and forwards the choice.
/// </summary>
public sealed class SabotageWindow : FeatureWindow
{
    public override HudWindow Id => HudWindow.Sabotage;

    public const string Rules = "3 de ataque (suciedad, apagón o robo) · 1 perdedora (la mafia te sabotea a ti) · 1 de defensa (2 guardias cuidan tu casa)";
    public const float CardWidth = 170, CardHeight = 240, CardPitch = 194, RowWidth = 946;

    /// <summary>Each kind's name on its face, in the order of the card values.</summary>
    public static readonly IReadOnlyList<string> CardNames = ["Suciedad", "Apagón", "Robo", "Perdedora", "Defensa"];
    static readonly string[] ChosenNames = [.. CardNames.Select(n => n + "\n\n(tu carta)")];
    static readonly string[] FaceIcons = ["dirt", "power_cut", "theft", "warning", "shield"];
    static readonly string[] FaceFallbacks = ["dirt", "power_cut", "sack", "warning", "lock"];
    /// <summary>Each kind's colour, in the order of the card values; the back's is <see cref="BackColour"/>.</summary>
    public static readonly IReadOnlyList<Rgba> CardColours = [Hex("#8a6d3b"), Hex("#3a5dbd"), Hex("#2f8f5b"), Hex("#b23a3a"), Hex("#c9a227")];
    public static readonly Rgba BackColour = Hex("#3b2250");
    static readonly Rgba Plate = Hud.Cream, Rim = Hud.Gold, Shadow = new(0.12f, 0.06f, 0.12f, 0.28f);

    static Rgba Hex(string html) => Rgba.TryParseHex(html, out var c) ? c : new Rgba(1, 0, 1, 1);

    string? headingFor;
    string heading = "";

    /// <summary>The heading for a friend's name (empty when the friend left); kept while the name stays.</summary>
    public string Heading(string? name)
    {
        name ??= "";
        if (headingFor != name)
        {
            headingFor = name;
            heading = "Sabotaje a " + name + ": la mafia reparte 5 cartas. Da vuelta una.";
        }
        return heading;
    }

    /// <summary>Card i's place in the content rect.</summary>
    public static GuiRect CardRect(GuiRect r, int i) => new(r.X + (r.Width - RowWidth) / 2 + CardPitch * i, r.Y + 90, CardWidth, CardHeight);

    public override void Draw(GuiSystem gui, GuiRect r)
    {
        var hud = Hud;
        var s = hud.S;
        if (s.sabotage is not { } game)
        {
            hud.Close();
            return;
        }
        hud.Styles();
        var friend = Friends.Friend(s, game.friendId);
        HudType.Label(hud, new GuiRect(r.X, r.Y, r.Width, 34), Heading(friend?.name), TextRole.Heading);
        HudType.Label(hud, new GuiRect(r.X, r.Y + 36, r.Width, 26), Rules, TextRole.Body);
        bool turned = game.flipped >= 0;
        for (int i = 0; i < game.cards.Count; i++)
        {
            var card = CardRect(r, i);
            hud.Anchor(CardAnchors[Math.Min(i, CardAnchors.Length - 1)], card);
            if (!turned)
            {
                if (Back(gui, card))
                {
                    hud.Toast(Game.Backend.FlipSabotageCard(i).message);
                    if (hud.S.sabotage is null) return;
                }
            }
            else Face(gui, card, game.cards[i], i == game.flipped);
        }
        if (!turned) return;
        hud.CentredText(new GuiRect(r.X, r.Y + 350, r.Width, 60), game.result, ResultStyle());
        var close = new GuiRect(r.X + r.Width / 2 - 100, r.Y + 420, 200, 36);
        hud.Anchor("sabotage.close", close);
        if (hud.KitButton(close, null, "Cerrar"))
        {
            Game.Backend.CloseSabotage();
            hud.Close();
        }
    }

    static readonly string[] CardAnchors = ["sabotage.card0", "sabotage.card1", "sabotage.card2", "sabotage.card3", "sabotage.card4"];

    GuiStyle? resultStyle;

    GuiStyle ResultStyle()
    {
        if (resultStyle is not null) return resultStyle;
        var style = Hud.title!.Copy();
        style.Name = "sabotage result";
        style.Alignment = TextAnchor.MiddleCenter;
        style.WordWrap = true;
        style.Clipping = TextClipping.Clip;
        return resultStyle = style;
    }

    /// <summary>A face-down card: the plum back with its gold rim and diamonds, "?" and the mafia's mark; answers a click.</summary>
    bool Back(GuiSystem gui, GuiRect card)
    {
        var hud = Hud;
        bool hovered = card.Contains(hud.HudMouse);
        var c = hovered ? new GuiRect(card.X, card.Y - 8, card.Width, card.Height) : card;
        if (gui.IsRepaint)
        {
            Hud.MockBox(new GuiRect(c.X + 5, c.Y + 8, c.Width, c.Height), Shadow, null, 0, 16);
            Hud.MockBox(c, BackColour, Hud.Ink, 3, 16);
            var inner = Inset(c, 9);
            Hud.MockBox(inner, Rgba.Clear, Rim.WithAlpha(0.85f), 2, 10);
            // a lattice of small diamonds over the back
            for (int row = 0; row < 9; row++)
                for (int col = 0; col < 5; col++)
                {
                    float x = inner.X + 14 + col * 30 + (row % 2) * 15, y = inner.Y + 14 + row * 25;
                    if (x > inner.XMax - 10) continue;
                    Hud.MockBox(new GuiRect(x - 3, y - 3, 6, 6), new Rgba(1, 1, 1, 0.1f), null, 0, 1);
                }
            var seal = new GuiRect(c.Center.X - 44, c.Center.Y - 36, 88, 88);
            Hud.MockBox(seal, Plate, Hud.Ink, 3, 44);
            Hud.MockBox(Inset(seal, 6), Rgba.Clear, BackColour.WithAlpha(0.6f), 2, 38);
        }
        hud.DrawIcon(new GuiRect(c.Center.X - 28, c.Center.Y - 26, 56, 56), hud.HasIcon("mafia") ? "mafia" : "lock", BackColour);
        hud.CentredText(new GuiRect(c.X, c.Y + 12, c.Width, 56), "?", BackText(HudType.Title));
        hud.CentredText(new GuiRect(c.X, c.YMax - 62, c.Width, 40), "Mafia", BackText(HudType.Heading));
        if (hovered) hud.tip = "Dar vuelta esta carta";
        return gui.Button(card, null, Invisible);
    }

    GuiStyle BackText(float size) => Hud.KitLabel(size, Hud.TitleFont, TextAnchor.MiddleCenter, true, true);

    /// <summary>A face-up card in its kind's colour: the kind's icon on a cream seal, its name on a plate, the player's card marked.</summary>
    void Face(GuiSystem gui, GuiRect c, SabotageCard kind, bool chosen)
    {
        var hud = Hud;
        int k = Math.Clamp((int)kind, 0, CardNames.Count - 1);
        var colour = CardColours[k];
        if (gui.IsRepaint)
        {
            Hud.MockBox(new GuiRect(c.X + 5, c.Y + 8, c.Width, c.Height), Shadow, null, 0, 16);
            Hud.MockBox(c, colour, Hud.Ink, chosen ? 4 : 3, 16);
            Hud.MockBox(Inset(c, 9), Rgba.Clear, Plate.WithAlpha(0.75f), 2, 10);
            var seal = new GuiRect(c.Center.X - 40, c.Y + 26, 80, 80);
            Hud.MockBox(seal, Plate, Hud.Ink, 3, 40);
            Hud.MockBox(new GuiRect(c.X + 14, c.Y + 122, c.Width - 28, chosen ? 96 : 60), Plate, Hud.Ink, 2, 10);
        }
        hud.DrawIcon(new GuiRect(c.Center.X - 26, c.Y + 40, 52, 52), hud.HasIcon(FaceIcons[k]) ? FaceIcons[k] : FaceFallbacks[k], colour);
        hud.CentredText(new GuiRect(c.X + 14, c.Y + 122, c.Width - 28, chosen ? 96 : 60), chosen ? ChosenNames[k] : CardNames[k],
            HudType.Style(Hud, TextRole.Number, TextAnchor.MiddleCenter));
        if (chosen)
        {
            var bar = new GuiRect(c.X - 4, c.Y - 4, 178, 6);
            Hud.MockBox(bar, Rim, Hud.Ink, 1.5f, 3);
            Hud.MockBox(Inset(c, -6), Rgba.Clear, Rim, 3, 20);
        }
    }

    static GuiRect Inset(GuiRect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);
}
