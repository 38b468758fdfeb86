/*
 * Adds sprung secondary motion to the cat on top of the pose its bones already hold. Three
 * separate simulations live here: hip joints that lag behind the body, a belly that fills and
 * empties, and the neck skin pulled up while the cat is held. The belly takes two stages:
 * StepBelly only integrates the fill, then BellyPass turns it into bone scale, shape weights,
 * shading, shadow and dust. Each spring updates its velocity before its value and caps the time
 * step, so a slow frame slows the motion instead of making it explode.
 */
using System.Numerics;
using System.Text.Json;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Body physics after the frame's animation: jiggle springs on the hip joints, the pregnancy belly, the scruff pull.
public sealed partial class CatLook
{
    // ------------------------------------------------------------------ jiggle

    public sealed class Jiggle
    {
        public required Node bone;
        /// <summary>
        /// dirLocal is a direction in the bone's own space; tip and velocity are in world space,
        /// which is why the tip trails when the body moves.
        /// </summary>
        public Vector3 dirLocal, tip, velocity;
        public float stiffness, damping, sway;
        public bool started;
    }

    /// <summary>
    /// The angle limit is in degrees and applies before the jiggle weight; the length is multiplied
    /// by the model's vertical world scale.
    /// </summary>
    public const float JiggleMaxAngle = 50, JiggleLength = 0.12f;

    /// <summary>The jiggle joints: (node, stiffness, damping, sway); the glutes bounce in opposite phase.</summary>
    public static readonly (string node, float stiffness, float damping, float sway)[] JiggleBones =
    [
        ("l_breast_jnt", 180, 12, 0), ("r_breast_jnt", 180, 12, 0), ("l_glute_jnt", 230, 14, 1), ("r_glute_jnt", 230, 14, -1),
    ];

    public readonly List<Jiggle> jiggles = [];
    private float jiggleWeight = 0.3f;
    private bool jigglesFound;

    /// <summary>
    /// The flag is set before anything else, so a search that finds no joint is not repeated on the
    /// next step.
    /// </summary>
    private void FindJiggles()
    {
        jigglesFound = true;
        if (model is null) return;
        foreach (var n in Walk(model))
            foreach (var (name, k, c, sway) in JiggleBones)
            {
                if (n.Name != name || n.Parent is not { } parent) continue;
                var d = n.Position - parent.Position;
                // A joint sitting on its parent gives no usable direction, so the model's forward
                // stands in for it.
                if (d.LengthSquared() < 1e-8f) d = model.Forward;
                d = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
                jiggles.Add(new Jiggle
                {
                    bone = n, dirLocal = Vector3.Transform(d, Quaternion.Inverse(n.Rotation)), stiffness = k, damping = c, sway = sway,
                });
            }
    }

    partial void StepJiggle(float dt)
    {
        if (!jigglesFound) FindJiggles();
        if (dt <= 0 || jiggles.Count == 0) return;
        // With stiffness 230, a 0.2 s frame taken in one step would give 230 * 0.04 = 9.2 times
        // the error as correction, flinging the tip away; at 1/30 s the factor is about 0.26.
        float h = MathF.Min(dt, 1 / 30f);
        // The spring runs at full strength throughout; this weight only decides how much of its
        // angle reaches the bone, 30% in ordinary movement.
        float target = heldNow || flyingNow || squash > 0 ? 1 : 0.3f;
        jiggleWeight = Toward(jiggleWeight, target, 3 * h);
        float L = model!.LossyScale.Y * JiggleLength;
        foreach (var j in jiggles)
        {
            if (!Node.Alive(j.bone)) continue;
            // The rest direction comes from the rotation the bone has now, so the frame's pose
            // must be in place before this step.
            var d = Vector3.Transform(j.dirLocal, j.bone.Rotation);
            var rest = j.bone.Position + d * L;
            // The sign of sway puts left and right in opposite phase. At scale 1 the rest point
            // moves up and down by at most 0.12 * 0.35 = 0.042.
            if (movingNow && j.sway != 0) rest += Vector3.UnitY * (L * MathF.Sin(phase) * j.sway * 0.35f);
            // On the first step, or when the tip is more than one unit from rest as after a
            // teleport, it snaps to rest with no speed rather than whipping across the gap.
            if (!j.started || Vector3.DistanceSquared(j.tip, rest) > 1)
            {
                j.tip = rest; j.velocity = Vector3.Zero; j.started = true;
                continue;
            }
            j.velocity += ((rest - j.tip) * j.stiffness - j.velocity * j.damping) * h;
            j.tip += j.velocity * h;
            var v = j.tip - j.bone.Position;
            if (v.LengthSquared() < 1e-8f) continue;
            v = Vector3.Normalize(v);
            if (d.LengthSquared() < 1e-8f) continue;
            var dn = Vector3.Normalize(d);
            var axis = Vector3.Cross(dn, v);
            // Parallel directions have no turning axis, and normalizing a zero vector would put
            // NaN into the bone's rotation.
            if (axis.LengthSquared() < 1e-12f) continue;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(dn, v), -1, 1)) * 180 / MathF.PI;
            if (angle > 180) angle -= 360;
            // Clamping comes first: an 80 degree swing at weight 0.3 turns the bone by 50 * 0.3 =
            // 15 degrees.
            angle = Math.Clamp(angle, -JiggleMaxAngle, JiggleMaxAngle) * jiggleWeight;
            // The axis is in world space, so the turn is multiplied on the left of the bone's
            // world rotation.
            j.bone.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathF.PI / 180) * j.bone.Rotation;
        }
    }

    // ------------------------------------------------------------------ belly

    private float bellyVel, inflateT = -1;
    /// <summary>
    /// wasPregnant holds the previous step's demand, so only a change from off to on starts the
    /// staged swelling. bellyDone says that bellyWritten holds a real value.
    /// </summary>
    private bool wasPregnant, bellyDone;
    /// <summary>
    /// bellyBase is the scale before swelling and bellyWritten the one last put on the bone; swing
    /// is a world-space offset that lags behind the model's movement.
    /// </summary>
    private Vector3 bellyBase = Vector3.One, bellyWritten, swing, lastModelPos;
    private float dustIn;
    // the run's smoke material for the dust; a look made without one makes its own on the first dust
    private Material? dustMaterial;
    private PuffPool? pawDust;
    private MeshRenderer? shadowQuad;
    private bool lastPosSet;

    /// <summary>The belly swells and shows also while a set piece has the look; cleared by every full frame step.</summary>
    public void ShowBelly() => bellyForced = true;

    /// <summary>Freezes the belly for that many seconds.</summary>
    public void HoldBelly(float seconds) => bellyHold = seconds;

    /// <summary>Empties the belly at once.</summary>
    public void DropBelly() { bellyFull = 0; bellyHold = 0; bellyVel = 0; inflateT = -1; }

    partial void StepBelly(float dt)
    {
        bool forced = pregnant || bellyForced;
        // The demand is still recorded during a hold, so a pregnancy that begins in one skips the
        // stages and heads straight for 1 afterwards. A swelling already under way pauses and
        // resumes.
        if (bellyHold > 0) { wasPregnant = forced; bellyHold -= dt; return; }
        float target;
        if (forced)
        {
            if (!wasPregnant) { inflateT = 0; wasPregnant = true; }
            // A negative inflateT means no stages are running: they have finished, were skipped,
            // or were cancelled by DropBelly.
            if (inflateT < 0) target = 1;
            else
            {
                // the swelling comes in steps that overshoot, then settles
                inflateT += dt;
                // At 1.0 s the target is 0.75, at 1.5 s it is 1.45, and from 1.9 s on it is 1.
                // BellyTarget repeats these thresholds, so change both together.
                target = inflateT < 0.6f ? 0.35f : inflateT < 1.2f ? 0.75f : inflateT < 1.9f ? 1.45f : 1;
                if (inflateT > 4) inflateT = -1;
            }
        }
        else { wasPregnant = false; target = 0; }
        // Only the spring gets the capped step; the stage clock above runs on the full dt and
        // keeps real time.
        float h = MathF.Min(dt, 0.05f);
        bellyVel += h * (60 * (target - bellyFull) - 7 * bellyVel);
        bellyFull += h * bellyVel;
        // Both fill and speed must be small, so a belly swinging through zero is not stopped
        // midway. The exact zero then ends the spring's tail.
        if (target == 0 && MathF.Abs(bellyFull) < 0.01f && MathF.Abs(bellyVel) < 0.05f) { bellyFull = 0; bellyVel = 0; }
    }

    /// <summary>The fill target the swelling asks for now (for the sheet and tests).</summary>
    public float BellyTarget => !(pregnant || bellyForced) ? 0 : inflateT < 0 ? 1
        : inflateT < 0.6f ? 0.35f : inflateT < 1.2f ? 0.75f : inflateT < 1.9f ? 1.45f : 1;

    /// <summary>
    /// Needs belly and model to be set, and uses the fill StepBelly has left.
    /// </summary>
    partial void BellyPass(float dt)
    {
        var b = belly!;
        Vector3 rest;
        if (!clips) rest = bellyRest;
        else
        {
            rest = b.LocalScale;
            // If the scale is still the one written last time, no clip has replaced it and the
            // stored base is used. Otherwise growth would compound: 1.75 would become 3.06 on the
            // next frame.
            if (bellyDone && Vector3.DistanceSquared(rest, bellyWritten) < 1e-10f) rest = bellyBase;
        }
        bellyBase = rest;
        float keyW = Math.Clamp(bellyFull, 0, 1.3f) * 100;
        foreach (var (mesh, index) in pregnantKeys) if (!mesh.IsDestroyed) mesh.SetBlendShapeWeight(index, keyW);
        // When a pregnancy shape exists it does most of the swelling: at full fill the bone grows
        // by 1.19 instead of 1.75.
        float f = pregnantKey >= 0 ? bellyFull / 4 : bellyFull;
        // fp drops the spring's undershoot; f1 also caps the overshoot, for the blends that must
        // stay between 0 and 1.
        float fp = MathF.Max(f, 0), f1 = MathF.Min(fp, 1);
        float bob = movingNow ? 1 + f1 * MathF.Abs(MathF.Sin(phase)) * 0.05f : 1;
        float grow = 1 + 0.75f * MathF.Max(f, -0.15f);
        float wob = 1 + 0.18f * wobble;
        bellyWritten = rest * (wob * grow * bob);
        bellyDone = true;
        // Starting from the rest position each time keeps the world offset added further down from
        // piling up.
        b.LocalPosition = bellyRestPos;
        if (fp > 0)
        {
            b.LocalRotation = Quaternion.Slerp(b.LocalRotation, bellyRestRot, f1);
            var inv = Quaternion.Inverse(b.Rotation);
            // Forward and up are brought into the bone's space because scale acts along its own
            // axes. Without a shape, a full belly at rest scale 1 gets 1.75 * 1.35 = 2.36 to the
            // front and 1.75 * 0.82 = 1.44 in height.
            int front = Dominant(Vector3.Transform(model!.Forward, inv));
            int up = Dominant(Vector3.Transform(Vector3.UnitY, inv));
            bellyFront = front;
            bellyWritten = Axis(bellyWritten, front, 1 + 0.35f * fp);
            if (up != front) bellyWritten = Axis(bellyWritten, up, 1 - 0.18f * f1);
        }
        b.LocalScale = bellyWritten;

        float hs = MathF.Max(dt, 0.0001f);
        var mp = model!.Position;
        var vel = lastPosSet ? (mp - lastModelPos) / hs : Vector3.Zero;
        lastModelPos = mp; lastPosSet = true;
        // More than 10 units per second counts as a jump of position, not as movement the belly
        // should react to.
        if (vel.LengthSquared() > 100) vel = Vector3.Zero;
        // The belly trails the movement: at 2 units per second it aims 0.12 behind, limited to 0.3
        // belly heights.
        var target = vel * -0.06f;
        float max = 0.3f * bellyHeight;
        if (target.Length() > max) target = target.Length() > 0 ? Vector3.Normalize(target) * max : target;
        swing += (target - swing) * Math.Clamp(6 * hs, 0, 1);
        if (fp > 0)
            b.Position += (swing + Vector3.UnitY * (-0.12f * bellyHeight) + model.Forward * (0.55f * bellyHeight)
                + model.Right * (0.06f * bellyHeight * MathF.Sin(phase))) * f1;
        // the shading, shadow and dust follow the belly's own fill: the quarter above only shares the swelling
        // between the shape and the bone, and would keep a shaped belly from ever raising dust
        BellyExtras(MathF.Max(bellyFull, 0), dt);
    }

    private static Vector3 Axis(Vector3 v, int axis, float k) => axis switch
    {
        0 => v with { X = v.X * k },
        1 => v with { Y = v.Y * k },
        _ => v with { Z = v.Z * k },
    };

    private void BellyExtras(float d, float dt)
    {
        // Compared with the fill last shaded for, not with the last frame's, so slow changes add
        // up until they pass the threshold.
        if (MathF.Abs(d - shadedFor) > 0.02f)
        {
            shadedFor = d;
            block ??= new PropertyBlock();
            foreach (var (r, step, soft) in toon)
            {
                if (r.IsDestroyed) continue;
                if (d <= 0.001f) { r.SetPropertyBlock(null); continue; }
                float c = Math.Clamp(d, 0, 1);
                r.GetPropertyBlock(block);
                block.SetFloat(RigidSkin.ShadeStep, step + 0.13f * c);
                block.SetFloat(RigidSkin.ShadeSoftness, soft + (0.16f - soft) * c);
                r.SetPropertyBlock(block);
            }
        }
        // The quad hangs under the model's parent and is made only when there is one, which the
        // code below relies on.
        if (d > 0.05f && shadowQuad is null && model!.Parent is { } agentNode)
        {
            var q = agentNode.CreateChild("Belly shadow");
            shadowQuad = q.AddComponent<MeshRenderer>();
            shadowQuad.Mesh = ShadowMesh;
            shadowQuad.Material = ShadowMaterial();
        }
        if (shadowQuad is null || shadowQuad.IsDestroyed) return;
        bool show = d > 0.05f;
        shadowQuad.Enabled = show;
        if (!show) return;
        var agent = model!.Parent!;
        // The floor is taken to lie one local unit below the agent's origin; the small lift keeps
        // the quad from coinciding with it.
        float y = agent.TransformPoint(new Vector3(0, -1, 0)).Y + 0.012f;
        var bp = belly!.Position;
        var node = shadowQuad.Node;
        node.Position = new Vector3(bp.X, y, bp.Z);
        var fwd = model.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        // The right-hand turn applies first: the quad is laid flat, then turned to the model's
        // heading.
        node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The parent's scale is divided out: fill 1, height 0.3 and agent scale 2 give 0.255
        // locally, which is 0.51 in the world.
        float s = ShadowSize(d, bellyHeight, agent.LossyScale.X);
        node.LocalScale = new Vector3(s, 0.85f * s, 1);
        if (d > 0.8f && movingNow)
        {
            dustIn -= dt;
            // The timer restarts only when a puff is made, so with the camera over 20 units away
            // it stays run out and the first frame in range puffs at once.
            if (dustIn <= 0 && model.Scene.MainCamera is { } cam && Vector3.DistanceSquared(cam.Node.Position, bp) < 400)
            {
                dustIn = 0.4f;
                if (pawDust is not { IsDestroyed: false }) pawDust = PuffPool.PawDust(model.Scene, dustMaterial ??= Puffs.PuffMaterial());
                pawDust.Puff(new Vector3(bp.X, y, bp.Z));
            }
        }
    }

    /// <summary>The shadow quad's local size: a full belly casts one 1.7 belly heights long, in world units.</summary>
    public static float ShadowSize(float d, float bellyHeight, float agentScale) =>
        Math.Clamp(d, 0, 1.3f) * bellyHeight * 1.7f / MathF.Max(agentScale, 0.01f);

    // the belly shadow's quad and material, made the first time this look's belly casts one
    private Mesh? shadowMesh;
    private Mesh ShadowMesh => shadowMesh ??= MeshBuilder.Quad();
    private Material? shadowMaterial;

    /// <summary>The soft round shadow under a pregnant belly, made once for this look.</summary>
    public Material ShadowMaterial()
    {
        if (shadowMaterial is not null) return shadowMaterial;
        var tex = new Texture(64, 64, "Belly shadow") { Repeat = false, Mipmaps = false };
        var px = new ColorF[64 * 64];
        for (int i = 0; i < 64; i++)
            for (int j = 0; j < 64; j++)
            {
                // Pixel centres are mapped to -1..1, so the fade is centred on the texture and
                // reaches zero at the unit circle, leaving the corners clear.
                float u = (i + 0.5f) / 64 * 2 - 1, v = (j + 0.5f) / 64 * 2 - 1;
                float b = Math.Clamp(1 - MathF.Sqrt(u * u + v * v), 0, 1);
                // A smoothstep falloff: halfway out b is 0.5 and alpha is 60 of 255; the centre
                // stays below half opaque.
                int a = (int)(b * b * (3 - 2 * b) * 120);
                px[i * 64 + j] = new ColorF(40 / 255f, 22 / 255f, 36 / 255f, a / 255f);
            }
        tex.SetPixels(px);
        return shadowMaterial = new Material
        {
            Name = "Belly shadow", Texture = tex, Shading = ShadingModel.Unlit, Transparent = true, DoubleSided = true,
            RenderQueueOverride = 3001,
        }.Freeze();
    }

    // ------------------------------------------------------------------ scruff

    public sealed class ScruffData
    {
        /// <summary>
        /// One pull strength for each equal slice of the "Held" state's cycle.
        /// </summary>
        public float[] weights = [];
        /// <summary>
        /// Read as x, y, z in the model's space; HeldTip returns none when either has fewer than
        /// three numbers.
        /// </summary>
        public float[] pinch = [], tip = [];
    }

    /// <summary>The scruff table of the look's art, or none.</summary>
    private ScruffData? Scruff => acts?.Scruff;

    private bool scruffFound;
    private float scruffW, scruffV;

    /// <summary>A scruff table from its text; none when it has no weights. Throws on text that cannot be read.</summary>
    internal static ScruffData? ParseScruff(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var o = doc.RootElement;
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("the table is not an object");
        var s = new ScruffData();
        if (o.TryGetProperty("weights", out var w) && w.ValueKind == JsonValueKind.Array) s.weights = Numbers(w);
        if (o.TryGetProperty("pinch", out var p) && p.ValueKind == JsonValueKind.Array) s.pinch = Numbers(p);
        if (o.TryGetProperty("tip", out var t) && t.ValueKind == JsonValueKind.Array) s.tip = Numbers(t);
        return s.weights.Length > 0 ? s : null;
    }

    private static float[] Numbers(JsonElement a)
    {
        var list = new float[a.GetArrayLength()];
        int i = 0;
        foreach (var x in a.EnumerateArray()) list[i++] = Number(x);
        return list;
    }

    private void FindScruff()
    {
        scruffFound = true;
        // Cleared first so that a repeated search does not list a mesh twice.
        scruffKeys.Clear();
        if (model is null) return;
        // A merged skin that is switched off is left out, as are nodes about to be destroyed.
        foreach (var s in model.GetComponentsBelow<SkinnedMeshRenderer>(includeInactive: true))
            if (!s.Node.DestroyPending && !(s.Merged && !s.Enabled) && s.GetBlendShapeIndex("ScruffPull") is var i and >= 0) scruffKeys.Add((s, i));
    }

    partial void StepScruff(float dt)
    {
        if (!scruffFound) FindScruff();
        if (dt <= 0 || scruffKeys.Count == 0) return;
        float target = 0;
        if (heldNow && Scruff is { } table)
        {
            // A held cat in any state other than "Held" gets the full pull.
            target = 1;
            if (anim is not null && Active && anim.GetCurrentState(0).Name == "Held")
            {
                float p = anim.GetCurrentState(0).NormalizedTime % 1;
                int n = table.weights.Length;
                // With 10 weights and a normalized time of 2.37, p is 0.37 and entry 3 is used.
                // ParseScruff returns no table without weights, so n is at least 1.
                target = table.weights[Math.Clamp((int)(p * n), 0, n - 1)];
            }
        }
        float h = MathF.Min(dt, 1 / 30f);
        // Stiffer and better damped while held; after release the skin swings back more loosely.
        float k = heldNow ? 420 : 260, c = heldNow ? 24 : 14;
        scruffV += h * (k * (target - scruffW) - c * scruffV);
        scruffW += h * scruffV;
        // The ceiling of 130 lets the spring's overshoot show in the shape.
        float w = Math.Clamp(scruffW, 0, 1.3f) * 100;
        foreach (var (mesh, index) in scruffKeys) if (!mesh.IsDestroyed) mesh.SetBlendShapeWeight(index, w);
    }

    private static readonly Vector3 KittenPinch = new(0, 0.17f, -0.04f), KittenTip = new(0, 0.27f, -0.15f);

    /// <summary>The world point by which a held cat hangs, or none without a scruff table.</summary>
    public Vector3? HeldTip()
    {
        // This check covers kittens too: they use their own points but still need a table.
        if (Scruff is not { } s || model is null || s.pinch.Length < 3 || s.tip.Length < 3) return null;
        var p = kitten ? KittenPinch : new Vector3(s.pinch[0], s.pinch[1], s.pinch[2]);
        var t = kitten ? KittenTip : new Vector3(s.tip[0], s.tip[1], s.tip[2]);
        float w = Math.Clamp(scruffW, 0, 1.3f);
        // Slides from pinch to tip with the same clamped pull as the shape, so the point follows
        // the skin. A kitten's height goes from 0.17 to 0.27, and to 0.30 at 1.3.
        return model.TransformPoint(p + (t - p) * w);
    }
}
