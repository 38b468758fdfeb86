using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The interface's icons without art: each icon id the HUD names maps to a glyph of the Tabler icon font, drawn in
/// ink (the price arrows in their own green and red). Bag keys ("item_" + key) have glyphs of their own where one
/// says it best, else one by what the rules say the key is: a meal, a drink, a material, a station, a tool...
/// </summary>
public static class HudIcons
{
    // before the table, which reads them
    static readonly Rgba CheaperGreen = new(0.36f, 0.66f, 0.34f, 1), DearerRed = new(0.84f, 0.3f, 0.27f, 1);

    /// <summary>Icon id → Tabler glyph name (and a colour of its own, or none for ink).</summary>
    public static readonly IReadOnlyDictionary<string, (string Glyph, Rgba? Colour)> Glyphs = Table(
        // the house, its cats and the dock
        ("paw", "paw"), ("icon_menu_paw", "paw"), ("cat", "cat"), ("house", "home"), ("job", "briefcase"),
        ("bed", "bed"), ("tab_furniture", "armchair"), ("roller", "paint"), ("door_open", "door-enter"),
        ("door_locked", "lock"), ("lock", "lock"), ("hammer", "hammer"), ("album", "album"), ("bag", "shopping-bag"),
        ("shop", "building-store"), ("orders", "clipboard-list"), ("friends", "friends"), ("market", "scale"),
        ("settings", "settings"), ("bar_hide", "caret-down"), ("bar_show", "caret-up"),
        // top bar and utilities
        ("bulb", "bulb"), ("drop", "droplet"), ("pantry", "basket"), ("broom", "brush"), ("pot", "soup"),
        ("sun", "sun"), ("moon", "moon"), ("bill", "receipt"), ("calendar", "calendar"), ("clock", "clock"),
        ("coins", "coins"),
        // toasts, alerts, banners and the tracker
        ("warning", "alert-triangle"), ("cross", "x"), ("act_close", "x"), ("gift", "gift"), ("tools", "tools"),
        ("mafia", "spy"), ("icon_hourglass", "hourglass"), ("heart", "heart"), ("theft", "moneybag"), ("shield", "shield-check"),
        ("map", "map"), ("flag", "flag"), ("sack", "package"), ("dirt", "poo"), ("power_cut", "bolt-off"),
        ("feed", "bowl"), ("jar_full", "cookie-man"), ("bowl_empty", "bowl"), ("ticket", "ticket"),
        ("alert_cable", "plug-x"), ("alert_pipe", "droplet-exclamation"), ("mischief", "mood-angry"),
        ("queue", "list-numbers"), ("crown", "crown"),
        ("act_deliver", "truck-delivery"), ("act_discard", "trash"), ("act_equip", "shirt"), ("act_give_cat", "cat"),
        ("act_place", "home-down"), ("act_to_bar", "layout-bottombar"), ("act_to_feeder", "bowl"), ("act_use", "hand-click"), ("icon_size_grid", "grid-dots"), ("icon_build_time", "clock-hour-4"),
        ("icon_mafia_shield", "shield-lock"),
        // needs
        ("need_hunger", "fish-bone"), ("need_thirst", "droplet"), ("need_energy", "zzz"), ("need_hygiene", "bath"),
        ("need_fun", "ball-tennis"), ("need_mood", "mood-smile"),
        // round buttons and actions
        ("icon_rotate", "rotate-clockwise"), ("icon_move", "arrows-move"), ("btn_move", "arrows-move"),
        ("icon_store", "archive"), ("icon_sell", "cash"), ("icon_next", "chevron-right"), ("icon_prev", "chevron-left"), ("act_all", "layout-grid"),
        ("all_items", "layout-grid"), ("act_cart", "shopping-cart"), ("check", "check"), ("minus", "minus"), ("plus", "plus"),
        ("upgrade", "arrow-big-up-lines"), ("firstaid", "first-aid-kit"), ("magnifier", "zoom-in"),
        ("store_album", "album"), ("follow", "eye"), ("pet", "heart"), ("job_remove", "briefcase-off"),
        ("outfit", "shirt"), ("rename", "pencil"), ("release", "door-exit"), ("breed", "heart-plus"),
        // decor rooms and surfaces
        ("room_cocina", "tools-kitchen-2"), ("room_sala", "sofa"), ("room_dormitorio", "bed"), ("room_oficina", "desk"),
        ("room_juegos", "puzzle"), ("room_comedor", "tools-kitchen"), ("room_bano", "bath"), ("room_biblioteca", "books"),
        ("room_jardin", "plant"), ("room_comun", "home-2"), ("tab_walls", "wall"), ("tab_floors", "grid-pattern"),
        // shop and market
        ("tab_packs", "cards"), ("pack_open", "package"), ("tab_food", "bowl-spoon"), ("tab_cookies", "cookie"),
        ("tab_wallpaper", "wallpaper"), ("mk_buy", "shopping-cart"), ("mk_sell", "tag"), ("sell", "cash"),
        ("mk_mine", "clipboard-list"), ("mk_materials", "package"), ("mk_food", "bowl-spoon"), ("mk_tools", "tools"),
        ("mk_maps", "map"),
        // menus
        ("menu_volume", "volume"), ("menu_display", "device-desktop"), ("menu_keyboard", "keyboard"),
        ("menu_content", "heart"), ("menu_new", "circle-plus"), ("menu_back", "arrow-back-up"), ("menu_music", "music"),
        ("menu_effects", "volume-2"), ("menu_voices", "microphone"), ("menu_mute", "volume-off"), ("menu_mouse", "mouse"),
        ("menu_language", "language"), ("menu_play", "player-play"), ("menu_exit", "logout"), ("menu_save", "device-floppy"),
        // bag keys that say it best with a glyph of their own
        ("item_kibble", "bowl"), ("item_grilled_fish", "fish"), ("item_fish_stew", "soup"), ("item_paella", "bowl-chopsticks"),
        ("item_berry_juice", "glass-full"), ("item_coffee", "coffee"), ("item_warm_milk", "milk"), ("item_banquet", "chef-hat"),
        ("item_seafood_feast", "fish-hook"), ("item_travel_ration", "bread"), ("item_torch", "flame"), ("item_rope", "lasso"),
        ("item_map", "map"), ("item_old_map", "map-2"),
        ("item_cans_bottles", "bottle"), ("item_cardboard", "box"), ("item_wood_scraps", "wood"), ("item_old_fabric", "needle"),
        ("item_scrap_metal", "recycle"), ("item_plank", "ruler-2"), ("item_brick", "wall"), ("item_berries", "cherry"),
        ("item_fish", "fish"), ("item_coffee_beans", "coffee"), ("item_paper", "file"), ("item_glass", "glass"),
        ("item_fabric", "needle-thread"), ("item_metal_sheet", "square"), ("item_beam", "ruler"), ("item_copper_wire", "plug"),
        ("item_upgrade_kit", "tool"), ("item_circuit", "cpu"), ("item_rare_wood", "tree"), ("item_gold_leaf", "leaf"),
        ("item_tool_worker", "hand-grab"), ("item_tool_builder", "hammer"), ("item_tool_cook", "tools-kitchen-2"),
        ("item_tool_cleaner", "brush"), ("item_tool_explorer", "backpack"), ("item_blueprint", "file-description"),
        ("item_skin_voucher", "ticket"),
        ("item_rounded_refrigerator", "fridge"), ("item_cozy_three_seat_sofa", "sofa"), ("item_raised_single_bed", "bed"),
        ("item_roll_top_secretary", "notebook"), ("item_cat_climbing_tower", "ladder"), ("item_family_dining_table", "table"),
        ("item_bathroom_washbasin_vanity", "droplet-half"), ("item_arched_library_bookcase", "books"),
        ("item_seedling_nursery_rack", "seedling"), ("item_chunky_coat_rack", "hanger"), ("item_armchair", "armchair"),
        ("item_plant", "plant"), ("item_potted_cactus", "cactus"), ("item_lamp", "lamp"), ("item_desk_lamp", "lamp-2"),
        ("item_clock", "clock"), ("item_painting", "photo"), ("item_safe", "vault"), ("item_cleaning_robot", "vacuum-cleaner"),
        ("item_fishbowl", "ripple"), ("item_kitchen", "tools-kitchen-2"), ("item_chef_kitchen", "chef-hat"),
        ("item_recycler", "recycle"), ("item_explorer_table", "map-pin"), ("item_builder_bench", "hammer"),
        ("item_first_aid_kit", "first-aid-kit"), ("item_vet_cabinet", "medical-cross"), ("item_portal", "door"),
        // stations, need places and furniture: each its own picture, so no two tiles of a tray look alike
        ("item_worker_desk", "desk"), ("item_office_desk", "device-laptop"), ("item_tech_desk", "device-desktop"),
        ("item_workshop_bench", "ruler-3"), ("item_power_workshop", "bolt"), ("item_induction_kitchen", "cooker"),
        ("item_sorting_station", "filter"), ("item_eco_recycler", "trash"), ("item_cartography_table", "compass"),
        ("item_expedition_console", "satellite"), ("item_cat_bed", "paw"), ("item_cushion_bed", "bed-flat"),
        ("item_litter_box", "box"), ("item_litter_box_hooded", "building-cottage"), ("item_litter_box_modern", "robot"),
        ("item_bath", "bath"), ("item_shower", "spray"), ("item_scratching_post", "tower"), ("item_yarn_basket", "yarn"),
        ("item_table", "bowl"), ("item_water_dispenser", "droplet"), ("item_water_fountain", "fountain"),
        ("item_vase", "flower"), ("item_coffee_table", "table-options"), ("item_reading_nook", "book"),
        ("item_dining_bench", "layout-board-split"), ("item_toy_chest", "treasure-chest"), ("item_teacup_set", "teapot"),
        ("item_book_stack", "stack-2"), ("item_living_cloud_rug", "cloud"), ("item_round_rug", "circle-dashed"),
        ("item_bath_mat", "texture"), ("item_dining_chandelier", "sparkles"), ("item_paper_lantern", "lamp-off"),
        ("item_ceiling_fan", "propeller"), ("item_mirror", "oval"), ("item_cat_poster", "frame"),
        ("item_wall_shelf", "stack"), ("item_window_simple", "window"), ("item_window_elegant", "building-arch"),
        ("item_window_modern", "app-window"), ("item_window_metal", "border-all"));

    static Dictionary<string, (string, Rgba?)> Table(params (string id, string glyph)[] rows)
    {
        var d = new Dictionary<string, (string, Rgba?)>(StringComparer.Ordinal);
        foreach (var (id, glyph) in rows) d[id] = (glyph, null);
        d["arrow_cheaper"] = ("arrow-big-down", CheaperGreen);
        d["arrow_dearer"] = ("arrow-big-up", DearerRed);
        return d;
    }

    /// <summary>The art painted in code, under "HUD/" + id.</summary>
    public static readonly IReadOnlyList<string> Painted = ["logo", "logo_coin", "cookie", "badge_number", .. FriendsScreen.HousePictures, .. HudKitPieces.Ids];

    /// <summary>
    /// The glyph of an icon id: the table's, else for "item_" + a key the rules know, one by what the key is.
    /// Null when the id names nothing the interface knows.
    /// </summary>
    public static (string Glyph, Rgba? Colour)? Find(string id, RulesData? rules)
    {
        if (Glyphs.TryGetValue(id, out var g)) return g;
        if (!id.StartsWith("item_", StringComparison.Ordinal)) return null;
        var key = id["item_".Length..];
        if (ByKind(key, rules) is { } kind) return (kind, null);
        return null;
    }

    /// <summary>A glyph for a bag key by what the rules say it is (a meal, a drink, a material, a station...).</summary>
    public static string? ByKind(string key, RulesData? rules)
    {
        if (key.StartsWith("tool_", StringComparison.Ordinal)) return "tools";
        if (key.StartsWith("blueprint_", StringComparison.Ordinal)) return "file-description";
        if (rules == null) return null;
        if (rules.Consumable(key) is { } c)
            return c.kind switch
            {
                ConsumableKind.Meal => "bowl-spoon",
                ConsumableKind.Drink => "cup",
                ConsumableKind.House => "chef-hat",
                _ => "backpack",
            };
        if (rules.Material(key) != null) return "package";
        if (rules.Item(key) is { } item)
            return item.kind switch
            {
                ItemKind.Station => "briefcase",
                ItemKind.Need => "bed",
                ItemKind.Portal => "door",
                _ => "armchair",
            };
        return null;
    }
}
