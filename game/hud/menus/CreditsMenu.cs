using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The credits, over the screen they were opened from.</summary>
public sealed class CreditsMenu : HudPanel
{
    MenuLook Look => Hud.MenuLook;

    // where back leads: the screen the credits were opened from, the pause screen from the game
    MenuScreen creditsReturn = MenuScreen.Pause;
    GuiStyle? creditsText;

    /// <summary>Where back leads from the screen.</summary>
    internal MenuScreen BackTo => creditsReturn;

    /// <summary>The screen is opened from another (or from none).</summary>
    internal void OpenedFrom(MenuScreen from) => creditsReturn = from == MenuScreen.None ? MenuScreen.Pause : from;

    internal void Draw()
    {
        if (GuiSystem.Current is not { } gui || Look.Text is null) return;
        var card = Hud.MenuCard(860, 640);
        float cx = card.X + card.Width / 2;
        Hud.Logo(new GuiRect(cx - 200, card.Y + 18, 400, 225));
        gui.Label(new GuiRect(card.X, card.Y + 244, card.Width, 40), "Créditos", Look.Title);
        if (creditsText is null)
        {
            creditsText = Hud.Copy(Look.Text, "credits");
            creditsText.FontSize = 30; creditsText.Alignment = TextAnchor.MiddleCenter;
        }
        gui.Label(new GuiRect(card.X + 70, card.Y + 316, card.Width - 140, 180), "<b>Lumo7</b>\n<b>BelvonWorks</b>", creditsText);
        if (Hud.MenuButton(new GuiRect(cx - 150, card.YMax - 88, 300, 64), "menu_back", "Volver")) Hud.MenuBack();
    }
}
