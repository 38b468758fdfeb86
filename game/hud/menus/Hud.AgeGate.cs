using System.Globalization;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Three menu screens: the age gate (asked once, only whether the player is an adult is kept), the credits and the
// pause screen with its ways back into the game, to the options, to the community links and out.
public sealed partial class Hud
{
    public const string AgeGateText =
        "•  Humor pícaro para adultos en cartas, pedidos y bocadillos.\n•  Escenas cómicas de cría entre gatos: sugeridas, sin desnudos.\n"
        + "•  Gatos que se enfadan, se quejan y le reclaman al jugador.\nAlgunas escenas se adaptan según la edad.";

    /// <summary>The digits typed into the age gate's fields; emptied once a date is confirmed.</summary>
    public string birthDay = "", birthMonth = "", birthYear = "";
    /// <summary>Asks the platform to quit (tests watch it).</summary>
    internal Action? QuitApp;

    GuiStyle? dateQuestion, dateWarning, dateNote, fieldCaption, creditsText, dateFieldStyle, ageList;

    // ---------------------------------------------------------------- the age gate

    void AgeGate()
    {
        if (GuiSystem.Current is not { } gui) return;
        Dim(0.55f);
        var card = MenuCard(1000, 740);
        float cx = card.X + card.Width / 2;
        Logo(new GuiRect(cx - 190, card.Y + 18, 380, 214));
        gui.Label(new GuiRect(card.X, card.Y + 236, card.Width, 44), "Antes de empezar", menuTitle);
        var box = new GuiRect(card.X + 50, card.Y + 296, card.Width - 100, 156);
        gui.Box(box);
        DrawIcon(new GuiRect(box.X + 22, box.Y + 24, 84, 84), "menu_content");
        gui.Label(new GuiRect(box.X + 126, box.Y + 14, card.Width - 246, 30), "<b>Este juego contiene:</b>", menuText);
        DateStyles();
        gui.Label(new GuiRect(box.X + 126, box.Y + 44, card.Width - 246, 146), AgeGateText, ageList);
        gui.Label(new GuiRect(card.X, card.Y + 472, card.Width, 34), "¿Cuál es tu fecha de nacimiento?", dateQuestion);
        float y = card.Y + 516;
        birthDay = DateField(new GuiRect(cx - 300, y, 160, 56), "Día", "birth_Día", birthDay, 2, "DD");
        birthMonth = DateField(new GuiRect(cx - 100, y, 160, 56), "Mes", "birth_Mes", birthMonth, 2, "MM");
        birthYear = DateField(new GuiRect(cx + 100, y, 200, 56), "Año", "birth_Año", birthYear, 4, "AAAA");

        bool valid = TryBirthDate(out var born);
        if (birthDay.Length > 0 && birthMonth.Length > 0 && birthYear.Length == 4 && !valid)
            gui.Label(new GuiRect(card.X, y + 62, card.Width, 26), "Revisa la fecha.", dateWarning);
        gui.Label(new GuiRect(card.X + 60, y + 88, card.Width - 120, 24), "La fecha solo sirve para adaptar el contenido y no se guarda.", dateNote);

        if (MenuButton(new GuiRect(cx - 170, card.YMax - 84, 340, 64), "menu_play", "Continuar", null, valid) && born is { } date)
            ConfirmBirthDate(date);
    }

    void DateStyles()
    {
        if (dateQuestion != null || menuText is null || menuSmall is null) return;
        dateQuestion = Copy(menuText, "date question");
        dateQuestion.Alignment = TextAnchor.MiddleCenter; dateQuestion.Font = BoldFont;
        dateWarning = Copy(menuSmall, "date warning");
        dateWarning.Alignment = TextAnchor.MiddleCenter; TextColour(dateWarning, Bad);
        dateNote = Copy(menuSmall, "date note");
        dateNote.Alignment = TextAnchor.MiddleCenter;
        fieldCaption = Copy(menuText, "field caption");
        fieldCaption.Alignment = TextAnchor.MiddleLeft;
        // the four lines of the list a size down, so they stay inside their box
        ageList = Copy(menuText, "age list");
        ageList.FontSize = 17;
    }

    /// <summary>Stores the answer (asked; adult at 18), turns the safe breeding scenes on for a minor, and goes on with the start-up.</summary>
    void ConfirmBirthDate(DateTime born)
    {
        bool adult = IsAdult(born, Today);
        Game.Settings.SetAge(adult);
        if (!adult && Game.HasBackend) Game.Backend.SetSafeBreeding(true);
        birthDay = birthMonth = birthYear = "";
        ContinueStartup();
    }

    /// <summary>Today's date on this device (tests set their own).</summary>
    internal Func<DateTime> Clock = () => DateTime.Today;
    DateTime Today => Clock().Date;

    /// <summary>
    /// Whether someone born on a date is 18 or older on a day. A birthday on 29 February falls on 1 March in a
    /// common year.
    /// </summary>
    public static bool IsAdult(DateTime born, DateTime today) => AgeOn(born, today) >= 18;

    public static int AgeOn(DateTime born, DateTime today)
    {
        int age = today.Year - born.Year;
        var birthday = born.Month == 2 && born.Day == 29 && !DateTime.IsLeapYear(today.Year)
            ? new DateTime(today.Year, 3, 1)
            : new DateTime(today.Year, born.Month, born.Day);
        if (today.Date < birthday) age--;
        return age;
    }

    /// <summary>One date field with its caption and control name: only digits are kept, and its hint shows while it is empty and not focused.</summary>
    string DateField(GuiRect r, string caption, string name, string value, int length, string hint)
    {
        if (GuiSystem.Current is not { } gui) return value;
        DateStyles();
        gui.Label(new GuiRect(r.X, r.Y, 70, r.Height), caption, fieldCaption);
        var f = new GuiRect(r.X + 64, r.Y + 4, r.Width - 64, r.Height - 8);
        uiRects.Add(f);
        gui.SetNextControlName(name);
        dateFieldStyle ??= FieldStyle(TextAnchor.MiddleCenter, "date field");
        var typed = gui.TextField(f, value, length, dateFieldStyle);
        var digits = OnlyDigits(typed, length);
        if (digits.Length == 0 && gui.GetNameOfFocusedControl() != name) gui.Label(f, hint, placeholder);
        return digits;
    }

    /// <summary>The decimal digits of a text, at most max of them; the text itself when it is all digits already.</summary>
    static string OnlyDigits(string? typed, int max)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        int n = 0;
        bool clean = true;
        foreach (char c in typed)
            if (char.IsAsciiDigit(c)) n++;
            else clean = false;
        if (clean && n <= max) return typed;
        var s = new System.Text.StringBuilder(Math.Min(n, max));
        foreach (char c in typed)
            if (char.IsAsciiDigit(c) && s.Length < max) s.Append(c);
        return s.ToString();
    }

    /// <summary>The three fields as a date that exists and is not after today (years 1900 to this one).</summary>
    public bool TryBirthDate(out DateTime? born) => TryBirthDate(birthDay, birthMonth, birthYear, Today, out born);

    public static bool TryBirthDate(string? day, string? month, string? year, DateTime today, out DateTime? born)
    {
        born = null;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(day, NumberStyles.None, inv, out int d) || !int.TryParse(month, NumberStyles.None, inv, out int m)
            || !int.TryParse(year, NumberStyles.None, inv, out int y)) return false;
        if (y < 1900 || y > today.Year || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return false;
        var date = new DateTime(y, m, d);
        born = date;
        return date <= today.Date;
    }

    /// <summary>Demo runner: fills the three fields.</summary>
    public void DemoAgeDate(string day, string month, string year)
    {
        birthDay = day ?? "";
        birthMonth = month ?? "";
        birthYear = year ?? "";
    }

    // ---------------------------------------------------------------- credits

    void CreditsScreen()
    {
        if (GuiSystem.Current is not { } gui || menuText is null) return;
        var card = MenuCard(860, 640);
        float cx = card.X + card.Width / 2;
        Logo(new GuiRect(cx - 200, card.Y + 18, 400, 225));
        gui.Label(new GuiRect(card.X, card.Y + 244, card.Width, 40), "Créditos", menuTitle);
        if (creditsText is null)
        {
            creditsText = Copy(menuText, "credits");
            creditsText.FontSize = 30; creditsText.Alignment = TextAnchor.MiddleCenter;
        }
        gui.Label(new GuiRect(card.X + 70, card.Y + 316, card.Width - 140, 180), "<b>Lumo7</b>\n<b>BelvonWorks</b>", creditsText);
        if (MenuButton(new GuiRect(cx - 150, card.YMax - 88, 300, 64), "menu_back", "Volver")) MenuBack();
    }

    // ---------------------------------------------------------------- pause

    void PauseScreen()
    {
        if (GuiSystem.Current is not { } gui) return;
        var card = MenuCard(580, 700);
        float cx = card.X + card.Width / 2;
        Logo(new GuiRect(cx - 150, card.Y + 16, 300, 169));
        gui.Label(new GuiRect(card.X, card.Y + 186, card.Width, 40), "Pausa", menuTitle);
        float x = card.X + 40, w = card.Width - 80, y = card.Y + 244;
        var links = Game.HasBackend ? R.links : null;
        if (MenuButton(new GuiRect(x, y, w, 72), "menu_play", "Seguir jugando")) CloseMenu();
        else if (MenuButton(new GuiRect(x, y + 86, w, 72), "settings", "Opciones")) OpenMenu(MenuScreen.Options);
        else if (MenuButton(new GuiRect(x, y + 172, w, 72), "album", "Wiki")) OpenCommunity(links?.wiki);
        else if (MenuButton(new GuiRect(x, y + 258, w, 72), "friends", "Discord")) OpenCommunity(links?.discord);
        else if (MenuButton(new GuiRect(x, y + 344, w, 72), "menu_exit", "Salir del juego")) Quit();
        MenuNoticeLine(new GuiRect(card.X, card.YMax + 10, card.Width, 30), Cream);
    }

    /// <summary>Opens a community link with the platform (web links only), or toasts "Pronto" while there is none.</summary>
    public void OpenCommunity(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Toast("Pronto");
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
