using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The pause screen with its ways back into the game, to the options, to the community links and out.</summary>
public sealed class PauseMenu : HudPanel
{
    MenuLook Look => Hud.MenuLook;

    /// <summary>The tooltip of the small button that opens the account screen.</summary>
    public const string AccountTip = "Tu cuenta";

    /// <summary>Asks the platform to quit (tests watch it).</summary>
    internal Action? QuitApp { get; set; }

    internal void Draw()
    {
        if (GuiSystem.Current is not { } gui) return;
        var card = Hud.MenuCard(580, 700);
        float cx = card.X + card.Width / 2;
        Hud.Logo(new GuiRect(cx - 150, card.Y + 16, 300, 169));
        gui.Label(new GuiRect(card.X, card.Y + 186, card.Width, 40), "Pausa", Look.Title);
        float x = card.X + 40, w = card.Width - 80, y = card.Y + 244;
        var links = Game.HasBackend ? Hud.R.links : null;
        if (Hud.MenuButton(new GuiRect(x, y, w, 72), "menu_play", "Seguir jugando")) Hud.CloseMenu();
        else if (Hud.MenuButton(new GuiRect(x, y + 86, w, 72), "settings", "Opciones")) Hud.OpenMenu(MenuScreen.Options);
        else if (Hud.MenuButton(new GuiRect(x, y + 172, w, 72), "album", "Wiki")) OpenCommunity(links?.wiki);
        else if (Hud.MenuButton(new GuiRect(x, y + 258, w, 72), "friends", "Discord")) OpenCommunity(links?.discord);
        else if (Hud.MenuButton(new GuiRect(x, y + 344, w, 72), "menu_exit", "Salir del juego")) Quit();
        // the account screen is reached from here, and goes back here (a demo's stills keep the screen as it was)
        else if (Game.Online is not null && !Game.Demo && Hud.MenuButton(new GuiRect(card.XMax - 76, card.Y + 16, 60, 60), "cat", null, AccountTip)) Hud.OpenMenu(MenuScreen.Account);
        Hud.MenuNoticeLine(new GuiRect(card.X, card.YMax + 10, card.Width, 30), Hud.Cream);
    }

    /// <summary>Opens a community link with the platform (web links only), or toasts "Pronto" while there is none.</summary>
    public void OpenCommunity(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Hud.Toast("Pronto");
            return;
        }
        Game.App?.Links.Open(url);
    }

    /// <summary>Saves the house, then asks the platform to quit.</summary>
    public void Quit()
    {
        Game.Saves?.Save();
        if (QuitApp is { } quit) quit();
        else Game.Host?.Quit();
    }
}
