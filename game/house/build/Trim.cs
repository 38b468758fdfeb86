using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>What the trim of a room made: its group, which the room's merge leaves out, and its merged mesh.</summary>
public sealed record TrimResult(Node Group, Mesh? Mesh);

/// <summary>
/// Wooden trim of the ordinary kit rooms: baseboard and wainscot along the floor, the crown under the ceiling and a
/// casing round the doors, laid in pieces about one unit long with gaps for columns, wall items and doors, tinted a
/// little toward the walls and merged into one mesh per room.
/// </summary>
public sealed class TrimBuilder
{
    /// <summary>Layer of the trim, which picking rays skip.</summary>
    public const int TrimLayer = 2;
    public const float LowBandTop = 1.06f, HighBandBottom = 3.87f, HighBandTop = 3.99f;
    /// <summary>Where the trim along a side wall begins: behind the base of the column at the open front.</summary>
    public const float SideTrimStart = 0.26f;

    private readonly HouseView house;
    private Material? trimPaint;
    private bool trimPaintLooked;
    private static readonly string[] TrimPieces = ["Trim_Baseboard", "Trim_Wainscot", "Trim_Crown", "Trim_DoorCasing"];

    /// <summary>What a room's merged trim is kept under in the view's merge cache, before the room's build key.</summary>
    public const string KeyPrefix = "Molduras|";

    public TrimBuilder(HouseView house) => this.house = house;

    private RulesData R => house.R;
    private GameState S => house.S;
    private float CellW => house.CellW;
    private float LevelH => house.LevelH;
    private float Depth => house.Depth;
    private float Sq => house.Sq;

    /// <summary>The trim of a room; none for connectors, building sites, the classic look or a kit without trim.</summary>
    public TrimResult? Build(Node root, ModuleInstance m, Vector3 o)
    {
        if (Navigation.IsConnector(R, m) || m.buildHoursLeft > 0 || house.Context.Look.Classic) return null;
        if (TrimPieces.Any(p => !house.HasKitPiece(p))) return null;
        float W = CellW * m.width, D = Depth;
        var group = root.CreateChild("Molduras");
        group.Layer = TrimLayer;

        var paint = TrimPaint();
        var baseColour = paint?.Color ?? ColorF.White;
        var wall = house.WallLook(m).colour;
        var tint = new ColorF(baseColour.R + (wall.R - baseColour.R) * 0.15f, baseColour.G + (wall.G - baseColour.G) * 0.15f,
            baseColour.B + (wall.B - baseColour.B) * 0.15f, baseColour.A + (wall.A - baseColour.A) * 0.15f);
        // the same room in the same place among the same neighbours lays the same trim: its merged mesh is kept
        string? key = house.RoomBuildKey(m) is { } k ? KeyPrefix + k : null;
        if (key is not null && paint is not null && house.Merges.TryGet(key, out var kept) && kept.Length is 1 or 2)
        {
            if (kept.Length == 2) FarPiece(root, kept[1], paint, tint, owned: false);
            return new TrimResult(group, OnePiece(group, kept[0], paint, tint, owned: false));
        }

        for (int r = 0; r < m.height; r++)
        {
            int L = m.level + r;
            float y = o.Y + LevelH * r;
            bool left = PlotLogic.HasDoor(R, S, m, -1, L) || (m.def == "lobby" && r == 0);
            bool right = PlotLogic.HasDoor(R, S, m, +1, L);
            if (r == 0)
            {
                if (left) TrimPiece(group, "Trim_DoorCasing", new Vector3(o.X + 0.1f, y, D / 2), 270, 1, tint);
                if (right) TrimPiece(group, "Trim_DoorCasing", new Vector3(o.X + W - 0.1f, y, D / 2), 90, 1, tint);
            }
            var bands = new List<(float lo, float hi, bool low)>();
            if (r == 0) bands.Add((0, LowBandTop, true));
            if (r == m.height - 1) bands.Add((HighBandBottom, HighBandTop, false));
            foreach (var (lo, hi, low) in bands)
            {
                var back = TrimLayout.FreeIntervals(0, W, BackTrimObstacles(m, o, y + lo, y + hi));
                FillTrim(group, back, new Vector3(o.X, y, D), Vector3.UnitX, 0, true, low, tint);
                var gap = new TrimLayout.Interval(D / 2 - 0.65f, D / 2 + 0.65f);
                // along the side walls from behind the front column's base
                FillTrim(group, TrimLayout.FreeIntervals(SideTrimStart, D - 0.3f, left ? [gap] : null), new Vector3(o.X + 0.1f, y, 0), Vector3.UnitZ, 270, true, low, tint);
                FillTrim(group, TrimLayout.FreeIntervals(SideTrimStart, D - 0.3f, right ? [gap] : null), new Vector3(o.X + W - 0.1f, y, 0), Vector3.UnitZ, 90, false, low, tint);
            }
        }
        var merged = MergeTrim(group, paint, tint, key is null, out var far);
        if (far is not null) FarPiece(root, far, paint!, tint, owned: key is null);
        if (merged is not null && key is not null) house.Merges.Put(key, far is null ? [merged] : [merged, far]);
        return new TrimResult(group, merged);
    }

    /// <summary>Where trim must leave the back wall free: the columns at the room's two ends and the wall items in the band.</summary>
    public List<TrimLayout.Interval> BackTrimObstacles(ModuleInstance m, Vector3 o, float bandLo, float bandHi)
    {
        var list = new List<TrimLayout.Interval>();
        list.Add(new TrimLayout.Interval(-0.15f, 0.15f));
        list.Add(new TrimLayout.Interval(CellW * m.width - 0.15f, CellW * m.width + 0.15f));
        foreach (var it in m.items)
        {
            var def = R.Item(it.def);
            if (def is null || def.placement != Placement.Wall) continue;
            DecorLogic.Footprint(def, it.rot, out int fw, out int fh);
            var c = house.WallCenter(m, it.gx, it.gy, fw, fh);
            // clear of a window's sill, which reaches 0.18 past its hole
            float left = c.X - Sq * fw / 2 - 0.2f, width = Sq * fw + 0.4f;
            float bottom = c.Y - Sq * fh / 2 - 0.12f, height = Sq * fh + 0.24f;
            if (bandLo < bottom + height && bottom < bandHi) list.Add(new TrimLayout.Interval(left - o.X, left + width - o.X));
        }
        return list;
    }

    /// <summary>Lays trim pieces along one wall; reverse anchors each piece at its far end (walls whose pieces run back).</summary>
    public void FillTrim(Node group, List<TrimLayout.Interval> free, Vector3 origin, Vector3 axis, float yaw, bool reverse, bool low, ColorF tint)
    {
        foreach (var run in free)
            foreach (var piece in TrimLayout.Subdivide(run))
            {
                var p = origin + axis * (reverse ? piece.End : piece.Start);
                float len = piece.End - piece.Start;
                if (low)
                {
                    TrimPiece(group, "Trim_Baseboard", p, yaw, len, tint);
                    TrimPiece(group, "Trim_Wainscot", p, yaw, len, tint);
                }
                else TrimPiece(group, "Trim_Crown", p, yaw, len, tint);
            }
    }

    public void TrimPiece(Node group, string name, Vector3 at, float yaw, float length, ColorF tint)
    {
        var holder = house.Piece(group, name, at, null, yaw);
        if (holder is null) return;
        if (holder.Children.Count > 0) holder.Children[0].LocalScale = new Vector3(length, 1, 1);
        SetLayer(holder, TrimLayer);
        foreach (var c in holder.GetComponentsBelow<BoxCollider>(true)) { c.Enabled = false; if (!c.Node.ActiveInHierarchy) c.Node.DestroyComponent(c); }
        foreach (var r in holder.GetComponentsBelow<MeshRenderer>(true)) LookCopies.UseCopies(r, mat => house.TintCopy(mat, tint));
    }

    /// <summary>Merges the trim pieces of a room into one mesh with one renderer of the tinted paint; none with fewer than two.</summary>
    public Mesh? MergeTrim(Node group, Material? paint, ColorF tint, bool owned = true) => MergeTrim(group, paint, tint, owned, out _);

    /// <summary>MergeTrim that also merges the pieces' low details, when they have any, for the room seen from afar.</summary>
    public Mesh? MergeTrim(Node group, Material? paint, ColorF tint, bool owned, out Mesh? far)
    {
        far = null;
        var parts = group.GetComponentsBelow<MeshRenderer>(true);
        if (parts.Count < 2 || paint is null) return null;
        var toGroup = Matrix4x4.Invert(group.WorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        var b = new MeshBuilder();
        var bf = new MeshBuilder();
        bool low = false;
        foreach (var r in parts)
        {
            if (r.Mesh is null) continue;
            var place = r.Node.WorldMatrix * toGroup;
            b.Append(r.Mesh, place);
            bf.Append(r.Mesh.LowDetail ?? r.Mesh, place);
            low |= r.Mesh.LowDetail is not null;
        }
        if (low) far = bf.ToMesh("Molduras de la sala lejos");
        var mesh = b.ToMesh("Molduras de la sala");
        foreach (var c in group.Children.ToArray()) { c.ActiveSelf = false; c.Destroy(); }
        return OnePiece(group, mesh, paint, tint, owned);
    }

    /// <summary>Name of the trim's far merge, beside its group under the room's root.</summary>
    public const string FarName = "Molduras lejos";

    // the trim's far merge: off until the room's detail switch picks it; the group's placing, as the group has none
    private void FarPiece(Node root, Mesh mesh, Material paint, ColorF tint, bool owned)
    {
        var n = root.CreateChild(FarName);
        n.Layer = TrimLayer;
        var mr = n.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.OwnsMesh = owned;
        mr.Material = house.TintCopy(paint, tint);
        mr.Enabled = false;
        house.KeepTrimFar(n);
    }

    private Mesh OnePiece(Node group, Mesh mesh, Material paint, ColorF tint, bool owned)
    {
        var one = group.CreateChild("Molduras (una pieza)");
        one.Layer = TrimLayer;
        var mr = one.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.OwnsMesh = owned;
        mr.Material = house.TintCopy(paint, tint);
        return mesh;
    }

    // The paint of the trim, as the baseboard model carries it; white-based trim without it.
    private Material? TrimPaint()
    {
        if (trimPaintLooked) return trimPaint;
        trimPaintLooked = true;
        if (house.Kit?.Find("Trim_Baseboard") is not { model: { } model }) return null;
        var scratch = house.Node.CreateChild("Trim paint probe");
        scratch.ActiveSelf = false;
        model(scratch);
        trimPaint = scratch.GetComponentsBelow<MeshRenderer>(true).Select(r => r.Material).FirstOrDefault(mt => mt?.Name == "M_Trim_Paint");
        scratch.Destroy();
        return trimPaint;
    }

    private static void SetLayer(Node n, int layer)
    {
        n.Layer = layer;
        foreach (var c in n.Children) SetLayer(c, layer);
    }
}
