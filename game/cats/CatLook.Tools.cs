using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Profession tools: kit pieces fitted to the cat's joints, coloured by level, and the hold layer's pose.
public sealed partial class CatLook
{
    /// <summary>The kit pieces of each profession's tool and the hold pose they take.</summary>
    public static readonly IReadOnlyDictionary<Profession, (string[] nodes, int hold)> ToolNodes = new Dictionary<Profession, (string[], int)>
    {
        [Profession.Worker] = (["Tool_Worker_Glove_R", "Tool_Worker_Glove_L"], 0),
        [Profession.Builder] = (["Tool_Builder_Hammer"], 1),
        [Profession.Cook] = (["Tool_Cook_Knife"], 1),
        [Profession.Cleaner] = (["Tool_Recycler_Broom"], 2),
        [Profession.Explorer] = (["Tool_Explorer_Backpack", "Tool_Explorer_Straps"], 0),
    };

    /// <summary>The colour of each tool level (0 and 1 white, then green, blue, purple and gold).</summary>
    public static readonly ColorF[] LevelColors =
    [
        new(1, 1, 1, 1), new(1, 1, 1, 1), new(0.35f, 0.78f, 0.38f, 1), new(0.3f, 0.56f, 0.98f, 1), new(0.72f, 0.42f, 0.95f, 1), new(1, 0.78f, 0.22f, 1),
    ];

    public static readonly string[] Accents = ["M_Tool_Band", "M_Tool_Grip", "M_Tool_Cuff", "M_Tool_Canvas", "M_Tool_OfficeGlove", "M_Tool_GloveSeam", "M_Tool_Leather"];
    public static readonly string[] Metals = ["M_Tool_Blade", "M_Tool_Steel", "M_Tool_Rivet", "M_Tool_Buckle"];

    // the level copies of this look's tool materials: its pieces merge into its own skins, so a copy is never
    // drawn by another cat
    private Dictionary<(Material, int), Material>? tinted;

    public readonly List<Node> tools = [];
    private string toolKey = "";
    private bool toolsShown = true;
    private int hold, holdLayer = -2;
    private float holdWeight;
    private Profession? toolProfession;
    private int toolLevel;

    public bool HasTool => tools.Count > 0;

    /// <summary>Fits the tool of a profession at a level (none or level 0 takes it off); nothing while the key is unchanged.</summary>
    public void SetTool(ModelTemplate? kit, Profession? profession, int level)
    {
        // called every frame: an unchanged request returns before any text is made
        bool none = profession is null || level <= 0 || kit is null;
        if (model is null || (none ? toolKey.Length == 0 : toolKey.Length > 0 && toolProfession == profession && toolLevel == level)) return;
        // the fitting captures the level in a closure: kept in its own method so the unchanged call makes none
        ChangeTool(kit, profession, level, none);
    }

    private void ChangeTool(ModelTemplate? kit, Profession? profession, int level, bool none)
    {
        toolKey = none ? "" : profession + "_" + level;
        toolProfession = profession;
        toolLevel = level;
        bool had = tools.Count > 0;
        foreach (var t in tools)
        {
            if (!Node.Alive(t)) continue;
            // out from under the model first, so the merge below leaves it out
            t.ActiveSelf = false;
            t.SetParent(null, keepWorld: false);
            t.Destroy();
        }
        tools.Clear();
        hold = 0;
        if (none || !ToolNodes.TryGetValue(profession!.Value, out var row))
        {
            if (had) Merge();
            return;
        }
        bool fitted = FitFromKit(kit!, row.nodes, piece =>
        {
            Tint(piece, level);
            piece.ActiveSelf = toolsShown;
        }, tools);
        if (fitted) hold = row.hold;
        if (fitted || had) Merge();
    }

    /// <summary>Shows or hides the fitted pieces.</summary>
    public void ShowTool(bool show)
    {
        if (show == toolsShown) return;
        toolsShown = show;
        foreach (var t in tools) if (Node.Alive(t)) t.ActiveSelf = show;
    }

    /// <summary>Colours a piece's accent parts (and its metal at level 5) in the level's colour; nothing below level 2.</summary>
    public void Tint(Node piece, int level)
    {
        if (level < 2) return;
        level = Math.Min(level, 5);
        foreach (var r in piece.GetComponentsBelow<MeshRenderer>(includeInactive: false))
            if (r.Enabled && r.Material is { } m) r.Material = Tinted(m, level);
    }

    /// <summary>The level's copy of a tool material, made once per material and level for this cat.</summary>
    public Material? Tinted(Material? material, int level)
    {
        if (material is null || !material.HasProperty(Material.BaseColor)) return material;
        bool accent = Array.IndexOf(Accents, material.Name) >= 0, metal = Array.IndexOf(Metals, material.Name) >= 0;
        if (!accent && !(metal && level >= 5)) return material;
        level = Math.Clamp(level, 0, LevelColors.Length - 1);
        tinted ??= [];
        if (tinted.TryGetValue((material, level), out var hit)) return hit;
        var copy = material.Copy(material.Name + "_L" + level);
        var b = material.GetColor(Material.BaseColor);
        var c = LevelColors[level];
        float f = accent ? 0.8f : 0.6f;
        copy.SetColor(Material.BaseColor, new ColorF(b.R + (c.R - b.R) * f, b.G + (c.G - b.G) * f, b.B + (c.B - b.B) * f, b.A + (c.A - b.A) * f));
        copy.Freeze();
        tinted[(material, level)] = copy;
        return copy;
    }

    partial void StepHold(float dt, bool on)
    {
        if (anim is null || !clips) return;
        if (holdLayer == -2) holdLayer = anim.GetLayerIndex("Hold");
        if (holdLayer < 0) return;
        float target = 0;
        if (on && toolsShown && actState is null && hold > 0)
        {
            anim.SetInteger("Hold", hold);
            target = 1;
        }
        holdWeight = Toward(holdWeight, target, 5 * dt);
        anim.SetLayerWeight(holdLayer, holdWeight);
    }
}
