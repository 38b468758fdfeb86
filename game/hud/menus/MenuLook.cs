using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The look the menu screens share: their title, heading, text and button styles, the key cap, the logo's name and
/// the notice line, and the form fields; made once on the first menu pass, after the interface's own styles.
/// </summary>
public sealed class MenuLook : HudPanel
{
    GuiStyle? title, heading, text, small, placeholder, button, tab, keyCap;
    // copies the screens ask for, made once with the others or on first use
    GuiStyle? logo, notice, formField, fieldCaption;

    public GuiStyle? Title => title;
    public GuiStyle? Heading => heading;
    public GuiStyle? Text => text;
    public GuiStyle? Small => small;
    /// <summary>The hint of an empty field.</summary>
    public GuiStyle? Placeholder => placeholder;
    public GuiStyle? Button => button;
    /// <summary>The options screen's tab buttons.</summary>
    public GuiStyle? Tab => tab;
    public GuiStyle? KeyCap => keyCap;
    /// <summary>The game's name, when the painted logo is missing.</summary>
    public GuiStyle? LogoText => logo;
    public GuiStyle? Notice => notice;

    /// <summary>Makes the styles once the interface's own are there.</summary>
    internal void Make()
    {
        if (title != null) return;
        Hud.Styles();
        if (Hud.label is null || Hud.paperButton is null) return;
        title = Hud.Copy(Hud.label, "menu title");
        title.FontSize = 34; title.Font = Hud.TitleFont; title.Bold = false;
        title.Alignment = TextAnchor.MiddleCenter; title.WordWrap = false;
        heading = Hud.Copy(Hud.label, "menu heading");
        heading.FontSize = 28; heading.Font = Hud.TitleFont; heading.Bold = false; heading.WordWrap = false;
        text = Hud.Copy(Hud.label, "menu text");
        text.Font = Hud.BodyFont; text.FontSize = 19; text.WordWrap = true; text.RichText = true;
        small = Hud.Copy(Hud.label, "menu small");
        small.FontSize = 15; small.WordWrap = true; Hud.TextColour(small, Hud.Ink.WithAlpha(0.72f));
        placeholder = Hud.Copy(text, "placeholder");
        placeholder.Alignment = TextAnchor.MiddleCenter; placeholder.FontSize = 20; Hud.TextColour(placeholder, Hud.Ink.WithAlpha(0.35f));
        button = Hud.Copy(Hud.paperButton, "menu button");
        button.FontSize = 24; button.Font = Hud.BoldFont; button.Bold = false; button.Alignment = TextAnchor.MiddleLeft;
        button.Padding = new RectOffset(80, 16, 4, 4); button.WordWrap = false;
        tab = Hud.Copy(button, "menu tab");
        tab.FontSize = 19; tab.Padding = new RectOffset(66, 10, 4, 4);
        keyCap = Hud.Copy(Hud.paperButton, "key cap");
        keyCap.FontSize = 18; keyCap.Font = Hud.BoldFont; keyCap.Bold = false; keyCap.Alignment = TextAnchor.MiddleCenter; keyCap.WordWrap = false;
        logo = Hud.Copy(title, "logo text");
        logo.FontSize = 72;
        // the card under the name is cream: the name is drawn in ink
        Hud.TextColour(logo, Hud.Ink);
        notice = Hud.Copy(text, "notice");
        notice.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>The text field style of the forms: the tag paper at 22 px, one line clipped, ink in every state.</summary>
    public GuiStyle? FormField
    {
        get
        {
            if (formField != null || Hud.paperTag is null) return formField;
            var s = Hud.Copy(Hud.paperTag, "form field");
            s.FontSize = 22;
            s.Padding = new RectOffset(16, 12, 4, 4);
            s.WordWrap = false;
            s.Clipping = TextClipping.Clip;
            s.Normal.TextColor = s.Hover.TextColor = s.Focused.TextColor = Hud.Ink;
            s.Hover.Background = s.Focused.Background = s.Normal.Background;
            return formField = s;
        }
    }

    /// <summary>The form field style aligned one way, a copy of its own.</summary>
    internal GuiStyle? FieldStyle(TextAnchor alignment, string name)
    {
        if (FormField is not { } f) return null;
        var s = Hud.Copy(f, name);
        s.Alignment = alignment;
        return s;
    }

    /// <summary>The caption beside a form field, made once the menu text is.</summary>
    internal GuiStyle? FieldCaption
    {
        get
        {
            if (fieldCaption != null || text is null) return fieldCaption;
            fieldCaption = Hud.Copy(text, "field caption");
            fieldCaption.Alignment = TextAnchor.MiddleLeft;
            return fieldCaption;
        }
    }
}
