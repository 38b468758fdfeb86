using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The guide cats: the first time the player meets a feature, a guide at the bottom left speaks a few pages about it,
/// letter by letter, with a pulsing frame and a dotted trail at the part of the interface each page talks about.
/// </summary>
public sealed class GuidePanel : HudPanel
{
    /// <summary>The guide's topics, in the order of the picker and of the queue checks.</summary>
    public static readonly IReadOnlyList<Hud.GuideTopic> GuideTopics =
    [
        Topic("stations", "job", "Las estaciones", "5", "rayas", ["station", "station", "station", "station"],
            ("job", "Las estaciones son los puestos de trabajo. Arrastra un gato a una estación, o tócalo y pulsa Trabajar, y se pone a ello."),
            ("jar_full", "El trabajador gana galletas: se apilan en la mesa hasta que la torre tapa la pantalla. Haz clic en la torre para recogerlas."),
            ("hammer", "El constructor levanta habitaciones y fabrica herramientas, el cocinero prepara platos que dan mejoras, el reciclador limpia y recicla, y el explorador sale de expedición."),
            ("queue", "Haz clic en una estación para ver su cola: hasta 3 trabajos. Con mejor herramienta el gato hace más a la vez, y unos cuantos clics seguidos la aceleran un rato.")),
        Topic("needs", "bed", "Las necesidades de cada habitación", "8", "miga", ["room.panel", "room.panel", "room.panel"],
            ("bed", "Cada habitación necesita cosas para sus gatos: camas, areneros, un baño o una ducha, algo para jugar y un botiquín."),
            ("warning", "En el panel de la habitación cada necesidad tiene su barra: a cuántos gatos atiende. Si falta algo, la habitación produce menos."),
            ("feed", "La comida va en los comederos: arrastra las croquetas desde la barra de abajo. El agua sale del dispensador, mientras la luz y el agua estén pagadas.")),
        Topic("bars", "need_mood", "Las barras de un gato", "7", "miga", ["cat.status", "cat.status", "cat.status"],
            ("need_hunger", "Al tocar un gato ves su globo de estado: hambre, sed, energía, higiene, diversión y ánimo."),
            ("ui_status_green", "Verde es que va bien, amarillo que empieza a faltar y rojo que es urgente. Un gato en rojo trabaja peor y se enfada."),
            ("mischief", "Un gato muy enfadado hace travesuras: muerde cables, rompe tuberías o se come todo el comedero.")),
        Topic("market", "market", "El mercado", "5", "bigotes", ["market.tabs", "market.first", "market.sell", "market.clock"],
            ("mk_buy", "En el mercado compras lo que venden otros jugadores. Cada oferta dice cuántas unidades son, quién la vende y el precio de cada una."),
            ("arrow_cheaper", "La flecha verde avisa de que está más barato que el mercado, y la roja de que está más caro. El carrito te dice el total."),
            ("mk_sell", "Para vender, elige algo de tu bolso, la cantidad y el precio, entre la mitad y el triple de su valor. Más barato se vende antes, y no hay comisión."),
            ("clock", "Las ofertas se renuevan cada 4 horas. Si hay mucho de algo, su precio baja; si escasea, sube.")),
        Topic("shop", "shop", "La tienda", "5", "bigotes", ["shop.tab0", "shop.tab1", "shop.tab2", "shop.tab4"],
            ("tab_packs", "En la tienda compras sobres: cada uno trae un gato para tu libro, y a veces una herramienta o un plano."),
            ("tab_food", "También comida y bebida, para los comederos o para dársela a un gato."),
            ("tab_furniture", "Los muebles van por salas. Al comprarlos van a tu bolso, y los colocas en modo Decorar."),
            ("tab_wallpaper", "Y papeles tapiz de temporada. Las cookies con dinero real llegarán con Steam.")),
        Topic("orders", "orders", "El tablón de encargos", "8", "bigotes", ["window", "window", "window"],
            ("orders", "En el tablón de encargos los vecinos piden cosas: materiales, comida, herramientas."),
            ("ticket", "Cuando lo tienes todo, lo entregas y cobras una vez y media lo que vale. Los encargos dorados pagan el doble."),
            ("ui_note", "Cada habitación nueva añade un sitio al tablón, hasta 9. Un gato del barrio viene a clavar los encargos nuevos.")),
        Topic("friends", "friends", "Regalos y sabotajes", "7", "miga", ["window", "window", "window", "window"],
            ("gift", "Con tus amigos puedes enviar un regalo de cookies o ayudar con materiales, una vez al día a cada uno. La mafia de Tobriscas lo entrega en el buzón."),
            ("house", "También puedes visitar sus mansiones, solo para mirar."),
            ("warning", "Un sabotaje cuesta 50 cookies: la mafia reparte 5 cartas y das la vuelta a una. Hay 3 de ataque (suciedad, apagón o robo), 1 perdedora, que te sabotea a ti, y 1 de defensa: 2 guardias cuidan tu casa."),
            ("lock", "Si te sabotean, la casa se paraliza y los gatos se esconden hasta que lo arreglas y les das de comer. Las cajas fuertes guardan tus cookies de los robos.")),
        Topic("breakdowns", "alert_cable", "Las averías", "7", "rayas", ["breakdown", "breakdown", "breakdown", "breakdown"],
            ("alert_cable", "A veces se rompe un cable: la habitación se queda a oscuras y sus máquinas se paran."),
            ("alert_pipe", "O revienta una tubería: el suelo se inunda, se trabaja más lento y los gatos se ponen de mal humor."),
            ("tools", "El reciclador las arregla, cada uno la suya. Si tienes prisa, haz clic en el aviso y queda arreglada al momento."),
            ("mischief", "Los gatos infelices también rompen cosas: mantén sus barras en verde.")),
        Topic("decorate", "roller", "Decorar", "5", "miga", ["decor.tiles", "decor.tiles"],
            ("tab_furniture", "En Decorar colocas lo que tienes en el bolso: elige la sala y la pieza abajo, y haz clic en el suelo o en la pared. La rueda del ratón la gira."),
            ("btn_move", "Mantén pulsado un mueble colocado para girarlo, moverlo, guardarlo o venderlo.")),
    ];

    static Hud.GuideTopic Topic(string id, string icon, string tip, string mood, string who, string?[] anchors, params (string, string)[] pages) =>
        new() { id = id, icon = icon, tip = tip, mood = mood, who = who, anchors = anchors, pages = pages };

    /// <summary>The guide button's tooltip.</summary>
    const string GuideButtonTip = "Miga: te lo explico otra vez";

    // the picker's tooltips, one per topic, made once
    static readonly string[] GuidePickerTips = GuideTopics.Select(t => t.tip + " (" + Hud.GuideNames[t.who] + ")").ToArray();

    // ---------------------------------------------------------------- state

    // the topic being shown, its page and the guide clock time at which the page began
    Hud.GuideTopic? guideTopic;
    int guidePage;
    float guidePageAt;
    bool guidePicker;
    HudWindow pickerOver;
    // topic ids waiting to be shown, oldest first
    readonly Queue<string> guideQueue = new();

    /// <summary>The topic being shown; none while the guide is quiet (tests put one there).</summary>
    public Hud.GuideTopic? Current { get => guideTopic; internal set => guideTopic = value; }
    /// <summary>The page shown of the topic.</summary>
    internal int Page => guidePage;
    /// <summary>The guide clock time at which the page began; tests move it to a moment of the page.</summary>
    internal float PageAt { get => guidePageAt; set => guidePageAt = value; }
    /// <summary>The topic picker is open; tests open and close it.</summary>
    internal bool PickerOpen
    {
        get => guidePicker;
        set
        {
            guidePicker = value;
            pickerOver = Hud.Window;
        }
    }
    /// <summary>The topic ids waiting, oldest first.</summary>
    internal IEnumerable<string> Queued => guideQueue;

    string? guideTextTopic;
    int guideTextPage = -1;
    float[]? guideTimes;
    string guideTextContent = "", guideShownContent = "", guideNameContent = "";
    int guideShownCount = -1;
    bool guidePlainText;
    string? guideLayoutTopic;
    int guideLayoutPage = -1;
    Vector2 guideLayoutSize;
    float guideLayoutScale = -1;
    Vector2 guideEnd;
    GuiStyle? guideTextStyle, guideRichStyle, guideNameStyle;
    // the text height measured for the prepared page, at the width it was measured
    float guideTextHeight = -1;

    /// <summary>The display name of the main guide.</summary>
    public static string GuideName => Hud.GuideNames["miga"];

    /// <summary>The guide's clock: game time in demo mode (the runner's time scale drives it), else unscaled time.</summary>
    public float GuideClock => Hud.Node is null ? 0 : Game.Demo ? (float)Hud.Time.Time : (float)Hud.Time.UnscaledTime;

    /// <summary>A topic may be queued: not in demo mode, not on a visit, not during the tutorial or a pack opening.</summary>
    public bool GuideAllowed =>
        !Game.Demo && !Hud.Visiting && Game.Tutorial is not { Active: true } && !Game.WorldInput.Blocked;

    // ---------------------------------------------------------------- the GUI pass step

    internal void Draw()
    {
        if (GuiSystem.Current is not { } gui || Hud.MenuOpen || Game.WorldInput.Blocked) return;
        Hud.Styles();
        GuideWatch();
        var e = gui.Event;
        var mode = Hud.InteractionMode;
        // the picker belongs to what was open when it opened: another window opening closes it
        if (guidePicker && Hud.Window != pickerOver) guidePicker = false;
        if (mode is Mode.Play or Mode.MoveCat && !Hud.Visiting && guideTopic is null)
        {
            var button = new GuiRect(14, Hud.ContentBottom - 82, 74, 74);
            if (Hud.IconButton(button, GuideFace("miga", false, "5"), GuideButtonTip, guidePicker, true, Hud.Accent.Cream))
            {
                guideTopic = null;
                guidePicker = !guidePicker;
                pickerOver = Hud.Window;
            }
            if (guidePicker) GuidePicker(new Vector2(98, button.Y - 12));
        }
        if (guideTopic is not { } topic || topic.pages.Length == 0) return;
        guidePage = Math.Clamp(guidePage, 0, topic.pages.Length - 1);
        var (pageIcon, _) = topic.pages[guidePage];

        GuideText();
        GuideStyles();
        float elapsed = GuideClock - guidePageAt;
        int shown = GuideSpeech.Shown(guideTimes, elapsed);
        bool talking = GuideSpeech.MouthOpen(guideTimes, elapsed);
        bool more = shown < guideTextContent.Length;

        if (guideTextHeight < 0) guideTextHeight = MathF.Max(64, guideTextStyle!.CalcHeight(guideTextContent, 410));
        float th = guideTextHeight;
        string? anchor = guidePage < topic.anchors.Length ? topic.anchors[guidePage] : null;
        var target = GuideTarget(anchor);
        float gh = MathF.Max(150, th + 122);
        var r = GuidePlace(target, 684, gh, Hud.ContentBottom - 8, Hud.vw);
        // what it explains stays in sight; the guide keeps off it and off what outranks it
        // (a piece of the interface it points at keeps its own place, so only a spot in the house is taken)
        if (target is { } aim && aim.Width <= 0.45f * Hud.vw && anchor is not null && Hud.AnchorRect(anchor) is null)
            Hud.Space.Take(FreeSpace.Rank.Tutorial, "guide target", aim);
        ReadOnlySpan<GuiRect> at = [r];
        if (Hud.Space.Place(FreeSpace.Rank.Guide, "guide", at, new GuiRect(8, 60, Hud.vw - 16, Hud.ContentBottom - 68)) is { } free
            && (target is not { } pointed || pointed.Width > 0.45f * Hud.vw || !Hud.Overlap(free, pointed)))
            r = free;
        Hud.Space.Take(FreeSpace.Rank.Guide, "guide", r);
        var cloud = new GuiRect(r.X + 144, r.Y, 540, th + 92);
        var face = new GuiRect(r.X, r.YMax - 150, 150, 150);
        if (target is { } t && t.Width <= 0.45f * Hud.vw) GuideHighlight(t, cloud);

        Hud.uiRects.Add(face);
        Hud.uiRects.Add(cloud);
        if (!Hud.KitFrame(cloud, "ui_cloud")) gui.Box(cloud, null, Hud.paperCard);

        if (Hud.CloseButton(new GuiRect(cloud.XMax - 42, cloud.Y + 8, 34, 34), "Cerrar (Esc)"))
        {
            GuideDone();
            return;
        }
        Hud.DrawIcon(face, GuideFace(topic.who, talking, more ? "1" : topic.mood));
        if (gui.IsRepaint)
        {
            gui.Label(new GuiRect(cloud.X + 28, cloud.Y + 14, 420, 26), guideNameContent, guideNameStyle);
            if (Hud.HasIcon(pageIcon)) Hud.DrawIcon(new GuiRect(cloud.X + 26, cloud.Y + 46, 64, 64), pageIcon);
        }
        GuideWords(new GuiRect(cloud.X + 100, cloud.Y + 42, 410, th), elapsed, shown);

        if (more && e.Type == EventType.MouseDown && cloud.Contains(Hud.HudMouse))
        {
            guidePageAt = -999;
            e.Use();
        }

        if (gui.IsRepaint)
            for (int i = 0; i < topic.pages.Length; i++)
                Hud.DrawSolid(new GuiRect(cloud.X + 100 + 16 * i, cloud.YMax - 26, 9, 9), Hud.Ink.WithAlpha(i == guidePage ? 1 : 0.25f));

        float by = cloud.YMax - 50;
        if (guidePage > 0 && Hud.IconButton(new GuiRect(cloud.XMax - 150, by, 48, 48), "menu_back", "Atrás"))
            GuidePage(guidePage - 1);
        var next = new GuiRect(cloud.XMax - 94, by, 48, 48);
        if (guidePage < topic.pages.Length - 1)
        {
            if (Hud.RoundButton(next, "btn_scroll_right", "act_all", "Sigue")) GuidePage(guidePage + 1);
        }
        else if (Hud.IconButton(next, "check", "Entendido", false, true, Hud.Accent.Mint)) GuideDone();
    }

    /// <summary>On layout events while allowed: queues the topics whose trigger holds, in table order, and shows the oldest.</summary>
    void GuideWatch()
    {
        if (GuiSystem.Current is not { Event.Type: EventType.Layout } || !GuideAllowed) return;
        for (int i = 0; i < GuideTopics.Count; i++)
        {
            var id = GuideTopics[i].id;
            if (!GuideTrigger(id) || Hud.S.guideSeen.Contains(id) || guideQueue.Contains(id) || guideTopic?.id == id) continue;
            guideQueue.Enqueue(id);
        }
        if (guideTopic is null && guideQueue.Count > 0)
        {
            guideTopic = FindTopic(guideQueue.Dequeue());
            GuidePage(0);
        }
    }

    bool GuideTrigger(string id)
    {
        var ix = Game.Interaction;
        var mode = Hud.InteractionMode;
        return id switch
        {
            "stations" => ix?.SelectedStationId is not null,
            "bars" => ix?.SelectedCatId is not null,
            "needs" => ix is { SelectedModuleId: not null, SelectedCatId: null, SelectedStationId: null } && mode == Mode.Play,
            "market" => Hud.Window == HudWindow.Market,
            "shop" => Hud.Window == HudWindow.Shop,
            "orders" => Hud.Window == HudWindow.Orders,
            "friends" => Hud.Window is HudWindow.Friends or HudWindow.Sabotage || Hud.S.attack is not null,
            "breakdowns" => Hud.S.breakdowns.Count > 0,
            "decorate" => mode == Mode.Decor,
            _ => false,
        };
    }

    static Hud.GuideTopic? FindTopic(string? id)
    {
        for (int i = 0; i < GuideTopics.Count; i++)
            if (GuideTopics[i].id == id) return GuideTopics[i];
        return null;
    }

    /// <summary>Shows a page of the topic (clamped; 0 without a topic) and restarts the page's clock.</summary>
    public void GuidePage(int page)
    {
        guidePage = guideTopic is { pages.Length: > 0 } t ? Math.Clamp(page, 0, t.pages.Length - 1) : 0;
        guidePageAt = GuideClock;
    }

    /// <summary>Ends the topic: it is marked seen in the player's own house (never in a friend's shown for a visit).</summary>
    public void GuideDone()
    {
        if (guideTopic is { } t && Game.HasBackend) GuideHome.guideSeen.Add(t.id);
        guideTopic = null;
        guidePage = 0;
    }

    // the player's own state: during a visit the live state is the friend's
    GameState GuideHome => Game.Visits is { Home: { } home } ? home : Hud.S;

    // ---------------------------------------------------------------- the face

    /// <summary>The face icon of a guide: the talking mouth at 11 frames a second, a blink at the start of every 3.7 s, else the mood.</summary>
    public string GuideFace(string who, bool talking, string mood)
    {
        float t = GuideClock;
        mood = GuideFaceMood(t, talking, mood);
        var id = GuideFaceIds(who, mood);
        if (Hud.HasIcon(id)) return id;
        var first = GuideFaceIds(who, "1");
        return Hud.HasIcon(first) ? first : "cat";
    }

    /// <summary>The face frame at a time: a mouth frame while talking, the blink "6" in the first 0.13 s of every 3.7 s, else the mood.</summary>
    public static string GuideFaceMood(float t, bool talking, string mood)
    {
        if (talking)
        {
            int f = (int)MathF.Floor(t * 11) % Hud.GuideTalkFrames.Count;
            return Hud.GuideTalkFrames[f < 0 ? f + Hud.GuideTalkFrames.Count : f];
        }
        float m = t % 3.7f;
        if (m < 0) m += 3.7f;
        return m < 0.13f ? BlinkMood : mood;
    }

    /// <summary>The blink's face frame.</summary>
    public const string BlinkMood = "6";

    readonly Dictionary<(string, string), string> faceIds = new();

    // "guide_" + who + "_" + mood, made once per pair so the face costs nothing per frame
    string GuideFaceIds(string who, string mood)
    {
        if (faceIds.TryGetValue((who, mood), out var id)) return id;
        faceIds[(who, mood)] = id = "guide_" + who + "_" + mood;
        // a shown face blinks within seconds: the blink is painted with the guide's first face, not in the frame of
        // its first blink (painting a face costs about a megabyte)
        if (mood != BlinkMood) Hud.HasIcon(GuideFaceIds(who, BlinkMood));
        return id;
    }

    // ---------------------------------------------------------------- target and placement

    /// <summary>
    /// The interface rect a page points at: the anchor of that key published this frame, else for "station" the
    /// selected station's object raised a unit, as a 100 × 100 rect on the canvas when in front of the camera and on it.
    /// </summary>
    public GuiRect? GuideTarget(string? key)
    {
        if (key is null) return null;
        if (Hud.AnchorRect(key) is { } r) return r;
        if (key != "station" || Game.Rig?.Camera is not { } cam || Game.Selection?.SelectedStationId is not { } id) return null;
        if (Game.House?.ItemTransform(id) is not { } node) return null;
        if (!Hud.WorldToCanvas(cam, node.Position + Vector3.UnitY, out var at)) return null;
        if (at.X < 0 || at.Y < 0 || at.X > Hud.vw || at.Y > Hud.vh) return null;
        return new GuiRect(at.X - 50, at.Y - 50, 100, 100);
    }

    /// <summary>
    /// Where the guide goes: the bottom left without a target; inside the lower-left corner of a target wider than
    /// 45 % of the canvas; else above, below, left or right of it, the first that fits the allowed area or, clamped
    /// into it, does not cover the target; the bottom left when every one would.
    /// </summary>
    public static GuiRect GuidePlace(GuiRect? target, float gw, float gh, float bottom, float canvasWidth)
    {
        var home = new GuiRect(10, bottom - gh, gw, gh);
        if (target is not { } t) return home;
        var a = new GuiRect(8, 60, canvasWidth - 16, bottom - 60);
        if (t.Width > 0.45f * canvasWidth) return Into(new Vector2(t.X + 24, t.YMax - gh - 24));
        const float gap = 18;
        Span<Vector2> tries =
        [
            new(t.Center.X - gw / 2, t.Y - gh - gap), new(t.Center.X - gw / 2, t.YMax + gap),
            new(t.X - gw - gap, t.Center.Y - gh / 2), new(t.XMax + gap, t.Center.Y - gh / 2),
        ];
        foreach (var p in tries)
        {
            if (p.X >= a.X && p.Y >= a.Y && p.X + gw <= a.XMax && p.Y + gh <= a.YMax) return new GuiRect(p.X, p.Y, gw, gh);
            var c = Into(p);
            if (!Hud.Overlap(c, t)) return c;
        }
        return home;

        GuiRect Into(Vector2 p) => new(Hud.Clamp(p.X, a.X, a.XMax - gw), Hud.Clamp(p.Y, a.Y, a.YMax - gh), gw, gh);
    }

    // ---------------------------------------------------------------- the highlight

    /// <summary>The pulsing frame round the target and the three dots from the cloud towards it (repaint).</summary>
    void GuideHighlight(GuiRect target, GuiRect cloud)
    {
        if (GuiSystem.Current is not { IsRepaint: true }) return;
        float alpha = 0.55f + 0.45f * MathF.Sin(GuideClock * 5);
        var colour = new Rgba(1, 0.78f, 0.2f, alpha);
        var f = GuideFrame(target);
        Hud.DrawSolid(new GuiRect(f.X, f.Y, f.Width, 4), colour);
        Hud.DrawSolid(new GuiRect(f.X, f.YMax - 4, f.Width, 4), colour);
        Hud.DrawSolid(new GuiRect(f.X, f.Y, 4, f.Height), colour);
        Hud.DrawSolid(new GuiRect(f.XMax - 4, f.Y, 4, f.Height), colour);
        for (int i = 1; i <= 3; i++)
        {
            var dot = GuideTrailDot(target, cloud, i);
            if (!Hud.KitFrame(dot, "ui_round_tab")) Hud.Flat(dot, Hud.Cream, 0, Hud.Ink, 1.5f);
        }
    }

    /// <summary>The highlight's frame: the target grown by 6 on every side.</summary>
    public static GuiRect GuideFrame(GuiRect target) => new(target.X - 6, target.Y - 6, target.Width + 12, target.Height + 12);

    /// <summary>
    /// Dot i (1..3) of the trail: S is the target's centre held inside the cloud (30 in at the sides, 20 at top and
    /// bottom), E that point held inside the frame; the dot of size 20 − 4 i is centred i quarters of the way.
    /// </summary>
    public static GuiRect GuideTrailDot(GuiRect target, GuiRect cloud, int i)
    {
        var c = target.Center;
        var s = new Vector2(Hud.Clamp(c.X, cloud.X + 30, cloud.XMax - 30), Hud.Clamp(c.Y, cloud.Y + 20, cloud.YMax - 20));
        var f = GuideFrame(target);
        var end = new Vector2(Hud.Clamp(s.X, f.X, f.XMax), Hud.Clamp(s.Y, f.Y, f.YMax));
        var at = s + (end - s) * (i / 4f);
        float size = 20 - 4 * i;
        return new GuiRect(at.X - size / 2, at.Y - size / 2, size, size);
    }

    // ---------------------------------------------------------------- the picker

    /// <summary>The topic picker: a window panel with the topics as round buttons, five a row; a click shows that topic.</summary>
    void GuidePicker(Vector2 at)
    {
        Hud.WindowPanel(GuidePickerPanel(at));
        for (int i = 0; i < GuideTopics.Count; i++)
        {
            var topic = GuideTopics[i];
            if (!Hud.IconButton(GuidePickerButton(at, i), topic.icon, GuidePickerTips[i], false, true, Hud.Accent.Cream)) continue;
            guideTopic = topic;
            GuidePage(0);
            guidePicker = false;
        }
    }

    static int GuidePickerRows => (GuideTopics.Count + 4) / 5;

    /// <summary>The picker's panel for the corner it hangs from.</summary>
    public static GuiRect GuidePickerPanel(Vector2 at) =>
        new(at.X, at.Y - 60 * GuidePickerRows + 50, 316, 60 * GuidePickerRows + 54);

    /// <summary>The picker's button of topic i.</summary>
    public static GuiRect GuidePickerButton(Vector2 at, int i) =>
        new(at.X + 8 + 60 * (i % 5), at.Y - 60 * GuidePickerRows + 92 + 60 * (i / 5), 52, 52);

    // ---------------------------------------------------------------- the text

    /// <summary>Prepares the page's text, its reveal times and the guide's name, when the topic or the page changed.</summary>
    void GuideText()
    {
        if (guideTopic is not { } t) return;
        if (ReferenceEquals(guideTextTopic, t.id) && guideTextPage == guidePage) return;
        guideTextTopic = t.id;
        guideTextPage = guidePage;
        guideTextContent = t.pages[guidePage].text;
        guideNameContent = Hud.GuideNames.TryGetValue(t.who, out var name) ? name : t.who;
        guideTimes = GuideSpeech.RevealTimes(guideTextContent, Hud.GuideLettersPerSecond);
        guideShownCount = -1;
        guidePlainText = guideTextContent.Contains('<');
        guideTextHeight = -1;
    }

    void GuideStyles()
    {
        if (guideTextStyle is not null) return;
        guideTextStyle = Hud.Copy(Hud.kitText, "guide text");
        guideTextStyle.FontSize = 18; guideTextStyle.WordWrap = true; guideTextStyle.RichText = false;
        guideTextStyle.Alignment = TextAnchor.UpperLeft; guideTextStyle.ContentOffset = Vector2.Zero;
        guideTextStyle.Clipping = TextClipping.Overflow;
        guideRichStyle = Hud.Copy(guideTextStyle, "guide rich");
        guideRichStyle.RichText = true;
        guideNameStyle = Hud.Copy(Hud.kitText, "guide name");
        guideNameStyle.FontSize = 16; guideNameStyle.Font = Hud.BoldFont; guideNameStyle.Bold = false;
        Hud.TextColour(guideNameStyle, Hud.Ink.WithAlpha(0.75f));
    }

    /// <summary>
    /// The text as shown with some letters revealed: a text with "&lt;" grows plainly; any other keeps its hidden
    /// rest laid out in clear ink, so the lines never move while it grows.
    /// </summary>
    public static string GuideShownText(string text, int shown, bool plain)
    {
        shown = Math.Clamp(shown, 0, text.Length);
        if (plain) return text[..shown];
        if (shown >= text.Length) return text;
        return string.Concat(text.AsSpan(0, shown), "<color=#00000000>", text.AsSpan(shown), "</color>");
    }

    /// <summary>The revealed text (repaint), and the "more" arrow once the page has been spoken.</summary>
    void GuideWords(GuiRect r, float elapsed, int shown)
    {
        if (GuiSystem.Current is not { IsRepaint: true } gui) return;
        if (shown != guideShownCount)
        {
            guideShownCount = shown;
            guideShownContent = GuideShownText(guideTextContent, shown, guidePlainText);
        }
        gui.Label(r, guideShownContent, guidePlainText ? guideTextStyle : guideRichStyle);
        if (shown >= guideTextContent.Length && elapsed >= GuideSpeech.Duration(guideTimes) + 0.15f) GuideArrow(r);
    }

    /// <summary>The small bobbing triangle after the last letter, or at the start of the next line when the text ends at the edge.</summary>
    void GuideArrow(GuiRect r)
    {
        if (guideTextStyle is not { } style) return;
        var size = new Vector2(r.Width, r.Height);
        if (!ReferenceEquals(guideLayoutTopic, guideTextTopic) || guideLayoutPage != guideTextPage
            || Vector2.DistanceSquared(size, guideLayoutSize) > 1e-10f || guideLayoutScale != Hud.scale)
        {
            guideLayoutTopic = guideTextTopic;
            guideLayoutPage = guideTextPage;
            guideLayoutSize = size;
            guideLayoutScale = Hud.scale;
            guideEnd = style.GetCursorPixelPosition(new GuiRect(0, 0, r.Width, r.Height), guideTextContent, guideTextContent.Length);
        }
        float line = GuideLineHeight(style);
        var at = GuideArrowAt(r, guideEnd, line, style.Padding.Left);
        float bob = MathF.Abs(MathF.Sin(GuideClock * 6)) * 3;
        for (int i = 0; i < 8; i++)
            Hud.DrawSolid(new GuiRect(at.X + i, at.Y + line / 2 - 7 + bob + 1.7f * i, 16 - 2 * i, 2.4f), Hud.Ink.WithAlpha(0.85f));
    }

    static float GuideLineHeight(GuiStyle style) => style.ResolvedFont is { } f ? f.LineHeight(style.FontSize) : style.FontSize * 1.3f;

    /// <summary>Where the arrow starts: 5 after the end of the text, or at the start of the next line when 16 more would pass the right edge.</summary>
    public static Vector2 GuideArrowAt(GuiRect r, Vector2 end, float lineHeight, float leftPadding)
    {
        float x = r.X + end.X + 5, y = r.Y + end.Y;
        if (x + 16 > r.XMax)
        {
            y += lineHeight;
            x = r.X + leftPadding;
        }
        return new Vector2(x, y);
    }

    // ---------------------------------------------------------------- demo hooks

    /// <summary>Demo runner: shows the topic with that id at a page (none when no topic has it).</summary>
    internal void DemoGuide(string id, int page)
    {
        guideTopic = FindTopic(id);
        guidePicker = false;
        GuidePage(page);
    }

    /// <summary>Demo runner: how long the current page is spoken (its last reveal time; 0 without a topic).</summary>
    internal float DemoGuideDuration()
    {
        if (guideTopic is null) return 0;
        GuideText();
        return GuideSpeech.Duration(guideTimes);
    }
}
