using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The lobby's fuse box: made once, follows the lobby, green with power and red in a power cut.</summary>
public sealed class FuseBox
{
    public const string LightMaterial = HouseMeasures.FuseLightMaterial;
    public static readonly ColorF Red = Palette.Hex("#ff3b3b"), Green = Palette.Hex("#3bd16f");

    private readonly HouseView house;
    private Node? fuse;
    private MeshRenderer? fuseLight;
    private HouseView.KitAnim? fuseAnim;
    private readonly Dictionary<ColorF, Material> statusLamps = [];

    public FuseBox(HouseView house) => this.house = house;

    public Node? Box => fuse;
    public MeshRenderer? Light => fuseLight;
    public HouseView.KitAnim? Anim => fuseAnim;

    /// <summary>The palette's glow of that colour, lit almost fully by itself: it owes nothing to the house's light.</summary>
    private Material StatusLamp(ColorF c)
    {
        if (statusLamps.TryGetValue(c, out var m)) return m;
        m = house.Context.Palette.Glow(c).Copy("Piloto " + c.ToHexRgb());
        m.Emission = new ColorF(c.R * 0.9f, c.G * 0.9f, c.B * 0.9f);
        statusLamps[c] = m;
        return m;
    }

    /// <summary>Makes the box when it is missing, places it in the lobby and shows the power.</summary>
    public void Step()
    {
        var S = house.S;
        if (!house.Context.HasBackend || Navigation.Lobby(S) is not { } lobby) return;
        if (fuse is null || !Node.Alive(fuse))
        {
            var palette = house.Context.Palette;
            fuseAnim = new HouseView.KitAnim();
            fuse = house.Piece(house.Node, "Prop_FuseBox", Vector3.Zero, fuseAnim, 180);
            fuseLight = null;
            if (fuse is not null)
            {
                var col = fuse.AddComponent<BoxCollider>();
                col.Center = new Vector3(0, 0, 0.12f);
                col.Size = new Vector3(0.6f, 0.92f, 0.3f);
                fuse.AddComponent<FuseTag>();
                foreach (var r in fuse.GetComponentsBelow<MeshRenderer>(true))
                    if (r.Material is { } m && m.Name.StartsWith(LightMaterial, StringComparison.Ordinal)) fuseLight = r;
            }
            else
            {
                fuseAnim = null;
                fuse = palette.Box("Fuse box", house.Node, Vector3.Zero, new Vector3(0.6f, 0.8f, 0.2f), Palette.Hex("#8a8f96"), collider: true);
                fuse.AddComponent<FuseTag>();
                var light = palette.Box("Fuse light", fuse, new Vector3(0, 0.32f, -0.6f), new Vector3(0.3f, 0.15f, 0.5f), new ColorF(0, 1, 0, 1));
                fuseLight = light.GetComponent<MeshRenderer>();
            }
        }
        bool kitPiece = fuseAnim is not null;
        fuse.Position = house.FloorOrigin(lobby) + new Vector3(house.CellW - 0.6f, 2.2f, kitPiece ? house.Depth : house.Depth - 0.15f);
        bool cut = S.powerCut;
        if (fuseLight is not null)
        {
            // a status lamp shines by itself, so it reads in the dark of the cut it reports
            var want = StatusLamp(cut ? Red : Green);
            if (!ReferenceEquals(fuseLight.Material, want)) fuseLight.Material = want;
        }
        if (fuseAnim?.animator is { } a)
        {
            string clip = cut ? "Blackout" : "Idle";
            if (fuseAnim.state != clip && fuseAnim.lengths.ContainsKey(clip))
            {
                a.CrossFade(clip, 0.2f);
                fuseAnim.state = clip;
            }
        }
    }
}
