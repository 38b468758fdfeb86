using System.Globalization;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The age gate: asked once, only whether the player is an adult is kept.</summary>
public sealed class AgeGateMenu : HudPanel
{
    MenuLook Look => Hud.MenuLook;

    public const string AgeGateText =
        "•  Humor pícaro para adultos en cartas, pedidos y bocadillos.\n•  Escenas cómicas de cría entre gatos: sugeridas, sin desnudos.\n"
        + "•  Gatos que se enfadan, se quejan y le reclaman al jugador.\nAlgunas escenas se adaptan según la edad.";

    // the digits typed into the fields; emptied once a date is confirmed
    string birthDay = "", birthMonth = "", birthYear = "";

    GuiStyle? dateQuestion, dateWarning, dateNote, dateFieldStyle, ageList;

    /// <summary>The fields as typed; tests type into them here.</summary>
    internal string Day { get => birthDay; set => birthDay = value; }
    internal string Month { get => birthMonth; set => birthMonth = value; }
    internal string Year { get => birthYear; set => birthYear = value; }

    internal void Draw()
    {
        if (GuiSystem.Current is not { } gui) return;
        Hud.Dim(0.55f);
        var card = Hud.MenuCard(1000, 740);
        float cx = card.X + card.Width / 2;
        Hud.Logo(new GuiRect(cx - 190, card.Y + 18, 380, 214));
        gui.Label(new GuiRect(card.X, card.Y + 236, card.Width, 44), "Antes de empezar", Look.Title);
        var box = new GuiRect(card.X + 50, card.Y + 296, card.Width - 100, 156);
        gui.Box(box);
        Hud.DrawIcon(new GuiRect(box.X + 22, box.Y + 24, 84, 84), "menu_content");
        gui.Label(new GuiRect(box.X + 126, box.Y + 14, card.Width - 246, 30), "<b>Este juego contiene:</b>", Look.Text);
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

        if (Hud.MenuButton(new GuiRect(cx - 170, card.YMax - 84, 340, 64), "menu_play", "Continuar", null, valid) && born is { } date)
            ConfirmBirthDate(date);
    }

    void DateStyles()
    {
        if (dateQuestion != null || Look.Text is null || Look.Small is null) return;
        dateQuestion = Hud.Copy(Look.Text, "date question");
        dateQuestion.Alignment = TextAnchor.MiddleCenter; dateQuestion.Font = Hud.BoldFont;
        dateWarning = Hud.Copy(Look.Small, "date warning");
        dateWarning.Alignment = TextAnchor.MiddleCenter; Hud.TextColour(dateWarning, Hud.Bad);
        dateNote = Hud.Copy(Look.Small, "date note");
        dateNote.Alignment = TextAnchor.MiddleCenter;
        // the four lines of the list a size down, so they stay inside their box
        ageList = Hud.Copy(Look.Text, "age list");
        ageList.FontSize = 17;
    }

    /// <summary>Stores the answer (asked; adult at 18), turns the safe breeding scenes on for a minor, and goes on with the start-up.</summary>
    void ConfirmBirthDate(DateTime born)
    {
        bool adult = IsAdult(born, Today);
        Game.Settings.SetAge(adult);
        if (!adult && Game.HasBackend) Game.Backend.SetSafeBreeding(true);
        birthDay = birthMonth = birthYear = "";
        Hud.ContinueStartup();
    }

    /// <summary>Today's date on this device (tests set their own).</summary>
    internal Func<DateTime> Clock { get; set; } = () => DateTime.Today;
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
        gui.Label(new GuiRect(r.X, r.Y, 70, r.Height), caption, Look.FieldCaption);
        var f = new GuiRect(r.X + 64, r.Y + 4, r.Width - 64, r.Height - 8);
        Hud.uiRects.Add(f);
        gui.SetNextControlName(name);
        dateFieldStyle ??= Look.FieldStyle(TextAnchor.MiddleCenter, "date field");
        var typed = gui.TextField(f, value, length, dateFieldStyle);
        var digits = OnlyDigits(typed, length);
        if (digits.Length == 0 && gui.GetNameOfFocusedControl() != name) gui.Label(f, hint, Look.Placeholder);
        return digits;
    }

    /// <summary>The decimal digits of a text, at most max of them; the text itself when it is all digits already.</summary>
    internal static string OnlyDigits(string? typed, int max)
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
    internal void DemoAgeDate(string day, string month, string year)
    {
        birthDay = day ?? "";
        birthMonth = month ?? "";
        birthYear = year ?? "";
    }
}
