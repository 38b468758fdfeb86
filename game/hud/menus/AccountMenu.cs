using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The account screen: the online account signed in (its name, push now, sign out) or the form to sign in or to
/// create one with a user name and a 4-digit PIN. At start-up it waits while the client is busy, and its way back
/// then leads on to the house at once.
/// </summary>
public sealed class AccountMenu : HudPanel
{
    MenuLook Look => Hud.MenuLook;

    public const string NoOnline = "El juego en línea no está disponible";
    /// <summary>The way back while the start-up waits on the client: the house, with the client still at work.</summary>
    public const string PlayNow = "Jugar sin esperar";
    public static readonly IReadOnlyList<string> AccountSegments = ["Entrar", "Crear cuenta"];

    // the form creates an account (true) or signs in (false)
    bool accountRegister;
    string accountUser = "", accountPin = "";
    // the last local or server error of this screen; shown in place of the client's status
    string? accountError;
    // where back leads: the pause screen when opened from it, else the game
    MenuScreen accountReturn = MenuScreen.None;

    GuiStyle? accountName, accountMessage, accountBad, accountFieldStyle, accountSecretStyle;
    // the user line as last shown, so a steady screen builds no text
    string? userFor, userLine;

    /// <summary>The form creates an account.</summary>
    internal bool Registering => accountRegister;
    /// <summary>The PIN as typed (digits only).</summary>
    internal string Pin => accountPin;
    /// <summary>The screen's last error; tests put one there.</summary>
    internal string? Error { get => accountError; set => accountError = value; }

    /// <summary>Where back leads from the screen.</summary>
    internal MenuScreen BackTo => accountReturn;

    /// <summary>The screen is opened from another (or from none).</summary>
    internal void OpenedFrom(MenuScreen from) => accountReturn = from == MenuScreen.Pause ? MenuScreen.Pause : MenuScreen.None;

    /// <summary>The first four decimal digits of a text, in order; "" for none.</summary>
    public static string Digits(string? typed) => AgeGateMenu.OnlyDigits(typed, 4);

    internal void Draw()
    {
        if (GuiSystem.Current is not { } gui || Look.Text is null) return;
        var card = Hud.MenuCard(820, 660);
        float cx = card.X + card.Width / 2;
        gui.Label(new GuiRect(card.X, card.Y + 24, card.Width, 44), "Tu cuenta", Look.Title);
        var online = Game.Online;
        string? m = online is null ? NoOnline : accountError ?? online.Status;
        float x = card.X + 60, y = card.Y + 96, w = card.Width - 120;
        if (accountName is null)
        {
            // the name and the message come from the server: plain text in bold, so markup in them is shown, never obeyed
            accountName = Hud.Copy(Look.Text, "account name");
            accountName.FontSize = 26; accountName.Font = Hud.BoldFont; accountName.RichText = false;
            accountMessage = Hud.Copy(Look.Text, "account message");
            accountMessage.Alignment = TextAnchor.MiddleCenter; accountMessage.Font = Hud.BoldFont; accountMessage.RichText = false;
            accountBad = Hud.Copy(accountMessage, "account error");
            Hud.TextColour(accountBad, Hud.Bad);
        }
        bool busy = online is { Busy: true };
        if (online is { SignedIn: true })
        {
            Hud.DrawIcon(new GuiRect(x, y, 72, 72), "cat");
            gui.Label(new GuiRect(x + 90, y, w - 90, 36), online.Name, accountName);
            if (userLine is null || !string.Equals(userFor, online.User, StringComparison.Ordinal))
            {
                userFor = online.User;
                userLine = "Usuario: " + userFor;
            }
            gui.Label(new GuiRect(x + 90, y + 36, w - 90, 30), userLine, Look.Small);
            gui.Label(new GuiRect(x, y + 96, w, 96),
                "Tu casa se guarda en tu cuenta cada minuto y al cerrar el juego. Entra con el mismo usuario y PIN en el PC o en el celular: se carga la casa más nueva.",
                Look.Small);
            if (Hud.MenuButton(new GuiRect(x, y + 200, w, 68), "menu_save", "Guardar ahora en mi cuenta", null, !busy))
            {
                accountError = null;
                online.SaveNow();
            }
            if (Hud.MenuButton(new GuiRect(x, y + 280, w, 68), "menu_back", "Salir de la cuenta", "La casa se guarda antes y sigue en este PC", !busy))
            {
                accountError = null;
                online.SignOut(null);
            }
        }
        else
        {
            int chosen = Hud.Segments(new GuiRect(x, y, w, 52), AccountSegments, accountRegister ? 1 : 0);
            if (chosen != (accountRegister ? 1 : 0))
            {
                accountRegister = chosen == 1;
                accountError = null;
            }
            accountUser = AccountField(new GuiRect(x, y + 72, w, 60), "Usuario", accountUser, 16, false, "account_user");
            accountPin = Digits(AccountField(new GuiRect(x, y + 142, w, 60), "PIN", accountPin, 4, true, "account_pin"));
            bool registering = accountRegister;
            if (Hud.MenuButton(new GuiRect(x, y + 212, w, 68), registering ? "menu_new" : "menu_play", registering ? "Crear la cuenta" : "Entrar", null,
                    online is not null && !busy))
                SubmitAccount(online!, registering);
            gui.Label(new GuiRect(x, y + 292, w, 100), registering
                ? "Es una prueba: elige un usuario y un PIN de 4 números solo para Tobrisca, sin datos reales ni una clave que uses en otro sitio. Al crear la cuenta empiezas una casa nueva."
                : "Entra con el mismo usuario y PIN en el PC y en el celular: los dos juegan la misma casa. Si olvidas tu PIN, pide uno nuevo a quien organiza la prueba.",
                Look.Small);
        }
        if (!string.IsNullOrEmpty(m))
            gui.Label(new GuiRect(card.X + 40, card.YMax - 150, card.Width - 80, 40), m, accountError is not null ? accountBad : accountMessage);
        bool waiting = Hud.StartupWaiting;
        if (Hud.MenuButton(waiting ? new GuiRect(cx - 170, card.YMax - 92, 340, 64) : new GuiRect(cx - 150, card.YMax - 92, 300, 64), waiting ? "menu_play" : "menu_back", waiting ? PlayNow : "Volver",
                waiting ? "Tu cuenta sigue conectando mientras juegas" : null))
            Hud.MenuBack();
    }

    /// <summary>Checks the form here first; only a form that passes goes to the server, whose answer comes back as the error.</summary>
    void SubmitAccount(OnlineAccount online, bool registering)
    {
        accountError = Accounts.Check(accountUser, accountPin);
        if (accountError is not null) return;
        online.SignIn(accountUser, accountPin, registering, error =>
        {
            accountError = error;
            if (error is null) accountPin = "";
        });
    }

    /// <summary>A labelled field: a password field masked with "•" when secret, else a text field, at most max characters.</summary>
    string AccountField(GuiRect r, string caption, string value, int max, bool secret, string name)
    {
        if (GuiSystem.Current is not { } gui) return value;
        gui.Label(new GuiRect(r.X, r.Y, 170, r.Height), caption, Look.FieldCaption);
        var f = new GuiRect(r.X + 170, r.Y + 4, r.Width - 170, r.Height - 8);
        Hud.uiRects.Add(f);
        gui.SetNextControlName(name);
        if (secret)
        {
            accountSecretStyle ??= Look.FieldStyle(TextAnchor.MiddleLeft, "secret field");
            return gui.PasswordField(f, value, '•', max, accountSecretStyle);
        }
        accountFieldStyle ??= Look.FieldStyle(TextAnchor.MiddleLeft, "account field");
        return gui.TextField(f, value, max, accountFieldStyle);
    }

    /// <summary>Demo runner: fills the form and clears the screen's error.</summary>
    internal void DemoAccountForm(string user, string pin, bool register)
    {
        accountUser = user ?? "";
        accountPin = Digits(pin);
        accountRegister = register;
        accountError = null;
    }
}
