using System.Globalization;
using System.Text.Json;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Anatomy presets: shape weights, face floors, kit accessories and a fur tint for adult males; the chubby shape.
public sealed partial class CatLook
{
    public sealed class Anatomy
    {
        public string name = "";
        public readonly List<(string key, float weight)> keys = [];
        public readonly List<string> accessories = [];
        public ColorF? tint;
    }

    private string? anatomyName;
    public string? AnatomyName => anatomyName;

    /// <summary>The presets of a presets text, in file order; throws on text that cannot be read.</summary>
    public static List<Anatomy> ParseAnatomies(string text)
    {
        var list = new List<Anatomy>();
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("presets", out var presets)
            || presets.ValueKind != JsonValueKind.Object) return list;
        foreach (var p in presets.EnumerateObject())
        {
            var a = new Anatomy { name = p.Name };
            if (p.Value.ValueKind == JsonValueKind.Object)
            {
                if (p.Value.TryGetProperty("keys", out var keys) && keys.ValueKind == JsonValueKind.Object)
                    foreach (var k in keys.EnumerateObject()) a.keys.Add((k.Name, Number(k.Value)));
                if (p.Value.TryGetProperty("accessories", out var acc) && acc.ValueKind == JsonValueKind.Array)
                    foreach (var x in acc.EnumerateArray()) a.accessories.Add(x.ValueKind == JsonValueKind.String ? x.GetString()! : x.GetRawText());
                if (p.Value.TryGetProperty("tint", out var tint) && tint.ValueKind == JsonValueKind.String) a.tint = Html(tint.GetString());
            }
            list.Add(a);
        }
        return list;
    }

    /// <summary>A colour in HTML notation: "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA"; none when it does not parse.</summary>
    public static ColorF? Html(string? s)
    {
        if (s is null || s.Length < 2 || s[0] != '#') return null;
        var h = s.AsSpan(1);
        foreach (var c in h) if (!char.IsAsciiHexDigit(c)) return null;
        int Hex(ReadOnlySpan<char> x) => int.Parse(x, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        switch (h.Length)
        {
            case 3 or 4:
                {
                    float r = Hex(h[0..1]) * 17 / 255f, g = Hex(h[1..2]) * 17 / 255f, b = Hex(h[2..3]) * 17 / 255f;
                    return new ColorF(r, g, b, h.Length == 4 ? Hex(h[3..4]) * 17 / 255f : 1);
                }
            case 6 or 8:
                return new ColorF(Hex(h[0..2]) / 255f, Hex(h[2..4]) / 255f, Hex(h[4..6]) / 255f, h.Length == 8 ? Hex(h[6..8]) / 255f : 1);
            default: return null;
        }
    }

    /// <summary>Applies a preset once: shape weights, the face's floors, the kit's accessories in the fur's colour, and the tint.</summary>
    public void SetAnatomy(ModelTemplate? kit, Anatomy? anatomy, ColorF furColor)
    {
        if (anatomy is null || model is null || anatomy.name == anatomyName) return;
        anatomyName = anatomy.name;
        foreach (var (key, value) in anatomy.keys)
        {
            float w = value * 100;
            if (key.EndsWith("enojo", StringComparison.Ordinal)) { if (FindShape(key) >= 0) baseEnojo = MathF.Max(baseEnojo, w); }
            else if (key.EndsWith("trizte", StringComparison.Ordinal)) { if (FindShape(key) >= 0) baseTrizte = MathF.Max(baseTrizte, w); }
            else SetShapes(key, w);
        }
        // the pieces fitted while the look was made were merged with it
        if (fittedAnatomy != anatomy.name && FitAnatomy(kit, anatomy, furColor)) Merge();
    }

    private string? fittedAnatomy;

    /// <summary>
    /// The preset's parts without merging: the kit's accessories in the fur's colour and the fur's tint. Done while
    /// a look is made, before its one merge; <see cref="SetAnatomy"/> then only sets the shapes. True when a part changed.
    /// </summary>
    internal bool FitAnatomy(ModelTemplate? kit, Anatomy? anatomy, ColorF furColor)
    {
        if (anatomy is null || model is null || anatomy.name == fittedAnatomy) return false;
        fittedAnatomy = anatomy.name;
        bool changed = false;
        if (kit is not null && anatomy.accessories.Count > 0)
        {
            var hair = new ColorF(0.92f * furColor.R, 0.92f * furColor.G, 0.92f * furColor.B, 1);
            changed |= FitFromKit(kit, anatomy.accessories, piece =>
            {
                foreach (var r in piece.GetComponentsBelow<MeshRenderer>(includeInactive: true))
                    if (r.Material is { } m && m.Name.StartsWith("M_Hair", StringComparison.Ordinal) && m.HasProperty(Material.BaseColor))
                    {
                        r.Material = Recoloured(m, hair);
                    }
            }, null);
        }
        if (anatomy.tint is { } tint)
        {
            // the parts draw through the merged skins, so the tinted copies go on the parts and the skins are merged again
            var copies = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
            foreach (var r in model.GetComponentsBelow<MeshRenderer>(includeInactive: true))
            {
                if (r is SkinnedMeshRenderer { Merged: true } || r.Material is not { } m) continue;
                if (!m.Name.Contains("Fur", StringComparison.OrdinalIgnoreCase) || !m.HasProperty(Material.BaseColor)) continue;
                if (!copies.TryGetValue(m, out var copy)) copies[m] = copy = Recoloured(m, m.GetColor(Material.BaseColor) * tint);
                r.Material = copy;
                changed = true;
            }
        }
        return changed;
    }

    /// <summary>Sets every "Chubby" shape of the model to weight × 100.</summary>
    public void SetChubby(float weight)
    {
        if (model is null) return;
        SetShapes("Chubby", weight * 100);
    }

    private void SetShapes(string suffix, float w)
    {
        foreach (var s in model!.GetComponentsBelow<SkinnedMeshRenderer>(includeInactive: true))
            for (int i = 0; i < s.BlendShapeCount; i++)
                if (s.GetBlendShapeName(i).EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) s.SetBlendShapeWeight(i, w);
    }

    /// <summary>
    /// Builds the kit aside and moves the named pieces under the model's nodes of their parents' names (local
    /// placement kept); each piece is dressed, then added to the list when one is given. True when any piece moved.
    /// </summary>
    private bool FitFromKit(ModelTemplate kit, IEnumerable<string> names, Action<Node> dress, List<Node>? into)
    {
        var mine = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (var n in Walk(model!)) mine.TryAdd(n.Name, n);
        var aside = model!.Scene.Create("Kit");
        aside.ActiveSelf = false;
        var root = kit(aside);
        var theirs = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (var n in Walk(root)) theirs.TryAdd(n.Name, n);
        bool moved = false;
        foreach (var name in names)
        {
            if (!theirs.TryGetValue(name, out var piece) || piece.Parent is not { } parent || !mine.TryGetValue(parent.Name, out var target)) continue;
            piece.SetParent(target, keepWorld: false);
            piece.Name = name;
            foreach (var c in piece.GetComponentsBelow<BoxCollider>(includeInactive: false)) piece.DestroyComponent(c);
            dress(piece);
            into?.Add(piece);
            moved = true;
        }
        aside.Destroy();
        return moved;
    }
}
