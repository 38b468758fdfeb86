using System.Globalization;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The interface's colours and the small fixed tables its pieces share.
public sealed partial class Hud
{
    /// <summary>The accent of a round control; Auto draws as Cream, or as a colour of the icon's own (<see cref="IconAccent"/>).</summary>
    public enum Accent { Auto = 0, Cream = 1, Mint = 2, Peach = 3, Lilac = 4, Sky = 5, Butter = 6, Strawberry = 7 }

    /// <summary>An HTML colour ("#d9d2c3"); magenta when it does not parse, so a typo shows.</summary>
    internal static Rgba Hex(string html) => Rgba.TryParseHex(html, out var c) ? c : new Rgba(1, 0, 1, 1);

    public static readonly Rgba Good = new(0.55f, 0.8f, 0.51f, 1), Bad = new(0.9f, 0.36f, 0.32f, 1), Gold = new(0.96f, 0.83f, 0.37f, 1);

    /// <summary>The round buttons' colours without kit art, by <see cref="Accent"/>.</summary>
    // the cream spelled out: statics of another file of the class may not be set yet
    public static readonly IReadOnlyList<Rgba> AccentColors =
        [new(1f, 0.973f, 0.918f, 1), new(1f, 0.973f, 0.918f, 1), Hex("#A9DFC8"), Hex("#FFC4A8"), Hex("#CAB8EC"), Hex("#A9D8F3"), Hex("#F7DC86"), Hex("#F49CAC")];

    /// <summary>The round buttons' kit pieces, by <see cref="Accent"/>.</summary>
    public static readonly IReadOnlyList<string> AccentPieces =
        ["ui_round_tab", "ui_round_tab", "ui_round_mint", "ui_round_peach", "ui_round_lilac", "ui_round_sky", "ui_round_butter", "ui_round_strawberry"];

    public static readonly Rgba CardCream = Hex("#FDF6EA"), WellCream = Hex("#F5EADB");
    /// <summary>The cream the ribbons' notches are cut with: the panels' own.</summary>
    public static readonly Rgba PanelCream = new(0.9882353f, 0.9529412f, 0.88235295f, 1);
    public static readonly Rgba DividerTan = Hex("#E9D8BC"), GlowMint = Hex("#57E3B5");
    public static readonly Rgba GlowHaloColour = new(0.66f, 0.94f, 0.83f, 0.45f);
    public static readonly Rgba TimeRim = Hex("#F2A68C"), FreeMint = Hex("#7FE0B0"), LightLilac = Hex("#ECE3F8");
    public static readonly Rgba Silver = new(0.88f, 0.88f, 0.92f, 1), MissingRed = Hex("#C74C68");
    public static readonly Rgba SabotageRed = Hex("#B8352A"), ChecklistButter = Hex("#FFF1D6");
    public static readonly Rgba UpgradeGreen = new(0.227f, 0.604f, 0.333f, 1);
    public static readonly Rgba PortraitTeal = Hex("#7FD6C2"), SlotCream = Hex("#FBF1E3"), StatusCream = Hex("#F6E9D7");
    public static readonly Rgba MaleBlue = Hex("#4A90E2"), FemalePink = Hex("#E8649A");

    /// <summary>The cat panel's ribbon by rarity: Common, Uncommon, Rare, Legendary.</summary>
    public static readonly IReadOnlyList<Rgba> RarityRibbons = [Hex("#9FE3A8"), Hex("#A9D8F3"), Hex("#CAB8EC"), Hex("#F7DC86")];

    public static readonly IReadOnlyList<string> WallSwatches =
        ["#d9d2c3", "#f1e3c6", "#c9dbe8", "#e8c9d6", "#cfe3c4", "#6e7f99", "#3f3a4a", "#b8695a"];

    /// <summary>A row of a tab or filter strip: its icon, the icon used when that one is missing, and its label or tooltip.</summary>
    public readonly record struct IconRow(string Icon, string Fallback, string Label);
    /// <summary>A row of the decor trays: the item kind or room key it filters by (none: everything), its icons and tooltip.</summary>
    public readonly record struct FilterRow(string? Key, string Icon, string Fallback, string Label);

    public static readonly IReadOnlyList<FilterRow> DecorKinds =
    [
        new("Station", "job", "job", "Estaciones de trabajo"),
        new("Need", "bed", "bed", "Necesidades: camas, areneros, baños, juegos"),
        new("Decor", "tab_furniture", "roller", "Muebles y decoración"),
        new("Portal", "door_open", "door_open", "Portales"),
    ];

    public static readonly IReadOnlyList<FilterRow> DecorRooms =
    [
        new(null, "all_items", "roller", "Todo"),
        new("cocina", "room_cocina", "item_rounded_refrigerator", "Cocina"),
        new("sala", "room_sala", "item_cozy_three_seat_sofa", "Sala de estar"),
        new("dormitorio", "room_dormitorio", "item_raised_single_bed", "Dormitorio"),
        new("oficina", "room_oficina", "item_roll_top_secretary", "Oficina"),
        new("juegos", "room_juegos", "item_cat_climbing_tower", "Sala de juegos"),
        new("comedor", "room_comedor", "item_family_dining_table", "Comedor"),
        new("bano", "room_bano", "item_bathroom_washbasin_vanity", "Baño"),
        new("biblioteca", "room_biblioteca", "item_arched_library_bookcase", "Biblioteca"),
        new("jardin", "room_jardin", "item_seedling_nursery_rack", "Jardín interior"),
        new("comun", "room_comun", "item_chunky_coat_rack", "Para cualquier sala"),
        new("otros", "tab_furniture", "item_armchair", "Otros"),
    ];

    public static readonly IReadOnlyList<string> UtilityIcons = ["bulb", "drop", "pantry", "broom"];
    public static readonly IReadOnlyList<Accent> UtilityAccents = [Accent.Butter, Accent.Sky, Accent.Peach, Accent.Mint];

    public static readonly IReadOnlyDictionary<string, string> GuideNames =
        new Dictionary<string, string>(StringComparer.Ordinal) { ["miga"] = "Miga", ["bigotes"] = "Sr. Bigotes", ["rayas"] = "Rayas" };
    public static readonly IReadOnlyList<string> GuideTalkFrames = ["1", "2", "3", "2", "4", "3", "2", "1"];

    public static readonly IReadOnlyList<string> SplashNames = ["splash-lumo7", "splash-belvonworks", "splash-tobrisca"];
    public static readonly IReadOnlyList<Rgba> SplashPaper = [Hex("#120E22"), Hex("#F6F3EE"), Hex("#FFF8EC")];

    public static readonly IReadOnlyList<IconRow> ShopTabs =
    [
        new("tab_packs", "pack_open", "Sobres"), new("tab_food", "feed", "Comida y bebida"), new("tab_furniture", "roller", "Muebles"),
        new("tab_cookies", "coins", "Cookies"), new("tab_wallpaper", "roller", "Papel tapiz"),
    ];

    /// <summary>The options screen's tabs.</summary>
    public static readonly IReadOnlyList<string> TabIcons = ["menu_volume", "menu_display", "menu_keyboard", "menu_content", "paw"];
    public static readonly IReadOnlyList<string> TabNames = ["Sonido", "Pantalla y efectos", "Controles", "Contenido", "Juego"];

    /// <summary>The six needs: hunger, thirst, energy, hygiene, fun, mood.</summary>
    public static readonly IReadOnlyList<string> NeedIcons = ["need_hunger", "need_thirst", "need_energy", "need_hygiene", "need_fun", "need_mood"];
    public static readonly IReadOnlyList<Accent> NeedAccents = [Accent.Peach, Accent.Sky, Accent.Butter, Accent.Mint, Accent.Lilac, Accent.Strawberry];
    public static readonly IReadOnlyList<string> NeedNames = ["Hambre", "Sed", "Energía", "Higiene", "Diversión", "Ánimo"];

    /// <summary>The decor surface tabs: furniture, walls, floors.</summary>
    public static readonly IReadOnlyList<string> SurfaceNames = ["Muebles", "Paredes", "Suelos"];
    public static readonly IReadOnlyList<string> SurfaceIcons = ["tab_furniture", "tab_walls", "tab_floors"];
    public static readonly IReadOnlyList<string> SurfaceFallbacks = ["item_armchair", "roller", "house"];

    public static readonly IReadOnlyList<IconRow> MarketTabs =
    [
        new("mk_buy", "act_cart", "Comprar: anuncios de otros jugadores"),
        new("mk_sell", "sell", "Vender: publica un anuncio con lo que tienes"),
        new("mk_mine", "market", "Mis anuncios"),
    ];

    public static readonly IReadOnlyList<IconRow> MarketFilters =
    [
        new("all_items", "act_all", "Todo"), new("mk_materials", "sack", "Materiales"), new("mk_food", "feed", "Comida y bebida"),
        new("mk_tools", "tools", "Herramientas"), new("mk_maps", "map", "Planos y lo demás"),
    ];

    /// <summary>The station investment steps, as shares of what is left.</summary>
    public static readonly IReadOnlyList<double> InvestmentShares = [0.1, 0.25, 0.5, 1.0];

    /// <summary>Every number of the interface's texts is written the one Spanish way ("1.500", "2,5").</summary>
    public static readonly CultureInfo StationSpanish = SpanishCulture();

    static CultureInfo SpanishCulture()
    {
        var c = (CultureInfo)CultureInfo.GetCultureInfo("es-ES").Clone();
        c.NumberFormat = (NumberFormatInfo)Tobrisca.Core.PlayerText.Spanish.Clone();
        return CultureInfo.ReadOnly(c);
    }

    /// <summary>The titles of the windows in the standard frame; the others draw their own frames.</summary>
    public static string? WindowTitle(HudWindow w) => w switch
    {
        HudWindow.Bag => "Bolso",
        HudWindow.Shop => "Tienda",
        HudWindow.Orders => "Encargos",
        HudWindow.Pantry => "Despensa",
        HudWindow.Breeding => "Cría",
        HudWindow.Market => "Mercado de jugadores",
        HudWindow.Sabotage => "Sabotaje",
        _ => null,
    };
}
