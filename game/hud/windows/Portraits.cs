using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Round cat portraits by card number, made in the per-frame step (never while drawing) for the cats about to be
/// shown: the card's rendered album picture where the album paints one (the cat's own model), and always a painted
/// stand-in for places that cannot show a rendered picture: its rarity's ground and a cat's head in a colour of its
/// own, drawn from a hash of the card number, cut round like a portrait from a picture.
/// </summary>
public sealed class Portraits : HudPanel
{
    public const int PortraitSize = 128;

    /// <summary>Card number → its portrait; an entry without a texture marks a card that has no picture.</summary>
    readonly Dictionary<int, GuiTexture?> catPortraits = [];

    /// <summary>A card's portrait; none before it is made or when the card has no picture.</summary>
    public GuiTexture? Of(int number) => catPortraits.GetValueOrDefault(number);

    /// <summary>Every entry made so far (tests read it).</summary>
    internal IReadOnlyDictionary<int, GuiTexture?> Made => catPortraits;
    /// <summary>How many friend portraits one frame makes at most.</summary>
    public const int FriendPortraitsPerFrame = 2;

    /// <summary>
    /// Makes the pictures the interface is about to show: the furniture pictures its icons asked for, the selected
    /// cat's portrait (or a shown station's worker's), and the friends' while their window is open.
    /// </summary>
    public void PrepareCatPortrait()
    {
        Hud.Panels.Get<ItemPictures>().MakeWanted();
        if (!Game.HasBackend || Game.Selection is not { } ix || Hud.MenuOpen) return;
        var s = Hud.S;
        CatInstance? target = Hud.SelectedCat(ix);
        if (target is null && ix.SelectedStationId is { } stationId && PlotLogic.FindItemModule(s, stationId, out var item) is not null)
            target = Crafting.CatAt(s, item);
        if (target is not null) MakePortrait(Hud.R.Cat(target.def));
        if (Hud.Window == HudWindow.Orders) Hud.OrdersView.PrepareClients();
        if (Hud.Window != HudWindow.Friends) return;
        int made = 0;
        foreach (var f in s.friends)
            if (MakePortrait(FriendCat(f.name)) && ++made >= FriendPortraitsPerFrame) return;
        // then the news feed's own names (a line of the player's own is shown under its first word)
        foreach (var line in Hud.Windows.Get<FriendsScreen>().Texts().feed)
            if (MakePortrait(FriendCat(line.name)) && ++made >= FriendPortraitsPerFrame) return;
    }

    bool albumTried;
    AlbumArt? album;
    readonly HashSet<int> faces = [];

    /// <summary>
    /// The part of a card's album picture that holds the cat's head and shoulders (texture coordinates, rows from
    /// the bottom): the cat in a portrait is the one rendered for its card, its coat and build.
    /// </summary>
    public static readonly GuiRect FaceUv = new(40 / 256f, 1 - 214 / 360f, 176 / 256f, 176 / 360f);

    /// <summary>The card's rendered picture once the step has made it (never made while drawing); none without the album's painter.</summary>
    public GuiTexture? CardFace(int number) => faces.Contains(number) ? album?.Card(number)?.Gui : null;

    /// <summary>Renders the card's picture for the portrait, once; false when the album paints none.</summary>
    bool MakeFace(int number)
    {
        if (faces.Contains(number)) return false;
        if (!albumTried)
        {
            albumTried = true;
            album = Game.Assets.Load<AlbumArt>("Album/AlbumArt");
        }
        if (album?.Card(number) is null) return false;
        faces.Add(number);
        return true;
    }

    /// <summary>Makes a card's portrait unless it has an entry; true only when a new texture was made now.</summary>
    public bool MakePortrait(CatDef? def)
    {
        if (def is null) return false;
        bool rendered = MakeFace(def.number);
        if (catPortraits.ContainsKey(def.number)) return rendered;
        var tex = new GuiTexture(PortraitSize, PortraitSize, "portrait " + def.number) { Filter = GuiTextureFilter.Bilinear };
        PaintStandIn(tex.Pixels, def);
        RoundMask(tex.Pixels, PortraitSize);
        tex.Apply();
        catPortraits[def.number] = tex;
        return true;
    }

    /// <summary>Drops every portrait (the interface is going away).</summary>
    public void ClearCatPortraits()
    {
        foreach (var tex in catPortraits.Values) tex?.Release();
        catPortraits.Clear();
    }

    /// <summary>The stable picture index of a text: the 32-bit FNV-1a hash of its UTF-16 units (null as empty).</summary>
    public static uint FriendPictureIndex(string? text) => StableHash.Of(text);

    /// <summary>The card whose picture stands for a friend; null with an empty catalogue.</summary>
    public CatDef? FriendCat(string? name)
    {
        var cats = Hud.R.cats;
        if (cats is null || cats.Count == 0) return null;
        return cats[(int)(FriendPictureIndex(name) % (uint)cats.Count)];
    }

    /// <summary>
    /// Multiplies each pixel's alpha by how far inside the circle of the square it lies: whole within r − 1 of the
    /// centre, gone beyond r, one soft pixel between. RGBA rows of a square picture.
    /// </summary>
    public static void RoundMask(byte[] rgba, int size)
    {
        float c = size / 2f;
        for (int r = 0; r < size; r++)
            for (int col = 0; col < size; col++)
            {
                float dx = col + 0.5f - c, dy = r + 0.5f - c;
                float keep = Math.Clamp(c - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                int i = (r * size + col) * 4 + 3;
                rgba[i] = (byte)(rgba[i] * keep);
            }
    }

    /// <summary>The stand-in picture of a card: its rarity's ground, a cat's head in the card's own colours.</summary>
    static void PaintStandIn(byte[] px, CatDef def)
    {
        const int n = PortraitSize;
        uint h = StableHash.Of(def.number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var ground = Hud.RarityRibbons[Math.Clamp((int)def.rarity, 0, Hud.RarityRibbons.Count - 1)];
        var coat = CoatColour(h);
        var patch = CoatColour(h >> 11 ^ 0x9E3779B9u);
        var dark = new Rgba(coat.R * 0.55f, coat.G * 0.5f, coat.B * 0.5f, 1);
        var inner = new Rgba(0.96f, 0.7f, 0.72f, 1);
        bool patched = (h & 1) == 1;
        float eyeHue = (h >> 5 & 3) switch { 0 => 0.0f, 1 => 0.3f, 2 => 0.55f, _ => 0.8f };
        var iris = eyeHue switch { 0.0f => new Rgba(0.95f, 0.72f, 0.2f, 1), 0.3f => new Rgba(0.45f, 0.75f, 0.35f, 1), 0.55f => new Rgba(0.35f, 0.62f, 0.9f, 1), _ => new Rgba(0.85f, 0.55f, 0.25f, 1) };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                // the ground: the rarity's colour, lighter towards the top
                float lift = 1.12f - 0.22f * fy / n;
                var c = new Rgba(MathF.Min(1, ground.R * lift), MathF.Min(1, ground.G * lift), MathF.Min(1, ground.B * lift), 1);
                // ears: two triangles over the head
                bool ear = InEar(fx, fy, 30, 22, 56, 62) || InEar(n - fx, fy, 30, 22, 56, 62);
                bool earInner = InEar(fx, fy, 35, 32, 52, 58) || InEar(n - fx, fy, 35, 32, 52, 58);
                // head: a wide ellipse, a body below
                float hx = (fx - 64) / 44, hy = (fy - 74) / 38;
                bool head = hx * hx + hy * hy <= 1;
                float bx = (fx - 64) / 50, by = (fy - 132) / 34;
                bool body = bx * bx + by * by <= 1;
                if (body) c = Shade(coat, 0.92f);
                if (ear) c = coat;
                if (earInner) c = inner;
                if (head)
                {
                    c = coat;
                    if (patched && fx < 64 && fy < 80) c = patch;
                    // a soft shade at the chin
                    if (hy > 0.55f) c = Shade(c, 0.93f);
                    // muzzle
                    float mx = (fx - 64) / 17, my = (fy - 90) / 11;
                    if (mx * mx + my * my <= 1) c = Lighten(coat, 0.45f);
                    // eyes with their pupils and a glint
                    foreach (float ex in EyeXs)
                    {
                        float ux = (fx - ex) / 9, uy = (fy - 70) / 10;
                        if (ux * ux + uy * uy <= 1)
                        {
                            c = iris;
                            float px2 = (fx - ex) / 3.2f, py2 = (fy - 70) / 8;
                            if (px2 * px2 + py2 * py2 <= 1) c = Hud.Ink;
                            float gx = fx - (ex + 3), gy = fy - 66;
                            if (gx * gx + gy * gy <= 4) c = Rgba.White;
                        }
                    }
                    // nose
                    if (fy >= 84 && fy <= 89 && MathF.Abs(fx - 64) <= (89 - fy) * 0.9f + 1) c = inner * new Rgba(0.9f, 0.8f, 0.8f, 1);
                }
                // a thin ink outline round head and ears
                if (!head && !ear && !body && (Near(fx, fy, 64, 74, 44, 38) || InEar(fx, fy, 28, 19, 58, 64) || InEar(n - fx, fy, 28, 19, 58, 64))) c = dark;
                int i = (y * n + x) * 4;
                px[i] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
                px[i + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
                px[i + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
                px[i + 3] = 255;
            }
    }

    // a triangle with its tip at (tx, ty) and its base from (bx0, by) to the centre line, for the left ear
    static bool InEar(float x, float y, float tx, float ty, float baseX, float baseY)
    {
        if (y < ty || y > baseY) return false;
        float t = (y - ty) / (baseY - ty);
        float left = tx - t * 14, right = tx + t * (baseX - tx);
        return x >= left && x <= right;
    }

    static bool Near(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / (rx + 2.5f), dy = (y - cy) / (ry + 2.5f);
        return dx * dx + dy * dy <= 1;
    }

    static readonly float[] EyeXs = [46, 82];

    static Rgba Shade(Rgba c, float f) => new(c.R * f, c.G * f, c.B * f, 1);
    static Rgba Lighten(Rgba c, float f) => new(c.R + (1 - c.R) * f, c.G + (1 - c.G) * f, c.B + (1 - c.B) * f, 1);

    // coats cats have: ginger, cream, grey, black, brown, white, silver, chocolate
    static readonly Rgba[] Coats =
    [
        new(0.93f, 0.6f, 0.3f, 1), new(0.97f, 0.87f, 0.7f, 1), new(0.6f, 0.6f, 0.64f, 1), new(0.28f, 0.25f, 0.29f, 1),
        new(0.62f, 0.44f, 0.3f, 1), new(0.98f, 0.97f, 0.95f, 1), new(0.8f, 0.82f, 0.86f, 1), new(0.45f, 0.3f, 0.24f, 1),
    ];

    static Rgba CoatColour(uint h) => Coats[h % (uint)Coats.Length];
}
