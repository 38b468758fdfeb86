using System.Text.Json;

namespace Tobrisca.Game;

/// <summary>
/// The motion tables of one cat art table: the root and face tables of the acts by state name and the scruff
/// table. The art table owns them and every look made from that art reads them, so two runs (or two tests on
/// parallel threads) with their own art never see each other's tables.
/// </summary>
public sealed class CatActTables
{
    private readonly Dictionary<string, CatLook.RootTable> roots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CatLook.FaceTable> faces = new(StringComparer.Ordinal);
    private CatLook.ScruffData? scruff;

    /// <summary>The scruff table, or none.</summary>
    public CatLook.ScruffData? Scruff => scruff;

    /// <summary>Whether any root table is loaded.</summary>
    public bool HasRoots => roots.Count > 0;

    /// <summary>Whether any face table is loaded.</summary>
    public bool HasFaces => faces.Count > 0;

    /// <summary>The root table of a state, or none.</summary>
    public CatLook.RootTable? Root(string? state) => state is not null && roots.TryGetValue(state, out var t) ? t : null;

    /// <summary>The face table of a state, or none.</summary>
    public CatLook.FaceTable? Face(string? state) => state is not null && faces.TryGetValue(state, out var t) ? t : null;

    /// <summary>Puts (or with none, takes away) the root table of a state, for a test's own timing.</summary>
    internal void SetRoot(string state, CatLook.RootTable? table)
    {
        if (table is null) roots.Remove(state);
        else roots[state] = table;
    }

    /// <summary>Seconds of a state's root table (0 without one).</summary>
    public float ActLength(string? state) => Root(state) is { } t ? t.Rows / t.fps : 0;

    /// <summary>How far ahead of the cat the act's prop lies, in metres.</summary>
    public float Ahead(string? state) => Root(state) is { } t ? t.ahead : CatLook.DefaultAhead;

    /// <summary>
    /// Rebuilds the root and face tables from the art table. A table that cannot be read is skipped with a warning;
    /// so is one whose "fps" is not positive, as its length would never end.
    /// </summary>
    public void LoadActs(CatArt? art, Action<string>? warn = null)
    {
        warn ??= Console.Error.WriteLine;
        roots.Clear();
        faces.Clear();
        if (art is null) return;
        foreach (var f in art.faces)
        {
            if (f.clip is null || f.table is null) continue;
            try { faces[CatLook.StateOf(f.clip)] = CatLook.FaceTable.Parse(f.table); }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                warn("Tobrisca: face table " + f.clip + " unreadable. " + e.Message);
            }
        }
        foreach (var r in art.actRoots)
        {
            if (r.clip is null || r.table is null) continue;
            try
            {
                if (CatLook.ParseRoots(r.table) is { } table) roots[CatLook.StateOf(r.clip)] = table;
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                warn("Tobrisca: root table " + r.clip + " unreadable. " + e.Message);
            }
        }
    }

    /// <summary>Reads the scruff table; an unreadable one warns and a table without weights counts as absent.</summary>
    public void LoadScruff(string? text, Action<string>? warn = null)
    {
        scruff = null;
        if (text is null) return;
        try { scruff = CatLook.ParseScruff(text); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            (warn ?? Console.Error.WriteLine)("Tobrisca: scruff table unreadable. " + e.Message);
        }
    }
}
