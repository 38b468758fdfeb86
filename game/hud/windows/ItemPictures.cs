using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Pictures of furniture rendered from the house's own kit pieces on a small off-screen stage, so a tile shows the
/// very armchair, bed or window the house builds. An icon asks for its picture while drawing; the picture is
/// rendered in the per-frame step, a few a frame, and kept for the run. Stations show their library look;
/// items with no model (materials, meals) keep their glyphs.
/// </summary>
public sealed class ItemPictures : HudPanel
{
    public const int PictureSize = 160;
    /// <summary>How many pictures one frame renders at most.</summary>
    public const int PerFrame = 3;
    /// <summary>The stage's own layer: nothing else draws on it, and its lamps light nothing else.</summary>
    public const int StageLayer = 27;
    static readonly Vector3 StageAt = new(-6000, 0, 0);
    const float Fov = 22;

    /// <summary>Icon id ("item_" + definition id) → its picture; an entry without one marks an item that has no kit piece.</summary>
    readonly Dictionary<string, RenderTarget?> pictures = new(StringComparer.Ordinal);
    readonly List<string> wanted = [];
    readonly HashSet<string> asked = new(StringComparer.Ordinal);
    Node? stage;
    Camera? camera;

    /// <summary>How many pictures were rendered (tests and the demo's counters read it).</summary>
    public int Rendered { get; private set; }

    /// <summary>The picture of an icon id once rendered; asks for it otherwise (drawing never renders).</summary>
    public GuiTexture? Of(string id)
    {
        if (pictures.TryGetValue(id, out var rt)) return rt?.Gui;
        if (asked.Add(id)) wanted.Add(id);
        return null;
    }

    /// <summary>Renders a few of the pictures asked for; nothing without an off-screen renderer or a house.</summary>
    public void MakeWanted()
    {
        if (wanted.Count == 0) return;
        if (Game.House is not { } house || Game.Scene.Offscreen is null || !Game.HasBackend) return;
        int made = 0;
        while (wanted.Count > 0 && made < PerFrame)
        {
            var id = wanted[^1];
            wanted.RemoveAt(wanted.Count - 1);
            var rt = Render(house, id);
            pictures[id] = rt;
            if (rt is not null) made++;
        }
    }

    /// <summary>The kit piece the house builds for an item definition, and the yaw it stands at; none for one it builds otherwise.</summary>
    static (string? piece, float yaw) PieceOf(HouseView house, string defId) =>
        house.WindowModel(defId) is { } w ? (w, 180)
        : house.WallProp(defId) is { } wall ? (wall, 180)
        : house.PropModel(defId) is { } floor ? (floor, 205)
        : (null, 0);

    /// <summary>
    /// The model of an item on the stage: a station's look straight from the library (never through the house's
    /// own station building, which enters it in the house's layout and stands), else the kit piece the house builds.
    /// </summary>
    Node? Build(HouseView house, string defId)
    {
        // a station stands at the level a room of its own level gives it, so the better desks show their better looks
        if (Hud.R.Item(defId) is { kind: ItemKind.Station, profession: { } prof } def
            && house.StationLook(prof, StationLevels.FromRoom(Math.Max(1, def.level))) is { model: { } model })
        {
            var holder = stage!.CreateChild("Item picture " + defId);
            holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, StationYaw * MathF.PI / 180);
            var inst = model(holder);
            // the picture is still: no clips, no colliders for the pointer to meet
            foreach (var a in inst.GetComponentsBelow<Animator>(false)) a.Enabled = false;
            foreach (var c in inst.GetComponentsBelow<BoxCollider>(false)) inst.DestroyComponent(c);
            return holder;
        }
        var (piece, yaw) = PieceOf(house, defId);
        return piece is null ? null : house.Piece(stage!, piece, Vector3.Zero, null, yaw);
    }

    /// <summary>The turn a station stands at in its picture: its front to the camera, a little to the side.</summary>
    const float StationYaw = 205;

    RenderTarget? Render(HouseView house, string id)
    {
        if (!id.StartsWith("item_", StringComparison.Ordinal)) return null;
        var defId = id["item_".Length..];
        if (Hud.R.Item(defId) is null) return null;
        Stage();
        var holder = Build(house, defId);
        if (holder is null) return null;
        PackOpening.SetLayer(holder, StageLayer);
        var box = PackOpening.Bounds(holder);
        // the camera a little above, looking down at the piece's middle, near enough for the piece to fill the square
        float extent = MathF.Max(MathF.Max(box.Size.X, box.Size.Y), box.Size.Z * 0.8f);
        float distance = extent * 0.54f / MathF.Tan(Fov * 0.5f * MathF.PI / 180) + box.Size.Z * 0.5f;
        float pitch = 14 * MathF.PI / 180;
        camera!.Node.Position = box.Center + new Vector3(0, MathF.Sin(pitch) * distance, -MathF.Cos(pitch) * distance);
        camera.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        camera.Near = MathF.Max(0.02f, distance - extent * 2);
        camera.Far = distance + extent * 2;
        var rt = new RenderTarget(PictureSize, PictureSize, "Item picture " + defId) { DepthBits = 24, Samples = 4 };
        camera.Target = rt;
        bool drawn = camera.Render();
        camera.Target = null;
        holder.ActiveSelf = false;
        holder.Destroy();
        if (!drawn)
        {
            rt.Release();
            return null;
        }
        Rendered++;
        return rt;
    }

    void Stage()
    {
        if (stage is { IsDestroyed: false } && camera is { IsDestroyed: false }) return;
        stage = Game.Scene.Create("Item picture stage");
        stage.Position = StageAt;
        stage.Layer = StageLayer;
        var camNode = stage.CreateChild("Item picture camera");
        camNode.Layer = StageLayer;
        camera = camNode.AddComponent<Camera>();
        camera.FieldOfView = Fov;
        camera.CullingMask = 1 << StageLayer;
        camera.ClearColor = new ColorF(0, 0, 0, 0);
        camera.Fog = false;
        camera.Enabled = false;
        Lamp(new Vector3(-2.5f, 3.5f, -4f), new ColorF(1, 0.95f, 0.88f), 1.3f, 14);
        Lamp(new Vector3(3f, 1.5f, -3f), new ColorF(0.85f, 0.82f, 1f), 0.6f, 12);
    }

    void Lamp(Vector3 at, ColorF colour, float intensity, float range)
    {
        var n = stage!.CreateChild("Item picture light");
        n.Layer = StageLayer;
        n.LocalPosition = at;
        var l = n.AddComponent<PointLight>();
        l.Color = colour;
        l.Intensity = intensity;
        l.Range = range;
        l.LayerMask = 1 << StageLayer;
    }
}
