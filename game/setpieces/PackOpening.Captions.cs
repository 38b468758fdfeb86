using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// What is written over the show: the veil with the stage's picture, the pack count, the cut's instructions and its
// golden guide, the card's three caption lines and headline, the pulsing close button and the two skip buttons.
// Drawn after the interface, so it lies in front of it; its canvas is the screen at 1080 high times the UI scale.
public sealed partial class PackOpening
{
    public const float CanvasHeight = 1080;
    public static readonly Rgba Veil = new(0.1f, 0.05f, 0.14f, 0.72f);

    private GuiStyle? big, line, small, hintStyle, button, rich;

    // the texts of the pack on show, made once per pack (and per count), never per GUI event
    private PackResult? captionFor;
    private int captionCopies;
    private string? nameLine, infoLine, thirdLine, catHeadline;
    private int countIndex = -1, countTotal = -1, openAllCount = -1;
    private string? countText, openAllText;

    /// <summary>"Sobre k de n" while a run shows more than one pack; none for a single pack.</summary>
    public string? CountText
    {
        get
        {
            int total = queue.Count + index;
            if (total <= 1) return null;
            if (index != countIndex || total != countTotal)
            {
                countIndex = index;
                countTotal = total;
                countText = string.Format(CultureInfo.InvariantCulture, "Sobre {0} de {1}", index, total);
            }
            return countText;
        }
    }

    /// <summary>"Abrir todos (n)" while packs wait behind the one on show.</summary>
    public string? OpenAllText
    {
        get
        {
            if (queue.Count == 0) return null;
            if (openAllCount != queue.Count)
            {
                openAllCount = queue.Count;
                openAllText = string.Format(CultureInfo.InvariantCulture, "Abrir todos ({0})", queue.Count);
            }
            return openAllText;
        }
    }

    public const string CutTitle = "Corta el sobre", SavedHeadline = "Carta guardada en el libro";

    /// <summary>The cut's instruction, with the side the cut starts from.</summary>
    public static string CutHint(bool fromRight) =>
        "Pasa el ratón por la línea dorada de arriba, " + (fromRight ? "de derecha a izquierda." : "de izquierda a derecha.");

    /// <summary>"¡" + the card name up to its first space + " sale de la carta!".</summary>
    public static string CatHeadline(string? name)
    {
        var n = name ?? "";
        int sp = n.IndexOf(' ');
        return "¡" + (sp >= 0 ? n[..sp] : n) + " sale de la carta!";
    }

    /// <summary>
    /// The second caption line: the rarity in its colour toward white, the sex, the card's number of the
    /// catalogue and whether it is new or how many copies the player has.
    /// </summary>
    public static string InfoLine(PackResult r, int catalogue, int copies)
    {
        var c = Palette.TowardWhite(Palette.ForRarity(r.cat.rarity), 0.35f);
        string rarity = "<color=#" + c.ToHexRgb() + ">" + Packs.RarityLabel(r.cat.rarity) + "</color>";
        string sex = r.sex == Sex.Female ? "hembra ♀" : "macho ♂";
        string owned = copies > 1 ? "repetida: tienes " + copies.ToString(CultureInfo.InvariantCulture) : "¡nueva!";
        return string.Format(CultureInfo.InvariantCulture, "{0}  ·  {1}  ·  carta {2:000}/{3}  ·  {4}", rarity, sex, r.cat.number, catalogue, owned);
    }

    /// <summary>The third line: the bonus when there is one, then where the cat lives.</summary>
    public static string ThirdLine(RulesData rules, GameState state, PackResult r, CatInstance? c)
    {
        string? key = r.bonus switch
        {
            "tool" => Bag.ToolKey(r.bonusProfession, r.bonusLevel),
            "blueprint" => Bag.BlueprintKey(r.bonusProfession, r.bonusLevel),
            _ => null,
        };
        string bonus = key is null ? "" : "Además: " + Bag.Name(rules, key) + "  ·  ";
        bool home = c?.moduleId is { } room && PlotLogic.Module(state, room) is not null;
        return bonus + (home ? "Ya vive en tu casa." : "Se guarda en el libro: invócalo desde ahí.");
    }

    private void Captions()
    {
        if (ReferenceEquals(captionFor, roll) && captionCopies == copies) return;
        captionFor = roll;
        captionCopies = copies;
        if (roll is null) return;
        nameLine = roll.cat.name ?? roll.cat.id;
        bool rules = Game.HasBackend;
        infoLine = InfoLine(roll, rules ? Game.Rules.cats.Count : 0, copies);
        thirdLine = rules ? ThirdLine(Game.Rules, Game.State, roll, rolled) : "";
        catHeadline = CatHeadline(roll.cat.name);
    }

    private void Styles()
    {
        if (big is not null) return;
        var skin = GuiSystem.Current?.Skin ?? new GuiSkin();
        var fonts = Game.Fonts;
        var white = Rgba.White;
        big = skin.Label.Copy();
        big.Name = "pack big";
        big.Font = fonts.Load(Fonts.Title);
        big.FontSize = 40;
        big.WordWrap = false;
        big.Alignment = TextAnchor.MiddleCenter;
        big.Normal.TextColor = white;
        line = big.Copy();
        line.Name = "pack line";
        line.Font = fonts.Load(Fonts.Body);
        line.FontSize = 22;
        line.WordWrap = true;
        small = line.Copy();
        small.Name = "pack small";
        small.FontSize = 17;
        small.Normal.TextColor = new Rgba(1, 1, 1, 0.85f);
        hintStyle = line.Copy();
        hintStyle.Name = "pack hint";
        hintStyle.Font = fonts.Load(Fonts.Bold);
        hintStyle.FontSize = 24;
        rich = line.Copy();
        rich.Name = "pack rich";
        rich.RichText = true;
        button = skin.Button.Copy();
        button.Name = "pack button";
        button.Font = fonts.Load(Fonts.Bold);
        button.FontSize = 18;
    }

    /// <summary>The canvas scale: the screen's height over 1080 times the player's UI scale.</summary>
    public float CaptionScale(float screenHeight)
    {
        float ui = Game.Settings.UiScale;
        if (!(ui > 0) || !float.IsFinite(ui)) ui = 1;
        return screenHeight / CanvasHeight * ui;
    }

    protected override void OnGui()
    {
        if (!running || view is null || GuiSystem.Current is not { } gui || gui.ScreenHeight <= 0) return;
        Game.Pointer.FixGuiEvent();
        Styles();
        Captions();
        float s = CaptionScale(gui.ScreenHeight);
        float W = gui.ScreenWidth / s, H = gui.ScreenHeight / s;
        var matrix = gui.Matrix;
        gui.Matrix = Matrix3x2.CreateScale(s);
        try { DrawCaptions(gui, s, W, H); }
        finally { gui.Matrix = matrix; }
    }

    private void DrawCaptions(GuiSystem gui, float s, float W, float H)
    {
        var whole = new GuiRect(0, 0, W, H);
        gui.DrawRect(whole, Veil);
        if (gui.IsRepaint && view is not null) gui.DrawTexture(whole, view.Gui, ScaleMode.StretchToFill, alphaBlend: true);

        int queued = queue.Count;
        if (CountText is { } count) gui.Label(new GuiRect(0, 18, W, 34), count, small);
        if (Current is Phase.Enter or Phase.Cut)
        {
            // as high as the title's line, about the same middle
            gui.Label(new GuiRect(0, 44, W, 60), CutTitle, big);
            gui.Label(new GuiRect(W / 2 - 460, 98, 920, 60), fromRight ? HintFromRight : HintFromLeft, hintStyle);
            if (Current == Phase.Cut) CutGuide(s);
        }
        if (Current is Phase.Reveal or Phase.Cat or Phase.Saved or Phase.Fly && roll is not null)
        {
            float y0 = 0.8f * H;
            gui.Label(new GuiRect(0, y0, W, 50), nameLine, big);
            gui.Label(new GuiRect(0, y0 + 50, W, 30), infoLine, rich);
            gui.Label(new GuiRect(0, y0 + 84, W, 28), thirdLine, small);
            if (Current == Phase.Cat) gui.Label(new GuiRect(0, 60, W, 40), catHeadline, hintStyle);
            else if (Current is Phase.Saved or Phase.Fly) gui.Label(new GuiRect(0, 60, W, 40), SavedHeadline, hintStyle);
        }
        var kit = Game.SetPieceKit;
        if (waitClose)
        {
            float c = 72 * (1 + 0.06f * MathF.Sin(4 * (float)Time.UnscaledTime));
            var r = new GuiRect(W / 2 + 250 - c / 2, 0.16f * H - c / 2, c, c);
            if (kit is not null)
            {
                if (kit.CloseButton(r)) clicked = true;
            }
            else if (gui.Button(r, "X", button)) clicked = true;
        }
        if (Button(kit, new GuiRect(W - 200, H - 64, 180, 44), SkipText)) skipOne = true;
        if (queued > 0 && Button(kit, new GuiRect(W - 400, H - 64, 190, 44), OpenAllText)) SkipAll();
    }

    public const string SkipText = "Saltar (Esc)";
    private static readonly string HintFromLeft = CutHint(false), HintFromRight = CutHint(true);

    // the interface's paper button when it is there, the skin's otherwise
    private bool Button(ISetPieceKit? kit, GuiRect r, string? text) =>
        kit is not null ? kit.PaperButton(r, text) : GuiSystem.Current!.Button(r, text, button);
}
