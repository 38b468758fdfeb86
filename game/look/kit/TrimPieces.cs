using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Wooden room trim, one unit long along its own x axis (it runs from 0 back to −1 and is scaled by the length
/// it must cover) and standing out from the wall towards −z: the baseboard, the wainscot above it with its chair
/// rail, the crown moulding under the ceiling and the casing round a door gap (centred on the door). All in
/// "M_Trim_Paint", so the house view can tint the trim toward the room's walls and merge it per room. What stands on
/// the floor has no underside, which would share the floor's plane with every foot beside it.
/// </summary>
internal static class TrimPieces
{
    public static void AddTo(KitArt kit, KitPaints p)
    {
        var base0 = new ColorF(0.86f, 0.8f, 0.72f); var base1 = new ColorF(0.96f, 0.92f, 0.86f);
        var baseboard = new KitShape(turned: false)
            .Box(new(-1, 0, -0.035f), new(0, 0.16f, 0), base0, KitShape.Skip.Back | KitShape.Skip.Left | KitShape.Skip.Right | KitShape.Skip.Bottom)
            .Box(new(-1, 0.16f, -0.045f), new(0, 0.19f, 0), base1, KitShape.Skip.Back | KitShape.Skip.Left | KitShape.Skip.Right)
            .Mesh("Trim baseboard");
        var panel = new ColorF(0.98f, 0.95f, 0.9f); var frame = new ColorF(0.93f, 0.88f, 0.8f);
        var wainscot = new KitShape(turned: false)
            .Box(new(-1, 0.19f, -0.012f), new(0, 0.98f, 0), panel, KitShape.Skip.Back | KitShape.Skip.Left | KitShape.Skip.Right | KitShape.Skip.Bottom)
            .Box(new(-0.96f, 0.3f, -0.022f), new(-0.04f, 0.34f, -0.012f), frame, KitShape.Skip.Back)
            .Box(new(-0.96f, 0.84f, -0.022f), new(-0.04f, 0.88f, -0.012f), frame, KitShape.Skip.Back)
            .Box(new(-0.96f, 0.34f, -0.022f), new(-0.92f, 0.84f, -0.012f), frame, KitShape.Skip.Back)
            .Box(new(-0.08f, 0.34f, -0.022f), new(-0.04f, 0.84f, -0.012f), frame, KitShape.Skip.Back)
            // the chair rail's underside is a pixel thin from afar
            .NearOnly(k => k.Box(new(-1, 0.98f, -0.05f), new(0, 1.03f, 0), base1, KitShape.Skip.Back | KitShape.Skip.Left | KitShape.Skip.Right))
            .FarOnly(k => k.Box(new(-1, 0.98f, -0.05f), new(0, 1.03f, 0), base1, KitShape.Skip.Back | KitShape.Skip.Left | KitShape.Skip.Right | KitShape.Skip.Bottom))
            .Box(new(-1, 1.03f, -0.03f), new(0, 1.06f, 0), frame, KitShape.Skip.Back | KitShape.Skip.Left | KitShape.Skip.Right)
            .Mesh("Trim wainscot");
        // from afar the crown's steps are bands a pixel or two tall: their fronts, and the deepest one's underside
        const KitShape.Skip side = KitShape.Skip.Back | KitShape.Skip.Left | KitShape.Skip.Right;
        var crown = new KitShape(turned: false)
            .NearOnly(k => k
                .Box(new(-1, 3.87f, -0.03f), new(0, 3.92f, 0), frame, side)
                .Box(new(-1, 3.92f, -0.055f), new(0, 3.96f, 0), base1, side)
                .Box(new(-1, 3.96f, -0.08f), new(0, 3.99f, 0), panel, side))
            .FarOnly(k => k
                .Box(new(-1, 3.87f, -0.03f), new(0, 3.92f, 0), frame, side | KitShape.Skip.Top | KitShape.Skip.Bottom)
                .Box(new(-1, 3.92f, -0.055f), new(0, 3.96f, 0), base1, side | KitShape.Skip.Top | KitShape.Skip.Bottom)
                .Box(new(-1, 3.96f, -0.08f), new(0, 3.99f, 0), panel, side | KitShape.Skip.Top))
            .Mesh("Trim crown");
        var casing = new KitShape(turned: false)
            // standing out further than the door frame's faces (0.02 to 0.05 nearer the room than the trim's back),
            // so no face of the casing shares a plane with one of the frame's
            .Box(new(-0.69f, 0, -0.065f), new(-0.56f, 1.62f, 0), base1, KitShape.Skip.Back | KitShape.Skip.Bottom)
            .Box(new(0.56f, 0, -0.065f), new(0.69f, 1.62f, 0), base1, KitShape.Skip.Back | KitShape.Skip.Bottom)
            .Box(new(-0.73f, 1.62f, -0.075f), new(0.73f, 1.74f, 0), base1, KitShape.Skip.Back)
            .Box(new(-0.77f, 1.74f, -0.09f), new(0.77f, 1.78f, 0), frame, KitShape.Skip.Back)
            .Box(new(-0.71f, 0, -0.085f), new(-0.54f, 0.22f, 0), base0, KitShape.Skip.Back | KitShape.Skip.Bottom)
            .Box(new(0.54f, 0, -0.085f), new(0.71f, 0.22f, 0), base0, KitShape.Skip.Back | KitShape.Skip.Bottom)
            .Mesh("Trim door casing");

        void Add(string name, Mesh mesh) => KitBook.Add(kit, name, parent =>
        {
            var m = parent.CreateChild(name + " model");
            KitShape.Part(m, "Trim", mesh, p.Trim);
            return m;
        });
        Add("Trim_Baseboard", baseboard);
        Add("Trim_Wainscot", wainscot);
        Add("Trim_Crown", crown);
        Add("Trim_DoorCasing", casing);
    }
}
