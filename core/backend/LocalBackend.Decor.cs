namespace Tobrisca.Core;

// The looks of a room: wall paint, wall pattern or wallpaper, floor, and the wallpaper packs.
public partial class LocalBackend
{
    /// <summary>A new room's paint and pattern, picked from the digits of its id.</summary>
    private static void CheerfulWalls(ModuleInstance module)
    {
        uint value = 0;
        foreach (char ch in module.id ?? "")
            if (ch >= '0' && ch <= '9')
                value = unchecked(value * 10 + (uint)(ch - '0'));
        module.wallColor = PastelWalls[(int)(value % (uint)PastelWalls.Count)];
        module.wallStyle = CheerfulStyles[(int)(value % (uint)CheerfulStyles.Count)];
    }

    public OpResult PaintWalls(string moduleId, string color)
    {
        var room = PlotLogic.Module(State, moduleId);
        if (room == null) return OpResult.Fail("No encontrado");
        // Any text is kept as given; the house view draws one that is no colour as magenta.
        room.wallColor = color ?? "";
        Notify();
        return OpResult.Ok();
    }

    public OpResult SetFloorStyle(string moduleId, string? style)
    {
        var room = PlotLogic.Module(State, moduleId);
        if (room == null) return OpResult.Fail("No encontrado");
        // Kept as given (none is the default floor); the house view draws a style it does not know as wood.
        room.floorStyle = style;
        Notify();
        return OpResult.Ok("Suelo cambiado");
    }

    public OpResult SetWallStyle(string moduleId, string style)
    {
        var room = PlotLogic.Module(State, moduleId);
        var paper = Wallpaper(style);
        if (room == null || paper == null) return OpResult.Fail("No encontrado");
        if (paper.cookies > 0 && !State.wallpapers.Contains(style) && !State.freeBuild)
            return OpResult.Fail(paper.name + " viene en un pack de la tienda");

        room.wallStyle = style;
        Notify();
        return OpResult.Ok();
    }

    public OpResult BuyWallpaperPack(string id)
    {
        var s = State;
        var paper = Wallpaper(id);
        if (paper == null) return OpResult.Fail("No encontrado");
        if (paper.cookies <= 0) return OpResult.Fail("Ese papel tapiz es gratis");
        if (s.wallpapers.Contains(id)) return OpResult.Fail("Ya lo tienes");

        if (!s.freeBuild)
        {
            if (s.cookies < paper.cookies)
                return OpResult.Fail("Te faltan " + PlayerText.Num(paper.cookies - Math.Truncate(s.cookies)) + " cookies");
            s.cookies -= paper.cookies;
        }

        s.wallpapers.Add(id);
        Notify();
        return OpResult.Ok("Pack " + paper.name + " comprado: ya puedes usarlo en las paredes");
    }

    private WallpaperDef? Wallpaper(string? id)
    {
        if (id == null) return null;
        foreach (var w in Rules.wallpapers)
            if (w != null && string.Equals(w.id, id, StringComparison.Ordinal)) return w;
        return null;
    }
}
