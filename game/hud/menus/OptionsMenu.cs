using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The options screen: five tabs (sound, display and effects, controls, content, game) beside a reset and a back
/// button, each control writing a stored setting or calling the backend; and the paper check box and slider the tabs
/// are made of. Sliders apply while they move and are stored once the pointer lets go (the menu step asks for that).
/// </summary>
public sealed class OptionsMenu : HudPanel
{
    MenuLook Look => Hud.MenuLook;

    // the open tab (an index into the tab names), kept while the screen is closed
    int optionsTab;
    // the action whose key the controls tab is capturing; none while it captures nothing
    GameAction? rebinding;
    // where back leads: the screen the options were opened from
    MenuScreen optionsReturn = MenuScreen.None;
    // a slider changed a setting that is applied but not yet stored: it is stored once the pointer lets go
    bool settingsDirty;

    /// <summary>The open tab.</summary>
    internal int Tab => optionsTab;
    /// <summary>The action whose key is being captured; tests start and end a capture here.</summary>
    internal GameAction? Rebinding { get => rebinding; set => rebinding = value; }
    /// <summary>A setting is applied but waits for the pointer's release to be stored (tests raise it).</summary>
    internal bool SettingsDirty { get => settingsDirty; set => settingsDirty = value; }

    /// <summary>Where back leads from the screen.</summary>
    internal MenuScreen BackTo => optionsReturn;

    /// <summary>The screen is opened from another (or from none).</summary>
    internal void OpenedFrom(MenuScreen from) => optionsReturn = from;

    /// <summary>A menu change ends any key capture.</summary>
    internal void EndCapture() => rebinding = null;

    /// <summary>Stores the settings a slider applied, once the pointer is gone or let go.</summary>
    internal void StoreSettled(bool released)
    {
        if (!settingsDirty || !released) return;
        settingsDirty = false;
        Game.Settings.Save();
    }

    /// <summary>
    /// The keys while a capture runs: Escape ends it, any other key is bound. True while capturing, so the menu's
    /// own keys wait.
    /// </summary>
    internal bool CaptureKey(InputSystem keys, int frame)
    {
        if (rebinding is not { } action) return false;
        if (keys.GetKeyDown(Key.Escape))
        {
            rebinding = null;
            Hud.MenuChangedFrame = frame;
            return true;
        }
        foreach (var k in KeyNames.All)
            if (k != Key.Escape && keys.GetKeyDown(k))
            {
                BindKey(action, k);
                break;
            }
        return true;
    }

    /// <summary>A slider keeps at least this width, however narrow the pane: a rect of no width has no values.</summary>
    public const float MinSliderWidth = 80;

    public const int ControlsTab = 2;

    public const string MouseHelp =
        "Clic izquierdo: elegir, y arrastrar gatos.  Clic derecho y arrastrar: girar la cámara.  Rueda: acercar (al colocar un mueble, lo gira).  Botón central: desplazar.\n"
        + "Las flechas también mueven la cámara.  Esc cierra lo que esté abierto y abre la pausa.";

    static readonly IReadOnlyList<string> FpsLabels = ["30", "60", "120", "Sin límite"];

    // the rebindable actions in the table's order; the test window's key is not one the player changes
    static readonly GameAction[] BindableActions = KeyBindings.ActionNames.Keys.Where(a => a != GameAction.Debug).ToArray();

    GuiStyle? rowText, rowFaded, rowValue, checkText, checkFaded, actionText, mouseText;
    readonly Dictionary<int, string> percentTexts = new();
    readonly Dictionary<Key, string> keyLabels = new();
    string? trackTip, trackTipOf, cameraText;
    Key cameraHouse, cameraRoom, cameraCat;

    void OptionsStyles()
    {
        Hud.MenuStyles();
        if (rowText != null || Look.Text is null || Look.Small is null) return;
        rowText = Hud.Copy(Look.Text, "options row");
        rowText.Alignment = TextAnchor.MiddleLeft; rowText.WordWrap = false;
        rowFaded = Hud.Copy(rowText, "options row faded");
        Hud.TextColour(rowFaded, Hud.Ink.WithAlpha(0.4f));
        rowValue = Hud.Copy(rowText, "options value");
        rowValue.Font = Hud.BoldFont; rowValue.Bold = false;
        checkText = Hud.Copy(Look.Text, "check text");
        checkText.Alignment = TextAnchor.MiddleLeft;
        checkFaded = Hud.Copy(checkText, "check text faded");
        Hud.TextColour(checkFaded, Hud.Ink.WithAlpha(0.4f));
        actionText = Hud.Copy(rowText, "action name");
        actionText.FontSize = 18;
        mouseText = Hud.Copy(Look.Small, "mouse help");
        mouseText.FontSize = 16;
    }

    bool TouchMode => Game.Pointer.Active;

    // ---------------------------------------------------------------- the screen

    internal void Draw()
    {
        if (GuiSystem.Current is not { } gui) return;
        OptionsStyles();
        bool touch = TouchMode;
        if (touch && optionsTab == ControlsTab) optionsTab = 0;
        optionsTab = Math.Clamp(optionsTab, 0, Hud.TabNames.Count - 1);
        var card = Hud.MenuCard(MathF.Min(1260, Hud.vw - 60), MathF.Min(840, Hud.vh - 60));

        float ty = card.Y + 24;
        for (int t = 0; t < Hud.TabNames.Count; t++)
        {
            if (touch && t == ControlsTab) continue;
            if (Hud.MenuButton(new GuiRect(card.X + 22, ty, 270, 66), Hud.TabIcons[t], Hud.TabNames[t], null, true, Look.Tab, t == optionsTab))
            {
                optionsTab = t;
                rebinding = null;
                Hud.ClearMenuNotice();
            }
            ty += 76;
        }
        if (Hud.MenuButton(new GuiRect(card.X + 22, card.YMax - 160, 270, 56), "menu_new", "Restablecer",
                "Vuelve a los valores de fábrica de esta pestaña", true, Look.Tab))
            ResetTab(optionsTab);
        if (Hud.MenuButton(new GuiRect(card.X + 22, card.YMax - 92, 270, 68), "menu_back", "Volver", "Esc", true, Look.Tab))
        {
            Hud.MenuBack();
            return;
        }

        Hud.DrawSolid(new GuiRect(card.X + 314, card.Y + 24, 2, card.Height - 48), Hud.Ink.WithAlpha(0.25f));
        var pane = new GuiRect(card.X + 340, card.Y + 24, card.Width - 370, card.Height - 48);
        gui.Label(new GuiRect(pane.X, pane.Y, pane.Width, 40), Hud.TabNames[optionsTab], Look.Heading);
        float y = pane.Y + 62;
        switch (optionsTab)
        {
            case 0: SoundTab(pane, y); break;
            case 1: DisplayTab(pane, y); break;
            case ControlsTab: ControlsPane(pane, y); break;
            case 3: ContentTab(pane, y); break;
            case 4: GameTab(pane, y); break;
        }
        Hud.MenuNoticeLine(new GuiRect(pane.X, card.YMax - 52, pane.Width, 30), Hud.Ink);
    }

    /// <summary>The reset button of a tab: the store's reset for sound, display and keys; automatic work back on for the game tab.</summary>
    void ResetTab(int tab)
    {
        var s = Game.Settings;
        switch (tab)
        {
            case 0: s.ResetSound(); break;
            case 1: s.ResetDisplay(); break;
            case ControlsTab:
                rebinding = null;
                s.ResetKeys();
                Hud.MenuNotice("Teclas de fábrica.");
                break;
            case 4:
                if (Game.HasBackend) Game.Backend.SetAutoAssign(true);
                break;
        }
    }

    // ---------------------------------------------------------------- the tabs

    public void SoundTab(GuiRect pane, float y)
    {
        if (GuiSystem.Current is not { } gui) return;
        var s = Game.Settings;
        VolumeRow(pane, ref y, "menu_volume", "General", ref s.Master, "El volumen de todo el juego");
        VolumeRow(pane, ref y, "menu_music", "Música", ref s.Music, MusicTip());
        VolumeRow(pane, ref y, "menu_effects", "Efectos de sonido", ref s.Effects, "Las páginas del álbum y los efectos de la casa");
        VolumeRow(pane, ref y, "menu_voices", "Voces de los gatos", ref s.Voices, "Se oye más el gato que mira a la cámara, y nunca todos a la vez");
        var probe = new GuiRect(pane.XMax - 150, y - 70, 150, 50);
        Hud.uiRects.Add(probe);
        if (gui.Button(probe, "Probar", Look.KeyCap)) Game.CatAudio?.Preview();
        y += 14;
        Hud.DrawIcon(new GuiRect(pane.X, y + 4, 52, 52), "menu_mute");
        Check(new GuiRect(pane.X + 70, y, 460, 60), ref s.Mute, "Silenciar todo", null, true);
    }

    string MusicTip()
    {
        if (Game.Music is not { Track: { } track }) return "La música de fondo del juego";
        if (track != trackTipOf)
        {
            trackTipOf = track;
            trackTip = "Suena: " + track;
        }
        return trackTip!;
    }

    public void DisplayTab(GuiRect pane, float y)
    {
        if (GuiSystem.Current is not { } gui) return;
        var s = Game.Settings;
        if (TouchMode)
            Game.Pointer.ShowTouches = PaperCheck(new GuiRect(pane.X, y, 520, 58), Game.Pointer.ShowTouches, "Ver toques (prueba)", "Marca dónde cae cada toque", true);
        else
        {
            bool full = Game.Host?.FullScreen ?? false;
            // the demo runner films a window of a fixed size
            if (PaperCheck(new GuiRect(pane.X, y, 520, 58), full, "Pantalla completa", null, true) != full && !Game.Demo && Game.Host is { } host)
                host.FullScreen = !full;
        }
        Check(new GuiRect(pane.X + 540, y, pane.Width - 540, 58), ref s.VSync, "Sincronización vertical", "Evita cortes en la imagen", true);

        y += 66;
        gui.Label(new GuiRect(pane.X, y, 330, 58), "Imágenes por segundo", rowText);
        int fps = IndexOf(GameSettings.FpsChoices, s.FpsLimit);
        int chosen = Hud.Segments(new GuiRect(pane.X + 330, y + 6, pane.Width - 330, 46), FpsLabels, fps < 0 ? 2 : fps);
        // a value off the choices is taken as 120 and stored as such
        if (chosen != fps)
        {
            s.FpsLimit = GameSettings.FpsChoices[chosen];
            s.Save();
        }

        y += 66;
        gui.Label(new GuiRect(pane.X, y, 330, 58), "Tamaño de la interfaz", rowText);
        var choices = GameSettings.UiScaleChoices;
        int i = GameSettings.UiScaleIndex(s.UiScale);
        bool smaller = Hud.IconButton(new GuiRect(pane.X + 340, y + 7, 44, 44), "minus", "Interfaz más pequeña", false, i != 0);
        if (i < 0) i = 1;
        if (smaller)
        {
            s.UiScale = choices[i - 1];
            s.Save();
        }
        gui.Label(new GuiRect(pane.X + 394, y, 120, 58), PercentText(s.UiScale, false), CentredValue());
        if (Hud.IconButton(new GuiRect(pane.X + 524, y + 7, 44, 44), "plus", "Interfaz más grande", false, i < choices.Count - 1))
        {
            s.UiScale = choices[i + 1];
            s.Save();
        }

        Check(new GuiRect(pane.X, y + 76, pane.Width, 58), ref s.PostFx, "Efectos de imagen (color y luces suaves que no queman)", "Tonos, color y exposición de la escena", true);
        bool post = s.PostFx;
        y += 142;
        Check(new GuiRect(pane.X + 30, y, 500, 58), ref s.Bloom, "Brillo en las luces", "Bloom suave en las luces fuertes", post);
        Check(new GuiRect(pane.X + 540, y, pane.Width - 540, 58), ref s.Vignette, "Bordes oscuros", "Viñeta", post);

        y += 66;
        gui.Label(new GuiRect(pane.X + 30, y, 300, 58), "Brillo de la escena", post ? rowText : rowFaded);
        float bright = PaperSlider(new GuiRect(pane.X + 330, y + 20, MathF.Max(pane.Width - 450, MinSliderWidth), 18), s.Brightness, -1, 1, post);
        gui.Label(new GuiRect(pane.XMax - 96, y, 96, 58), PercentText(bright, true), post ? rowValue : rowFaded);
        if (GameSettings.Differs(bright, s.Brightness))
        {
            s.Brightness = bright;
            settingsDirty = true;
            s.Apply();
        }

        Check(new GuiRect(pane.X, y + 76, pane.Width, 58), ref s.Shadows, "Sombras", "Apagarlas ayuda en equipos lentos", true);
    }

    GuiStyle? centredValue;
    GuiStyle CentredValue()
    {
        if (centredValue is null)
        {
            centredValue = Hud.Copy(rowValue!, "options value centred");
            centredValue.Alignment = TextAnchor.MiddleCenter;
        }
        return centredValue;
    }

    /// <summary>A check box for a stored switch: a change is stored at once.</summary>
    void Check(GuiRect r, ref bool field, string text, string? tooltip, bool enabled)
    {
        bool now = PaperCheck(r, field, text, tooltip, enabled);
        if (now == field) return;
        field = now;
        Game.Settings.Save();
    }

    static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        return -1;
    }

    /// <summary>The controls tab: every action's key cap in two columns, then the mouse's help. Nothing in touch mode.</summary>
    public void ControlsPane(GuiRect pane, float first)
    {
        if (GuiSystem.Current is not { } gui || TouchMode) return;
        var keys = Game.Settings.Keys;
        int count = BindableActions.Length, perColumn = (count + 1) / 2;
        float w = (pane.Width - 40) / 2;
        for (int i = 0; i < count; i++)
        {
            var action = BindableActions[i];
            float x = pane.X + (w + 40) * (i / perColumn), y = first + 54 * (i % perColumn);
            gui.Label(new GuiRect(x, y, w - 150, 48), KeyBindings.ActionNames[action], actionText);
            var cap = new GuiRect(x + w - 140, y + 4, 140, 42);
            Hud.uiRects.Add(cap);
            bool capturing = rebinding == action;
            if (gui.Toggle(cap, capturing, capturing ? "Pulsa una tecla" : KeyLabel(keys.KeyOf(action)), Look.KeyCap) != capturing)
            {
                rebinding = capturing ? null : action;
                Hud.MenuChangedFrame = Hud.Frame;
            }
            if (Hud.InsideInclusive(cap, Hud.HudMouse)) Hud.tip = capturing ? "Pulsa la tecla nueva (Esc cancela)" : "Clic para cambiar la tecla";
        }
        float my = first + 54 * perColumn + 18;
        Hud.DrawIcon(new GuiRect(pane.X, my + 6, 56, 56), "menu_mouse");
        gui.Label(new GuiRect(pane.X + 72, my, pane.Width - 72, 110), MouseHelp, mouseText);
    }

    /// <summary>A key's name as the controls show it, kept once made.</summary>
    string KeyLabel(Key key)
    {
        if (!keyLabels.TryGetValue(key, out var s)) keyLabels[key] = s = Game.Settings.Keys.KeyName(key);
        return s;
    }

    public void ContentTab(GuiRect pane, float y)
    {
        if (GuiSystem.Current is not { } gui) return;
        Hud.DrawIcon(new GuiRect(pane.X, y, 72, 72), "menu_content");
        gui.Label(new GuiRect(pane.X + 90, y, pane.Width - 90, 90),
            "Tobrisca tiene humor pícaro para adultos y escenas cómicas de cría entre gatos, sugeridas y sin desnudos.", Look.Text);
        y += 110;
        if (Game.Settings.Adult)
        {
            bool saucy = Game.HasBackend && !Game.State.safeBreeding;
            bool now = PaperCheck(new GuiRect(pane.X, y, pane.Width, 58), saucy, "Escenas de cría pícaras", null, Game.HasBackend);
            if (now != saucy) Game.Backend.SetSafeBreeding(!now);
            gui.Label(new GuiRect(pane.X + 54, y + 58, pane.Width - 54, 50), "Apagadas, los gatos juegan y se esconden tras la cortina del amor.", Look.Small);
        }
        else
        {
            Hud.DrawIcon(new GuiRect(pane.X, y + 6, 44, 44), "lock");
            gui.Label(new GuiRect(pane.X + 58, y, pane.Width - 58, 60), "En este equipo las escenas de cría se muestran con la cortina del amor.", checkText);
        }
        y += 130;
        Hud.DrawIcon(new GuiRect(pane.X, y, 56, 56), "menu_language");
        gui.Label(new GuiRect(pane.X + 72, y, 400, 56), "Idioma: Español", rowText);
        gui.Label(new GuiRect(pane.X + 72, y + 46, pane.Width - 72, 30), "Más idiomas más adelante.", Look.Small);
        gui.Label(new GuiRect(pane.X, y + 110, pane.Width, 60),
            "La fecha de nacimiento no se guarda: el juego solo recuerda qué versión de las escenas mostrar.", Look.Small);
    }

    public void GameTab(GuiRect pane, float y)
    {
        if (GuiSystem.Current is not { } gui) return;
        bool auto = Game.HasBackend && Game.State.autoAssign;
        bool now = PaperCheck(new GuiRect(pane.X, y, pane.Width, 58), auto, "Trabajo automático", "Los gatos libres ocupan las estaciones disponibles", Game.HasBackend);
        if (now != auto) Game.Backend.SetAutoAssign(now);
        Hud.DrawIcon(new GuiRect(pane.X, y + 86, 56, 56), "house");
        gui.Label(new GuiRect(pane.X + 74, y + 86, pane.Width - 74, 120), CameraText(), Look.Text);
    }

    string CameraText()
    {
        var k = Game.Settings.Keys;
        Key h = k.KeyOf(GameAction.ViewHouse), r = k.KeyOf(GameAction.ViewRoom), c = k.KeyOf(GameAction.ViewCat);
        if (cameraText is null || h != cameraHouse || r != cameraRoom || c != cameraCat)
        {
            (cameraHouse, cameraRoom, cameraCat) = (h, r, c);
            cameraText = "Cámara: Casa (" + KeyLabel(h) + "), Habitación (" + KeyLabel(r) + ") y Gato (" + KeyLabel(c)
                + ").\nPuedes cambiar estas teclas en Controles.";
        }
        return cameraText;
    }

    // ---------------------------------------------------------------- rows and widgets

    /// <summary>One volume: icon, name, a slider over 0..1 and its percentage; a move applies at once and is stored on release.</summary>
    public void VolumeRow(GuiRect pane, ref float y, string icon, string text, ref float value, string? tooltip)
    {
        if (GuiSystem.Current is not { } gui) return;
        OptionsStyles();
        Hud.DrawIcon(new GuiRect(pane.X, y + 4, 52, 52), icon);
        gui.Label(new GuiRect(pane.X + 70, y, 250, 60), text, rowText);
        if (!string.IsNullOrEmpty(tooltip) && Hud.InsideInclusive(new GuiRect(pane.X, y, pane.Width, 60), Hud.HudMouse)) Hud.tip = tooltip;
        var bar = new GuiRect(pane.X + 330, y + 22, MathF.Max(pane.Width - 580, MinSliderWidth), 18);
        float v = PaperSlider(bar, value, 0, 1, true);
        gui.Label(new GuiRect(bar.XMax + 24, y, 80, 60), PercentText(v, false), rowValue);
        if (GameSettings.Differs(v, value))
        {
            value = v;
            settingsDirty = true;
            Game.Settings.Apply();
        }
        y += 84;
    }

    /// <summary>A check box row: the box at the left, the text beside it; answers the new state (flipped by a click while enabled).</summary>
    public bool PaperCheck(GuiRect r, bool on, string text, string? tooltip, bool enabled)
    {
        if (GuiSystem.Current is not { } gui) return on;
        OptionsStyles();
        Hud.uiRects.Add(r);
        bool before = gui.Enabled;
        gui.Enabled = enabled && before;
        bool clicked = gui.Button(r, null, Hud.invisible);
        var box = new GuiRect(r.X, r.Y + (r.Height - 40) / 2, 40, 40);
        if (gui.IsRepaint) gui.DrawStyle(box, null, on ? Hud.paperOn! : Hud.paperButton!, gui.Enabled && Hud.Hovered(r));
        if (on) Hud.DrawIcon(new GuiRect(box.X + 5, box.Y + 5, 30, 30), "check", gui.Enabled ? null : new Rgba(1, 1, 1, 0.4f));
        gui.Enabled = before;
        gui.Label(new GuiRect(r.X + 54, r.Y, r.Width - 54, r.Height), text, enabled ? checkText : checkFaded);
        if (!string.IsNullOrEmpty(tooltip) && Hud.InsideInclusive(r, Hud.HudMouse)) Hud.tip = tooltip;
        return clicked && enabled ? !on : on;
    }

    /// <summary>
    /// A horizontal paper slider with a control of its own: a press in the rect grown by 12 and 14 (the touch target)
    /// takes the pointer and jumps there, a drag follows it, the release lets go. The answer is always a finite value.
    /// </summary>
    public float PaperSlider(GuiRect r, float value, float min, float max, bool enabled)
    {
        if (GuiSystem.Current is not { } gui) return value;
        int id = gui.GetControlId();
        var grown = new GuiRect(r.X - 12, r.Y - 14, r.Width + 24, r.Height + 28);
        Hud.uiRects.Add(grown);
        var e = gui.Event;
        switch (e.Type)
        {
            case EventType.MouseDown when enabled && gui.Enabled && e.Button == 0 && grown.Contains(e.MousePosition):
                gui.HotControl = id;
                e.Use();
                return SliderValue(r, e.MousePosition.X, min, max);
            case EventType.MouseDrag when gui.HotControl == id:
                e.Use();
                return SliderValue(r, e.MousePosition.X, min, max);
            case EventType.MouseUp when gui.HotControl == id:
                gui.HotControl = 0;
                e.Use();
                break;
            case EventType.Repaint:
                float span = max - min;
                float t = span == 0 || !float.IsFinite(value) ? 0 : Math.Clamp((value - min) / span, 0, 1);
                var colour = gui.Color;
                float alpha = enabled ? 1 : 0.4f;
                gui.Color = new Rgba(1, 1, 1, alpha);
                Hud.PaperBar(r, t, Hud.Gold, tooltip: false);
                gui.Color = colour;
                var knob = new GuiRect(r.X + r.Width * t - 15, r.Y + r.Height / 2 - 15, 30, 30);
                Hud.Flat(knob, Hud.Cream.WithAlpha(alpha), 15, Hud.Ink.WithAlpha(alpha), 2.4f);
                break;
        }
        return float.IsFinite(value) ? value : min;
    }

    /// <summary>The value under a pointer x: the share of the rect's width, clamped; the low end for a rect of no width.</summary>
    public static float SliderValue(GuiRect r, float x, float min, float max)
    {
        float t = r.Width > 0 ? Math.Clamp((x - r.X) / r.Width, 0, 1) : 0;
        float v = min + (max - min) * (float.IsFinite(t) ? t : 0);
        return float.IsFinite(v) ? v : min;
    }

    /// <summary>"45 %", or signed ("+0 %", "−50 %" with the minus sign) for an offset; kept once made.</summary>
    string PercentText(float value, bool signed)
    {
        int p = HudNumbers.WholePercent(value);
        int key = signed ? p * 2 + 1 : p * 2;
        if (percentTexts.TryGetValue(key, out var s)) return s;
        if (percentTexts.Count > 1024) percentTexts.Clear();
        string digits = HudNumbers.FormatWhole(Math.Abs((long)p)) + " %";
        s = !signed ? (p < 0 ? "−" : "") + digits : (p < 0 ? "−" : "+") + digits;
        return percentTexts[key] = s;
    }

    // ---------------------------------------------------------------- keys

    /// <summary>
    /// Binds a key to an action (the action that had it takes the old key) and says so on the notice line; ends the
    /// capture. Escape stays the back key: it only ends the capture.
    /// </summary>
    public void BindKey(GameAction action, Key key)
    {
        rebinding = null;
        Hud.MenuChangedFrame = Hud.Frame;
        if (key is Key.Escape or Key.None) return;
        var keys = Game.Settings.Keys;
        GameAction? other = null;
        foreach (var a in KeyBindings.ActionNames.Keys)
            if (a != action && keys.KeyOf(a) == key)
            {
                other = a;
                break;
            }
        var old = keys.KeyOf(action);
        Game.Settings.Bind(action, key);
        string said = keys.KeyName(key) + ": " + KeyBindings.ActionNames[action] + ".";
        if (other is { } o) said += " «" + KeyBindings.ActionNames[o] + "» pasa a " + keys.KeyName(old) + ".";
        Hud.MenuNotice(said);
    }

    /// <summary>Demo runner: opens a tab of the options screen (a capture in progress ends).</summary>
    internal void DemoOptionsTab(int tab)
    {
        optionsTab = tab;
        rebinding = null;
    }

    /// <summary>Demo runner: starts (or with none, ends) the capture of an action's key.</summary>
    internal void DemoRebind(GameAction? action) => rebinding = action;

    /// <summary>Demo runner: binds as a key pressed while capturing would.</summary>
    internal void DemoBind(GameAction action, Key key) => BindKey(action, key);
}
