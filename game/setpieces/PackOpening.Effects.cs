using System.Collections;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The celebration round the card: the rarity's burst of rays and sparkles, the cat hopping out of the card, the
// album picture that leans toward the pointer, and the point the card flies to so that it lands on the album button.
public sealed partial class PackOpening
{
    /// <summary>One sparkle of the burst: where it stands on the stage, when it comes up, how long it lives, how big it gets.</summary>
    public record struct Sparkle(Vector3 At, double Start, float Lifetime, float Size, float Angle);

    public const float RaysBehind = 0.25f, RaysTurn = 22, SparkleTurn = 90, LeanDegrees = 8;
    public const float CatHeight = 0.9f, HopSeconds = 0.55f, HopHeight = 0.55f, LandHold = 0.45f, LandFade = 0.3f;
    public const int MaxSparkles = 30;

    /// <summary>The burst's sparkles; all drawn as one mesh on <see cref="sparkleNode"/>.</summary>
    public readonly List<Sparkle> sparkles = [];
    private Node? sparkleNode;
    private Mesh? sparkleMesh;
    private Material? raysMat;
    private Animator? catAnim;
    /// <summary>The album picture is on the card.</summary>
    private bool bookCard;
    private Material? bookFoil;
    /// <summary>The holographic gleam over the album picture, sliding with the tilt.</summary>
    private Material? sheen;
    private Texture? sheenTex;
    /// <summary>How far the gleam slides across the card at full tilt, in card widths.</summary>
    public const float SheenTravel = 0.35f;
    /// <summary>The album picture's smoothed tilt, each axis −1..1.</summary>
    private Vector2 foilTilt;
    private AlbumArt? album;
    private bool albumTried;

    /// <summary>The burst's colour: cream, mint, lilac or gold.</summary>
    public static ColorF BurstColour(Rarity r) => Palette.Hex(r switch
    {
        Rarity.Common => "#fff3d6",
        Rarity.Uncommon => "#8fe0b0",
        Rarity.Rare => "#b99cff",
        _ => "#ffd45a",
    });

    public static int SparkleCount(Rarity r) => r switch { Rarity.Legendary => 30, Rarity.Rare => 18, Rarity.Uncommon => 11, _ => 6 };

    /// <summary>Rotating rays just behind the card and the rarity's sparkles coming up round it one after another.</summary>
    public void Burst(Rarity rarity)
    {
        if (stage is null || !Node.Alive(card)) return;
        var k = BurstColour(rarity);
        bool common = rarity == Rarity.Common;
        if (Node.Alive(rays)) rays!.Destroy();
        raysTex ??= RaysTexture();
        starTex ??= StarTexture();
        raysMat ??= new Material { Name = "Pack rays", Shading = ShadingModel.Unlit, Transparent = true, DoubleSided = true, Texture = raysTex };
        var rm = raysMat.Copy("Pack rays " + rarity);
        rm.Color = new ColorF(k.R, k.G, k.B, common ? 0.35f : 0.75f);
        garbageMaterials.Add(rm);
        rays = Quad(stage, "Rays", rm);
        rays.LocalScale = new Vector3(common ? 3.2f : 4.6f);
        rays.LocalPosition = card!.LocalPosition + new Vector3(0, 0, RaysBehind);

        var sm = new Material
        {
            Name = "Pack sparkles", Shading = ShadingModel.Unlit, Transparent = true, DoubleSided = true, Texture = starTex,
            Color = ColorF.Lerp(k, ColorF.White, 0.4f),
        };
        garbageMaterials.Add(sm);
        sparkles.Clear();
        var rnd = Game.Random;
        double now = Time.UnscaledTime;
        var at = card.LocalPosition;
        int n = SparkleCount(rarity);
        for (int i = 0; i < n; i++)
        {
            // a point in the unit disc, then the depth, then when, how long and how big
            float ux, uy;
            do { ux = 2 * rnd.NextSingle() - 1; uy = 2 * rnd.NextSingle() - 1; } while (ux * ux + uy * uy > 1);
            float v = rnd.NextSingle();
            float r1 = rnd.NextSingle(), r2 = rnd.NextSingle(), r3 = rnd.NextSingle();
            sparkles.Add(new Sparkle(at + new Vector3(1.25f * ux, 1.15f * uy, -0.3f - 0.4f * v), now + 0.6 * r1, 0.6f + 0.7f * r2, 0.08f + 0.16f * r3, 0));
        }
        if (Node.Alive(sparkleNode)) sparkleNode!.Destroy();
        sparkleNode = stage.CreateChild("Sparkles");
        sparkleNode.Layer = Layer;
        var mr = sparkleNode.AddComponent<MeshRenderer>();
        mr.Mesh = sparkleMesh = SparkleMesh(n);
        mr.OwnsMesh = true;
        mr.Material = sm;
        WriteSparkles();
    }

    private static Node Quad(Node parent, string name, Material m)
    {
        var n = parent.CreateChild(name);
        n.Layer = Layer;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Quad();
        r.OwnsMesh = true;
        r.Material = m;
        return n;
    }

    // four corners a sparkle; laid out at their largest once so the mesh's bounds hold every later frame
    private Mesh SparkleMesh(int n)
    {
        var m = new Mesh { Name = "Sparkles" };
        var pos = new Vector3[4 * n];
        var nor = new Vector3[4 * n];
        var uv = new Vector2[4 * n];
        var idx = new int[6 * n];
        for (int i = 0; i < n; i++)
        {
            var c = sparkles[i].At;
            pos[4 * i] = c + new Vector3(-0.2f, -0.2f, 0); pos[4 * i + 1] = c + new Vector3(-0.2f, 0.2f, 0);
            pos[4 * i + 2] = c + new Vector3(0.2f, 0.2f, 0); pos[4 * i + 3] = c + new Vector3(0.2f, -0.2f, 0);
            uv[4 * i] = new(0, 0); uv[4 * i + 1] = new(0, 1); uv[4 * i + 2] = new(1, 1); uv[4 * i + 3] = new(1, 0);
            for (int j = 0; j < 4; j++) nor[4 * i + j] = -Vector3.UnitZ;
            int[] t = [0, 1, 2, 0, 2, 3];
            for (int j = 0; j < 6; j++) idx[6 * i + j] = 4 * i + t[j];
        }
        m.Positions = pos; m.Normals = nor; m.UVs = uv; m.Indices = idx;
        m.Changed();
        return m;
    }

    /// <summary>The sparkles' corners for this frame: each its size now, turned by its angle; the gone ones folded away.</summary>
    internal void WriteSparkles()
    {
        if (sparkleMesh is not { } m) return;
        var pos = m.Positions;
        int quads = pos.Length / 4;
        double now = Time.UnscaledTime;
        for (int i = 0; i < quads; i++)
        {
            if (i >= sparkles.Count)
            {
                pos[4 * i] = pos[4 * i + 1] = pos[4 * i + 2] = pos[4 * i + 3] = pos[4 * i];
                continue;
            }
            var s = sparkles[i];
            float half = SparkleScale(s, now) / 2;
            float c = MathF.Cos(s.Angle) * half, sn = MathF.Sin(s.Angle) * half;
            var x = new Vector3(c, sn, 0);
            var y = new Vector3(-sn, c, 0);
            pos[4 * i] = s.At - x - y; pos[4 * i + 1] = s.At - x + y;
            pos[4 * i + 2] = s.At + x + y; pos[4 * i + 3] = s.At + x - y;
        }
        m.Deformed();
    }

    /// <summary>A sparkle's size now: rising and falling over its life, never below 0.001.</summary>
    public static float SparkleScale(Sparkle s, double now)
    {
        float a = (float)((now - s.Start) / s.Lifetime);
        return MathF.Max(s.Size * MathF.Sin(MathF.PI * Math.Clamp(a, 0, 1)), 0.001f);
    }

    /// <summary>Every frame of a run, after the input: the album picture's tilt, the rays, the sparkles, the cat's clip.</summary>
    private void StepEffects()
    {
        float dt = Dt;
        if (Current == Phase.Saved && bookCard && Node.Alive(card))
        {
            var s = Screen();
            var p = Game.Pointer.Pointer;
            var target = DemoTilt ?? (p.Present ? 2 * p.Position / Vector2.Max(s, Vector2.One) - Vector2.One : Vector2.Zero);
            target = Vector2.Clamp(target, -Vector2.One, Vector2.One);
            foilTilt += (target - foilTilt) * Math.Clamp(1 - MathF.Exp(-10 * dt), 0, 1);
            bookFoil?.SetColor("_Tilt", new ColorF(foilTilt.X, foilTilt.Y, 0, 0));
            if (sheen is not null) sheen.Offset = -foilTilt * SheenTravel;
            card!.LocalRotation = Lean(foilTilt);
        }
        if (Node.Alive(rays))
        {
            rays!.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RaysTurn * dt * MathF.PI / 180);
            if (Node.Alive(card)) rays.LocalPosition = card!.LocalPosition + new Vector3(0, 0, RaysBehind);
        }
        if (sparkles.Count > 0)
        {
            double now = Time.UnscaledTime;
            for (int i = sparkles.Count - 1; i >= 0; i--)
            {
                var sp = sparkles[i];
                if ((now - sp.Start) / sp.Lifetime >= 1) { sparkles.RemoveAt(i); continue; }
                sparkles[i] = sp with { Angle = sp.Angle + SparkleTurn * dt * MathF.PI / 180 };
            }
            WriteSparkles();
            if (sparkles.Count == 0 && Node.Alive(sparkleNode))
            {
                sparkleNode!.Destroy();
                sparkleNode = null;
                sparkleMesh = null;
            }
        }
        if (catAnim is { IsDestroyed: false } anim) anim.Advance(dt);
    }

    /// <summary>The card facing the camera, leaning up to 8° toward the tilt (its length taken as at most 1).</summary>
    public static Quaternion Lean(Vector2 tilt)
    {
        var t = tilt.Length() > 1 ? Vector2.Normalize(tilt) : tilt;
        var turn = Euler(0, 180, 0);
        float len = t.Length();
        if (len < 1e-6f) return turn;
        var axis = Vector3.Normalize(new Vector3(t.Y, -t.X, 0));
        return Quaternion.CreateFromAxisAngle(axis, LeanDegrees * len * MathF.PI / 180) * turn;
    }

    /// <summary>The cat hops out of the card to a spot below and in front of it, lands in a little dust and settles.</summary>
    public IEnumerator CatOut(ModelTemplate model, CatArt.Entry? dress, AnimatorController? controller)
    {
        if (stage is null || !Node.Alive(card)) yield break;
        var holder = stage.CreateChild("Cat holder");
        var n = model(holder);
        n.SetParent(stage, keepWorld: false);
        holder.Destroy();
        n.Name = "Cat";
        SetLayer(n, Layer);
        foreach (var col in n.GetComponentsBelow<BoxCollider>()) col.Node.DestroyComponent(col);
        if (dress is not null) CatLook.DressMaterials(n, dress.fur, dress.eyes, dress.body, dress.glint);
        cat = n;

        var anim = n.GetComponentsBelow<Animator>().FirstOrDefault();
        var ctl = controller ?? Cats?.controller;
        catAnim = null;
        if (ctl is not null)
        {
            anim ??= n.AddComponent<Animator>();
            anim.Controller = ctl;
            anim.CullWhenOffScreen = false;
            // stepped by the stage on the unscaled clock, never by the house's
            anim.Enabled = false;
            anim.Speed = 1;
            anim.Play("Idle", 0);
            anim.Advance(0);
            catAnim = anim;
        }
        n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 166 * MathF.PI / 180);
        n.LocalScale = Vector3.One;
        var b = Bounds(n);
        float scale = CatHeight / MathF.Max(b.Size.Y, 0.05f);
        float feet = scale * (b.Center.Y - b.Extents.Y - n.Position.Y);
        var cp = card!.LocalPosition;
        var start = cp + new Vector3(0, 0.22f, -0.05f);
        var end = new Vector3(0.04f, cp.Y - 0.66f, cp.Z - 0.55f);
        var landed = end - new Vector3(0, feet, 0);
        for (float t = 0; ; t += Dt / HopSeconds)
        {
            float u = Math.Min(t, 1);
            n.LocalScale = new Vector3(scale * (0.05f + 0.95f * MathF.Min(MathF.Sqrt(u), 1)));
            n.LocalPosition = start + (landed - start) * Smooth(u) + new Vector3(0, HopHeight * MathF.Sin(MathF.PI * u), 0);
            if (t >= 1) break;
            yield return null;
        }
        n.LocalScale = new Vector3(scale);
        n.LocalPosition = landed;
        BreedingScene.Dust(Game, stage.TransformPoint(end) + new Vector3(0, 0.02f, 0));
        if (catAnim is not null && catAnim.HasState(0, "Land"))
        {
            catAnim.Play("Land", 0);
            for (float t = 0; t < LandHold; t += Dt) yield return null;
            catAnim.CrossFade("Idle", LandFade);
        }
    }

    /// <summary>The card turns into its album picture: a cut-out over its face; without a picture it keeps its 3D face.</summary>
    public void ShowBookCard(int number, Rarity rarity)
    {
        if (!albumTried)
        {
            albumTried = true;
            album = Game.Assets.Load<AlbumArt>("Album/AlbumArt");
        }
        if (album?.Card(number) is not { } picture || !Node.Alive(card) || cardSize.X <= 0) return;
        var a = Art;
        int k = (int)rarity;
        bool foil = a.cardFoil is not null && k >= 0 && k < 4
            && a.foilMs.ElementAtOrDefault(k) is not null && a.foilHolo.ElementAtOrDefault(k) is not null && a.foilNormal.ElementAtOrDefault(k) is not null;
        Material m;
        if (foil)
        {
            // the picture through the foil shader, its maps by rarity; "_Tilt" follows the pointer
            m = new Material { Name = "Book card foil", Shader = a.cardFoil, Shading = ShadingModel.Unlit, Transparent = true, Smoothness = 0 };
            m.SetTexture("_MsMap", a.foilMs[k]);
            m.SetTexture("_HoloMap", a.foilHolo[k]);
            m.SetTexture("_BumpMap", a.foilNormal[k]);
            m.SetColor("_MaskST", new ColorF(a.foilMaskST.X, a.foilMaskST.Y, a.foilMaskST.Z, a.foilMaskST.W));
            m.SetColor("_Tilt", new ColorF(foilTilt.X, foilTilt.Y, 0, 0));
            bookFoil = m;
        }
        else
        {
            m = (a.cardArt ?? new Material { Shading = ShadingModel.Unlit }).Copy("Book card");
            m.Color = ColorF.White;
            m.Texture = null;
            m.Smoothness = 0;
        }
        m.Target = picture;
        // the picture's rounded corners are see-through
        m.Transparent = true;
        garbageMaterials.Add(m);
        var q = Quad(card!, "Book card", m);
        q.LocalPosition = new Vector3(0, 0, cardSize.Z / 2 + 0.003f);
        q.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        q.LocalScale = new Vector3(cardSize.X, cardSize.Y, 1);
        foreach (var r in card!.GetComponentsBelow<MeshRenderer>())
        {
            string part = r.Node.Name;
            if (r.Node != q && (part.Contains("Art") || part.Contains("NamePlate") || part.Contains("TextBox") || part.Contains("Badge")))
                r.Enabled = false;
        }
        if (!foil)
        {
            // no foil shader or maps: a pastel rainbow gleam over the picture stands in for the holographic foil
            sheenTex ??= SheenTexture();
            sheen = new Material
            {
                Name = "Book card sheen", Shading = ShadingModel.Unlit, Transparent = true, Texture = sheenTex,
                Color = new ColorF(1, 1, 1, SheenStrength(rarity)),
            };
            garbageMaterials.Add(sheen);
            var gleam = Quad(q, "Book card sheen", sheen);
            gleam.LocalPosition = new Vector3(0, 0, -0.001f);
        }
        SetTexts(false);
        bookCard = true;
        if (Node.Alive(rays)) rays!.ActiveSelf = false;
        if (Node.Alive(sparkleNode)) sparkleNode!.ActiveSelf = false;
    }

    public static float SheenStrength(Rarity r) => r switch { Rarity.Legendary => 0.6f, Rarity.Rare => 0.5f, Rarity.Uncommon => 0.4f, _ => 0.32f };

    /// <summary>A soft diagonal band in pastel rainbow hues, clear toward every edge so that it can slide off the card.</summary>
    public static Texture SheenTexture()
    {
        const int n = 128;
        var t = new Texture(n, n, "Book card sheen") { Repeat = false, Mipmaps = false };
        static float Edge(float u) => Smooth(u / 0.1f) * Smooth((1 - u) / 0.1f);
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float u = (j + 0.5f) / n, v = (i + 0.5f) / n;
                float d = (u + v) / 2 - 0.5f;
                float band = MathF.Exp(-d * d / (2 * 0.075f * 0.075f)) + 0.45f * MathF.Exp(-(d - 0.2f) * (d - 0.2f) / (2 * 0.03f * 0.03f));
                float a = Math.Clamp(band, 0, 1) * Edge(u) * Edge(v) * 0.8f;
                var c = Pastel(u - v + 0.5f);
                t[j, i] = new ColorF(c.R, c.G, c.B, MathF.Round(a * 255) / 255);
            }
        t.Apply();
        return t;
    }

    // pink, butter, mint, sky and lilac round the wheel, all light
    private static ColorF Pastel(float h)
    {
        h -= MathF.Floor(h);
        float r = 0.5f + 0.5f * MathF.Cos(2 * MathF.PI * h), g = 0.5f + 0.5f * MathF.Cos(2 * MathF.PI * (h - 1 / 3f)), b = 0.5f + 0.5f * MathF.Cos(2 * MathF.PI * (h - 2 / 3f));
        return new ColorF(0.72f + 0.28f * r, 0.72f + 0.28f * g, 0.72f + 0.28f * b);
    }

    /// <summary>
    /// The stage point on the line of sight to the album button, at the depth of z: the card flying there in its own
    /// plane lands where the button is drawn (15 % across and 6 % up before the interface has placed it).
    /// </summary>
    public Vector3 AlbumPoint(float z)
    {
        var s = Screen();
        var p = Game.SetPieceKit is { } kit ? kit.AlbumButtonScreen : Vector2.Zero;
        if (p == Vector2.Zero) p = new Vector2(0.15f * s.X, 0.06f * s.Y);
        if (cam is null || stage is null) return new Vector3(0, 0, z);
        var px = cam.ViewportSize;
        if (view is not null) px = cam.ViewportSize = new Vector2(view.Width, view.Height);
        var pixel = new Vector2(p.X * px.X / Math.Max(s.X, 1), p.Y * px.Y / Math.Max(s.Y, 1));
        var ray = cam.ScreenPointToRay(new Vector2(pixel.X, px.Y - pixel.Y));
        var fwd = cam.Node.Forward;
        float along = Vector3.Dot(ray.Direction, fwd);
        var eye = cam.Node.Position;
        var world = eye + ray.Direction * ((z + CamDistance) / MathF.Max(along, 1e-4f));
        return stage.InverseTransformPoint(world);
    }
}
