/*
 * Picks a cat's colours from its catalogue number and bakes them into textures. For splits one
 * hash into pattern, palette row and eye colour, and keeps the whole hash as Seed for the
 * markings. Paint fills the sheet with flat colours, then walks the texels of each surfaced body
 * part, finds the point, normal and head direction there, and has ColourAt choose the colour by
 * pattern and zone. PaintEyes works apart from a coat and needs just an eye colour. The marking
 * masks are nearly all built from Smooth and blended in with Mix, so the order of the blends
 * decides which colour wins.
 */
using System.Globalization;
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The order matters: For casts the hash modulo 6 straight to this enum, so moving a member gives
/// existing cats another pattern, and a new one is not picked until that 6 changes.
/// </summary>
internal enum CatPattern { Solid, Tabby, Spots, Calico, Tuxedo, Colourpoint }

/// <summary>
/// A cat's coat: the pattern, its colours and the eyes, chosen stably from the catalogue number's hash; and the
/// painter that turns a coat into the texture of a body, texel by texel from the body's own surface.
/// </summary>
internal sealed record CatCoat(CatPattern Pattern, ColorF Base, ColorF Dark, ColorF Light, ColorF Eye, ColorF NoseTint, uint Seed)
{
    private static ColorF C(float r, float g, float b) => new(r, g, b);

    // warm coats: (base, darker markings, lighter underside)
    private static readonly (ColorF b, ColorF d, ColorF l)[] Warm =
    [
        (C(0.96f, 0.62f, 0.3f), C(0.8f, 0.4f, 0.16f), C(1f, 0.9f, 0.76f)),     // ginger
        (C(0.7f, 0.55f, 0.4f), C(0.36f, 0.25f, 0.17f), C(0.93f, 0.85f, 0.72f)), // brown
        (C(0.64f, 0.66f, 0.72f), C(0.38f, 0.39f, 0.46f), C(0.9f, 0.9f, 0.92f)),  // grey
        (C(0.98f, 0.86f, 0.66f), C(0.87f, 0.64f, 0.4f), C(1f, 0.96f, 0.88f)),    // cream
        (C(0.83f, 0.84f, 0.86f), C(0.42f, 0.43f, 0.48f), C(0.97f, 0.97f, 0.97f)), // silver
        (C(0.5f, 0.35f, 0.27f), C(0.3f, 0.2f, 0.15f), C(0.8f, 0.68f, 0.56f)),    // chocolate
    ];

    /// <summary>
    /// The number of rows is a divisor in For, so adding or removing one changes both the palette
    /// and the eye colour of cats that use this table.
    /// </summary>
    private static readonly (ColorF b, ColorF d, ColorF l)[] Solids =
    [
        (C(0.2f, 0.18f, 0.22f), C(0.12f, 0.11f, 0.14f), C(0.34f, 0.31f, 0.36f)), // black
        (C(0.97f, 0.96f, 0.94f), C(0.86f, 0.85f, 0.84f), C(1f, 1f, 1f)),        // white
        (C(0.96f, 0.62f, 0.3f), C(0.85f, 0.48f, 0.2f), C(1f, 0.88f, 0.72f)),     // ginger
        (C(0.6f, 0.63f, 0.7f), C(0.46f, 0.48f, 0.55f), C(0.78f, 0.8f, 0.85f)),   // blue grey
        (C(0.98f, 0.86f, 0.66f), C(0.9f, 0.74f, 0.52f), C(1f, 0.95f, 0.86f)),    // cream
    ];

    /// <summary>
    /// The third colour here is the white of the chest, paws and blaze, laid on at full strength,
    /// not a faint underside tint.
    /// </summary>
    private static readonly (ColorF b, ColorF d, ColorF l)[] TuxedoBases =
    [
        (C(0.18f, 0.16f, 0.2f), C(0.1f, 0.09f, 0.12f), C(0.98f, 0.97f, 0.95f)),
        (C(0.5f, 0.52f, 0.58f), C(0.36f, 0.37f, 0.42f), C(0.98f, 0.97f, 0.95f)),
        (C(0.94f, 0.58f, 0.28f), C(0.78f, 0.4f, 0.16f), C(0.99f, 0.97f, 0.93f)),
        (C(0.42f, 0.3f, 0.24f), C(0.28f, 0.2f, 0.15f), C(0.98f, 0.96f, 0.92f)),
    ];

    // colourpoints: (cream body, point colour)
    private static readonly (ColorF b, ColorF d, ColorF l)[] Points =
    [
        (C(0.98f, 0.92f, 0.82f), C(0.34f, 0.24f, 0.2f), C(1f, 0.97f, 0.92f)),  // seal
        (C(0.95f, 0.94f, 0.93f), C(0.5f, 0.52f, 0.6f), C(1f, 1f, 1f)),         // blue
        (C(1f, 0.93f, 0.82f), C(0.92f, 0.58f, 0.32f), C(1f, 0.98f, 0.93f)),   // flame
        (C(0.98f, 0.93f, 0.86f), C(0.6f, 0.44f, 0.36f), C(1f, 0.98f, 0.94f)), // chocolate
    ];

    /// <summary>
    /// Colourpoint coats skip this table and take a fixed blue. For the others its length is the
    /// last divisor of the hash.
    /// </summary>
    private static readonly ColorF[] Eyes =
    [
        C(0.45f, 0.82f, 0.36f), C(0.98f, 0.74f, 0.2f), C(0.35f, 0.66f, 0.98f), C(0.95f, 0.52f, 0.2f),
        C(0.62f, 0.78f, 0.28f), C(0.35f, 0.78f, 0.72f),
    ];

    /// <summary>The coat of a catalogue number: pattern, colours and eyes from the number's hash.</summary>
    public static CatCoat For(int number)
    {
        // The invariant culture keeps the hashed text the same whatever the machine's language, so
        // a number keeps its coat.
        uint h = CatCrowd.Hash(number.ToString(CultureInfo.InvariantCulture));
        // The hash is used like a number with mixed digits: each choice takes a remainder, then
        // divides it away so the next choice is independent. With h = 1000, 1000 % 6 = 4 gives
        // Tuxedo and leaves 166; 166 % 4 = 2 picks the third base and leaves 41; 41 % 6 = 5 picks
        // the last eye colour.
        var pattern = (CatPattern)(h % 6);
        uint rest = h / 6;
        // Calico has a single row, so its index is 0 and the division below leaves the hash as it
        // is. Its third colour is the orange of the patches. Tabby and Spots share Warm.
        var set = pattern switch
        {
            CatPattern.Solid => Solids,
            CatPattern.Tuxedo => TuxedoBases,
            CatPattern.Colourpoint => Points,
            CatPattern.Calico => [(C(0.99f, 0.97f, 0.94f), C(0.2f, 0.18f, 0.21f), C(0.95f, 0.6f, 0.28f))],
            _ => Warm,
        };
        var (b, d, l) = set[rest % (uint)set.Length];
        rest /= (uint)set.Length;
        var eye = pattern == CatPattern.Colourpoint ? C(0.38f, 0.66f, 1f) : Eyes[rest % (uint)Eyes.Length];
        // Mean brightness, so a low value means a dark coat. Black gives (0.2 + 0.18 + 0.22) / 3 =
        // 0.2 and takes the dark nose; ginger, with red 0.66 above blue, takes the warm one; grey
        // falls through to the cooler pink.
        float dark = (b.R + b.G + b.B) / 3;
        var nose = dark < 0.3f ? C(0.42f, 0.27f, 0.31f) : b.R > b.B + 0.25f ? C(0.95f, 0.56f, 0.52f) : C(0.93f, 0.56f, 0.62f);
        // The undivided hash goes in as Seed, which shifts the calico patches and the spots from
        // cat to cat.
        return new CatCoat(pattern, b, d, l, eye, nose, h);
    }

    /// <summary>The colour the fight cloud and the fur pieces take for this coat.</summary>
    public ColorF FurColor => Pattern == CatPattern.Calico ? Light : Base;

    // ------------------------------------------------------------------ painting

    public const int FurSize = 256, EyeSize = 64;

    /// <summary>Paints the coat onto a body's texture layout.</summary>
    public Texture Paint(CatBody body, string name)
    {
        var tex = new Texture(FurSize, FurSize, name) { Repeat = false };
        var px = tex.Pixels;
        // Texels that no swatch or surfaced part covers keep this colour, so it has to come before
        // everything else.
        Array.Fill(px, Base);
        // The swatches are flat colours for details that do not follow the pattern. They go in
        // before the parts, so a part whose region overlapped one would paint over it.
        Swatch(px, CatBody.Pink, C(0.98f, 0.72f, 0.77f));
        Swatch(px, CatBody.Dark, C(0.28f, 0.16f, 0.2f));
        Swatch(px, CatBody.Whisker, C(0.99f, 0.98f, 0.96f));
        Swatch(px, CatBody.Nose, NoseTint);
        Swatch(px, CatBody.Lash, C(0.13f, 0.09f, 0.11f));
        Swatch(px, CatBody.HatFelt, C(0.17f, 0.16f, 0.19f));
        Swatch(px, CatBody.HatBand, C(0.72f, 0.16f, 0.2f));
        Swatch(px, CatBody.Shades, C(0.06f, 0.06f, 0.09f));
        Swatch(px, CatBody.ShadesRim, C(0.78f, 0.66f, 0.3f));
        // Positions are divided by this before they reach ColourAt, so stripes and spots are
        // measured in body lengths and their number does not depend on the body's size. It must
        // not be zero.
        float scale = body.B.BodyLength;
        var headBind = body.BindOf("c_head_jnt");
        var headCentre = headBind.Translation;
        foreach (var part in body.Parts)
        {
            // A part without a surface function has no points to sample, so its texels keep the
            // fill or swatch colour.
            if (part.Surface is not { } surface) continue;
            var m = body.BindOf(part.Joint);
            var r = part.Region;
            // Both edges are rounded and the far one is exclusive, so regions that share an edge
            // meet without a gap or overlap: U 0.25 with W 0.25 covers 64 to 127. Regions must
            // stay within 0 to 1, or x would run on into the next row of the array.
            int x0 = (int)MathF.Round(r.U * FurSize), y0 = (int)MathF.Round(r.V * FurSize);
            int x1 = (int)MathF.Round((r.U + r.W) * FurSize), y1 = (int)MathF.Round((r.V + r.H) * FurSize);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    // Samples the texel's centre, so u and v stay strictly between 0 and 1; in a
                    // region 64 wide the first u is 0.5 / 64, about 0.008.
                    float u = (x + 0.5f - x0) / (x1 - x0), v = (y + 0.5f - y0) / (y1 - y0);
                    var local = surface(u, v);
                    var p = Vector3.Transform(local, m);
                    // The normal is approximated as the direction from the part's centre, which is
                    // exact for a sphere and close enough for shading rounded parts. It is turned
                    // by the joint's bind matrix without its translation.
                    var n = Vector3.TransformNormal(local - part.Centre, m);
                    // A point on the centre has no direction, and normalising it would give NaN
                    // colours, so it counts as facing up.
                    n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                    var hd = Vector3.Normalize(p - headCentre);
                    // Maps v onto the part's own stretch of a limb or tail, so markings can run on
                    // across several parts: with 0.5 to 1, v = 0.5 gives 0.75.
                    float along = part.Along0 + (part.Along1 - part.Along0) * v;
                    px[y * FurSize + x] = ColourAt(part, u, v, along, p / scale, n, LocalHeadDir(part, local) ?? hd);
                }
        }
        // Comes after the last pixel write, so that the finished picture is what gets applied.
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Head markings are placed by direction in the part's own space, so they do not depend on how
    /// the head is turned in the bind pose. Null sends the caller back to the direction from the
    /// head joint.
    /// </summary>
    private static Vector3? LocalHeadDir(CatBody.Part part, Vector3 local) =>
        part.Zone == CatZone.Head && local.LengthSquared() > 1e-12f ? Vector3.Normalize(local) : null;

    /// <summary>
    /// Edges are cut down to whole texels and the far edge is exclusive, so a region narrower than
    /// a texel may paint nothing. U 0.5 with W 0.03 fills x from 128 to 134.
    /// </summary>
    private static void Swatch(ColorF[] px, CatBody.Region r, ColorF c)
    {
        int x0 = (int)(r.U * FurSize), y0 = (int)(r.V * FurSize), x1 = (int)((r.U + r.W) * FurSize), y1 = (int)((r.V + r.H) * FurSize);
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) px[y * FurSize + x] = c;
    }

    /// <summary>
    /// Expects p in body lengths, n and hd as unit vectors, and u, v within the part. The pattern
    /// sets the colour first, then paws get toe lines, and the grain goes over the result. Only the
    /// Head zone reads hd.
    /// </summary>
    private ColorF ColourAt(CatBody.Part part, float u, float v, float along, Vector3 p, Vector3 n, Vector3 hd)
    {
        var zone = part.Zone;
        // countershading: the back a touch darker, the underside lighter
        float under = Smooth(0.15f, -0.7f, n.Y);
        // Full only where the surface faces straight up. Between n.Y 0.15 and 0.3 both this and
        // under are 0, which leaves a strip of plain base colour along the flanks.
        float top = Smooth(0.3f, 1f, n.Y);
        var c = Base;
        bool underside = zone is CatZone.Belly or CatZone.Chest || (zone == CatZone.Torso && n.Y < -0.3f);
        switch (Pattern)
        {
            case CatPattern.Solid:
                // The blends stay partial, at most 18% dark and 45% light, so a solid coat still
                // reads as one colour.
                c = Mix(Mix(Base, Dark, 0.18f * top), Light, 0.45f * under);
                if (zone == CatZone.Head) c = Muzzle(c, hd, 0.4f);
                break;

            case CatPattern.Tabby:
            {
                c = Mix(Mix(Base, Dark, 0.12f * top), Light, 0.6f * under);
                float stripe = 0;
                // Zones without a case, such as Belly, Chest and Paw, keep stripe at 0 and show
                // just the shaded base.
                switch (zone)
                {
                    case CatZone.Torso:
                        // Rings along the body's length: 38 / 2π is about six per body length.
                        // Noise makes them waver, and the absolute X bends them alike on both
                        // flanks. The threshold rises with under, so the stripes thin out toward
                        // the belly.
                        stripe = Band(MathF.Sin(p.Z * 38 + 2.4f * Noise.Value(p * 9) + MathF.Abs(p.X) * 6), 0.15f + 0.55f * under);
                        // A dark line along the spine. The maximum keeps a stronger stripe that is
                        // already there.
                        if (MathF.Abs(p.X) < 0.05f && n.Y > 0.75f) stripe = MathF.Max(stripe, 0.9f);
                        break;
                    case CatZone.Neck:
                        stripe = Band(MathF.Sin(p.Y * 70 + Noise.Value(p * 8)), 0.35f + 0.4f * under);
                        break;
                    case CatZone.Head:
                        // the "M" on the forehead and two lines on each cheek
                        if (hd.Y > 0.2f && hd.Z > 0.05f) stripe = Band(MathF.Sin(hd.X * 26 + 1.6f), 0.35f) * Smooth(0.2f, 0.45f, hd.Y);
                        if (MathF.Abs(hd.X) > 0.55f && hd.Y > -0.45f && hd.Y < 0.15f) stripe = MathF.Max(stripe, Band(MathF.Sin(hd.Y * 24 + 0.4f), 0.4f));
                        // Lightened before the stripes are mixed in below, so the markings stay
                        // dark over the pale muzzle.
                        c = Muzzle(c, hd, 0.6f);
                        break;
                    case CatZone.FrontLeg or CatZone.BackLeg:
                        stripe = Band(MathF.Sin(along * 30), 0.35f) * (1 - under);
                        break;
                    case CatZone.Tail:
                        stripe = Band(MathF.Sin(along * 28), 0.1f);
                        // The tip past 0.88 is solid dark, whatever the ring wave gives there.
                        if (along > 0.88f) stripe = 1;
                        break;
                    case CatZone.Ear:
                        stripe = Smooth(0.55f, 0.9f, v) * 0.7f;
                        break;
                }
                // Fades the markings on the belly side: a full stripe drops to 0.25, so only about
                // 21% of the dark colour is mixed in.
                if (underside) stripe *= 0.25f;
                c = Mix(c, Dark, 0.85f * stripe);
                break;
            }

            case CatPattern.Spots:
            {
                c = Mix(Mix(Base, Dark, 0.1f * top), Light, 0.6f * under);
                // Spots sit on cells 0.075 body lengths wide with a radius of 0.38 of a cell.
                // Scaling p by 1.8 on the head shrinks them to suit its size, and the outer half
                // of the tail changes from spots to rings.
                float spot = zone switch
                {
                    CatZone.Torso or CatZone.Neck or CatZone.FrontLeg or CatZone.BackLeg => Spot(p, 0.075f, 0.38f),
                    CatZone.Head => hd.Y > 0.25f ? Spot(p * 1.8f, 0.075f, 0.3f) : 0,
                    CatZone.Tail => along > 0.5f ? Band(MathF.Sin(along * 30), 0.2f) : Spot(p, 0.075f, 0.38f),
                    _ => 0,
                };
                if (underside) spot *= 0.2f;
                if (zone == CatZone.Head) c = Muzzle(c, hd, 0.6f);
                c = Mix(c, Dark, 0.9f * spot);
                break;
            }

            case CatPattern.Calico:
            {
                // white with patches of orange and black on the back, the head and the tail
                c = Base;
                // The seed slides each noise field to another place, by 0 to 6 along X and 3 to 7
                // along Y, so there are at most 35 patch layouts.
                float n1 = Noise.Fbm(p * 5.5f + new Vector3(Seed % 7, 0, 0)), n2 = Noise.Fbm(p * 6.5f + new Vector3(0, 3 + Seed % 5, 1));
                // Masks the patches: none on the belly, chest and paws, and fading out as the
                // surface turns downward. Head, tail and ears replace this value just below.
                float upper = zone is CatZone.Belly or CatZone.Chest or CatZone.Paw ? 0 : Smooth(-0.5f, 0.1f, n.Y);
                if (zone == CatZone.Head) upper = hd.Y > -0.1f ? 1 : 0.2f;
                if (zone is CatZone.Tail or CatZone.Ear) upper = 1;
                float orange = Smooth(0.02f, 0.1f, n1) * upper;
                // Black is held back where orange already lies: with both at full strength it is 1
                // - 0.7 = 0.3, so the patch stays mostly orange although black is mixed in last.
                float black = Smooth(0.1f, 0.18f, n2) * upper * (1 - orange * 0.7f);
                c = Mix(c, Light, orange);
                c = Mix(c, Dark, black);
                if (zone == CatZone.Head) c = Muzzle(c, hd, 1f);
                break;
            }

            case CatPattern.Tuxedo:
            {
                // The share of white fur per zone. On the legs it starts partway down and blends
                // over a short stretch: a front leg at along 0.67 is half white.
                float white = zone switch
                {
                    CatZone.Chest or CatZone.Belly => 1,
                    CatZone.Paw => 1,
                    CatZone.FrontLeg => Smooth(0.62f, 0.72f, along),
                    CatZone.BackLeg => Smooth(0.7f, 0.78f, along),
                    CatZone.Torso => Smooth(-0.35f, -0.6f, n.Y),
                    CatZone.Neck => Smooth(0.2f, -0.1f, n.Y) * Smooth(0f, 0.4f, n.Z),
                    // the muzzle and chin, and a blaze up between the eyes
                    CatZone.Head => MathF.Max(Smooth(0.05f, -0.15f, hd.Y + 0.9f * MathF.Abs(hd.X)) * Smooth(0.2f, 0.5f, hd.Z),
                        Smooth(0.1f, 0.05f, MathF.Abs(hd.X)) * Smooth(0.6f, 0.8f, hd.Z) * Smooth(0.35f, 0.2f, hd.Y)),
                    CatZone.Tail => Smooth(0.9f, 0.94f, along) * 0,
                    _ => 0,
                };
                c = Mix(Mix(Base, Dark, 0.15f * top), Light, white);
                break;
            }

            case CatPattern.Colourpoint:
            {
                // The share of point colour, strongest at the ends of the body. The head mask is a
                // product, so it shows only where the surface faces forward, is not too high and
                // is not too far to the side. The top of the torso gets a faint 15%.
                float point = zone switch
                {
                    CatZone.Ear => 1,
                    CatZone.Paw => 1,
                    CatZone.FrontLeg or CatZone.BackLeg => Smooth(0.15f, 0.6f, along),
                    CatZone.Tail => Smooth(0.05f, 0.5f, along),
                    // a soft mask over the muzzle and round the eyes
                    CatZone.Head => Smooth(0.25f, 0.85f, hd.Z) * Smooth(0.55f, 0.1f, hd.Y) * Smooth(0.95f, 0.5f, MathF.Abs(hd.X)),
                    CatZone.Torso => 0.15f * top,
                    _ => 0,
                };
                // The point colour goes on last, so a full point hides the light underside.
                c = Mix(Mix(Base, Light, 0.4f * under), Dark, point);
                break;
            }
        }
        if (zone == CatZone.Paw)
        {
            // two toe lines across the front of each paw
            float front = Smooth(0.25f, 0.05f, MathF.Abs(u - 0.5f));
            // Two thin grooves just either side of the middle, fading out at v 0.3 and 0.75. Both
            // lie within 0.05 of u = 0.5, where front is still 1.
            float groove = MathF.Max(Line(u, 0.47f, 0.012f), Line(u, 0.53f, 0.012f)) * Smooth(0.3f, 0.5f, v) * Smooth(0.75f, 0.55f, v);
            c = Mix(c, Shade(Dark, 0.8f), 0.55f * groove * front);
        }
        // a soft fur grain so no surface is flat
        float grain = 0.96f + 0.08f * Noise.Value(p * 60 + new Vector3(u * 3, v * 5, 0));
        // One factor for all three channels changes brightness but not hue. The clamp catches pale
        // coats that the grain would push above 1.
        return new ColorF(Math.Clamp(c.R * grain, 0, 1), Math.Clamp(c.G * grain, 0, 1), Math.Clamp(c.B * grain, 0, 1));
    }

    // lighter fur round the mouth and on the chin
    private ColorF Muzzle(ColorF c, Vector3 hd, float k) =>
        Mix(c, Light, k * Smooth(0.55f, 0.85f, hd.Z) * Smooth(0.05f, -0.3f, hd.Y) * Smooth(0.65f, 0.3f, MathF.Abs(hd.X)));

    /// <summary>The eyes: a big iris in the coat's eye colour round a tall pupil, a dark rim, and the glint's white corner.</summary>
    public static Texture PaintEyes(ColorF eye, string name)
    {
        var tex = new Texture(EyeSize, EyeSize, name) { Repeat = false };
        for (int y = 0; y < EyeSize; y++)
            for (int x = 0; x < EyeSize; x++)
            {
                float u = (x + 0.5f) / EyeSize, v = (y + 0.5f) / EyeSize;
                ColorF c;
                // The glint samples a plain white corner: texels 58 to 63 on both axes. It lies
                // outside the eye's disc, at a radius of 1.13 or more, so it takes nothing from
                // the iris.
                if (u > 0.9f && v > 0.9f) c = ColorF.White;
                else
                {
                    float dx = (u - 0.5f) * 2, dy = (v - 0.5f) * 2;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    // lighter toward the bottom, darker near the rim, like light through a lens
                    var iris = Mix(Shade(eye, 0.62f), Mix(eye, ColorF.White, 0.25f), Smooth(-0.7f, 0.8f, dy));
                    iris = Mix(iris, Shade(eye, 0.45f), Smooth(0.62f, 0.8f, r));
                    // Distance in an ellipse with half-axes √0.1 ≈ 0.32 across and √0.3 ≈ 0.55 up,
                    // which makes the pupil tall. It is solid below 0.9 and gone at 1.02.
                    float pupil = Smooth(1.02f, 0.9f, MathF.Sqrt(dx * dx / 0.1f + dy * dy / 0.3f));
                    c = Mix(iris, new ColorF(0.07f, 0.05f, 0.08f), pupil);
                    // Mixed last so the rim covers what lies beneath; beyond radius 0.9 it is
                    // solid out to the texture's edge.
                    c = Mix(c, new ColorF(0.12f, 0.08f, 0.1f), Smooth(0.84f, 0.9f, r));
                }
                tex[x, y] = c;
            }
        tex.Apply();
        return tex;
    }

    // ------------------------------------------------------------------ helpers

    private static ColorF Shade(ColorF c, float k) => new(c.R * k, c.G * k, c.B * k, 1);

    /// <summary>
    /// Clamping t lets callers pass products and sums of masks without overshooting either colour.
    /// The result is opaque whatever alpha the inputs had.
    /// </summary>
    private static ColorF Mix(ColorF a, ColorF b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new ColorF(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);
    }

    /// <summary>
    /// A smooth step that also runs backwards: with e0 above e1 it rises as x falls. Smooth(0.15,
    /// -0.7, -0.275) has t = -0.425 / -0.85 = 0.5 and returns 0.5. The edges must differ, since
    /// their distance is the divisor.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // a soft stripe where the wave rises above the threshold
    private static float Band(float wave, float threshold) => Smooth(threshold, threshold + 0.22f, wave);

    /// <summary>
    /// Full within 0.3 of the width w from the line's middle and gone at w, so w is half the line's
    /// total breadth.
    /// </summary>
    private static float Line(float x, float at, float w) => Smooth(w, w * 0.3f, MathF.Abs(x - at));

    // round spots on a jittered grid
    private float Spot(Vector3 p, float cell, float radius)
    {
        var q = p / cell;
        // Floor, not a plain cast, because positions go negative: -0.3 must land in cell -1, while
        // a cast would give 0 and make the cells around zero twice as wide.
        int x = (int)MathF.Floor(q.X), y = (int)MathF.Floor(q.Y), z = (int)MathF.Floor(q.Z);
        float best = 9;
        // Looks through the 27 cells around the point, since a spot centred in a neighbouring cell
        // can reach over the border and would otherwise be cut off there.
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                for (int k = -1; k <= 1; k++)
                {
                    int cx = x + i, cy = y + j, cz = z + k;
                    // Each cell's spot centre is hashed from the cell's own coordinates, so
                    // neighbouring texels and parts agree on it. The seed enters through the X
                    // offset, reduced to 0 to 96.
                    var f = new Vector3(cx + Noise.Hash01(cx, cy, cz + (int)(Seed % 97)), cy + Noise.Hash01(cx + 7, cy, cz), cz + Noise.Hash01(cx, cy + 5, cz));
                    best = MathF.Min(best, Vector3.Distance(q, f));
                }
        // Solid out to 0.7 of the radius with a soft edge beyond: for 0.38, full up to 0.266 cells
        // and nothing from 0.38.
        return Smooth(radius, radius * 0.7f, best);
    }
}
