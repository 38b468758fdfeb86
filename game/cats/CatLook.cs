using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The visual controller of one cat: it owns the cat's model under the agent's node, drives the model's
/// animator from the cat's state, and places, tilts and squashes the model every frame. A plain object: its owner
/// runs the frame step once per frame and the late step after the frame's animation. The model's rigid parts are
/// merged into one skin per material group, so a cat costs two or three draws however many parts it has.
/// </summary>
public sealed partial class CatLook
{
    // ---- model
    private Node? model;
    private float baseScale = 2;
    private Animator? anim;
    private bool clips;
    private bool kitten;
    /// <summary>The skin with the most blend shapes (the merged coat), or none.</summary>
    private SkinnedMeshRenderer? face;
    public readonly List<(MeshRenderer renderer, float step, float softness)> toon = [];
    private PropertyBlock? block;
    private float shadedFor = -1;
    public readonly List<MeshRenderer> hiddenRenderers = [];

    // ---- inputs set by the owner
    private bool external;
    private bool pregnant;
    private int mood;
    private int pregMood;
    private float bellyHold;
    private bool heldNow, flyingNow, movingNow, bellyForced;

    // ---- face blend shape indices (−1: the face lacks the shape)
    private int blinkL = -1, blinkR = -1, smileL = -1, smileR = -1, sadL = -1, sadR = -1, browL = -1, browR = -1,
        enojoL = -1, enojoR = -1, lowL = -1, lowR = -1, pregnantKey = -1;
    public readonly List<(SkinnedMeshRenderer mesh, int index)> pregnantKeys = [];
    public readonly List<(SkinnedMeshRenderer mesh, int index)> scruffKeys = [];

    // ---- body motion
    private float phase, squash, squashT, wobble;
    private float bellyFull;

    // ---- face state
    private float blinkIn, blinkLeft;

    // ---- body physics anchors found at attach time
    private Node? scruff, belly;
    private Vector3 scruffRest, bellyRest = Vector3.One, bellyRestPos;
    private Quaternion bellyRestRot = Quaternion.Identity;
    private float bellyHeight;
    private int bellyFront = 2;

    public Animator? Animator => anim;
    public Node? Model => model;

    // what the tests look at; the look itself changes these only from its own steps
    internal float Base => baseScale;
    internal bool External => external;
    internal string? ActState => actState;
    internal Node? Belly => belly;
    internal bool BellyForced => bellyForced;
    internal int BellyFront => bellyFront;
    internal float BellyHeight => bellyHeight;
    internal float BellyHold => bellyHold;
    internal Vector3 BellyRest => bellyRest;
    internal float BellyVel => bellyVel;
    internal int BlinkL => blinkL;
    internal int BlinkR => blinkR;
    internal int BrowL => browL;
    internal int BrowR => browR;
    internal int EnojoL => enojoL;
    internal int EnojoR => enojoR;
    internal int LowL => lowL;
    internal int LowR => lowR;
    internal int SadL => sadL;
    internal int SadR => sadR;
    internal int SmileL => smileL;
    internal int SmileR => smileR;
    internal int PregnantKey => pregnantKey;
    internal SkinnedMeshRenderer? Face => face;
    internal int FaceFrames => faceFrames;
    internal float FaceT => faceT;
    internal int Hold => hold;
    internal int HoldLayer => holdLayer;
    internal float HoldWeight => holdWeight;
    internal float InflateT => inflateT;
    internal float JiggleWeight => jiggleWeight;
    internal bool Kitten => kitten;
    internal Node? ScruffBone => scruff;
    internal float ScruffW => scruffW;
    internal MeshRenderer? ShadowQuad => shadowQuad;
    internal float Squash => squash;
    internal string ToolKey => toolKey;
    internal bool ToolsShown => toolsShown;
    internal bool WasPregnant => wasPregnant;
    internal float Wobble => wobble;
    internal float Worry => worry;

    // states the tests stage directly instead of through a crowd
    internal bool Pregnant { get => pregnant; set => pregnant = value; }
    internal int PregMood { get => pregMood; set => pregMood = value; }
    internal float BlinkIn { get => blinkIn; set => blinkIn = value; }
    internal float BellyFull { get => bellyFull; set => bellyFull = value; }
    internal bool MovingNow { get => movingNow; set => movingNow = value; }
    internal float Phase { get => phase; set => phase = value; }
    internal bool HeldNow { get => heldNow; set => heldNow = value; }
    internal float BaseEnojo { get => baseEnojo; set => baseEnojo = value; }
    internal float BaseTrizte { get => baseTrizte; set => baseTrizte = value; }

    /// <summary>A look over a bare animated node, for the set-piece tests.</summary>
    internal static CatLook Bare(Node model, Animator anim) => new() { model = model, anim = anim, clips = true, baseScale = 1 };

    /// <summary>Called each frame by the crowd with what the cat feels.</summary>
    public void ShowMood(bool pregnant, int pregnantMood, int mood)
    {
        this.pregnant = pregnant;
        pregMood = pregnantMood;
        this.mood = mood;
    }

    /// <summary>A scene plays its own clips on the model: the look stops driving it until handed back.</summary>
    public void TakeOver() => external = true;
    public void HandBack() => external = false;

    /// <summary>The merged skins that draw the model (rebuilt when parts are added or re-dressed).</summary>
    public IReadOnlyList<SkinnedMeshRenderer> Skins => skins;
    private List<SkinnedMeshRenderer> skins = [];

    // ------------------------------------------------------------------ attach

    /// <summary>Builds a look: the only way one is made; <paramref name="fit"/> changes its parts before they are merged.</summary>
    public static CatLook Attach(Node agentNode, ModelTemplate model, AnimatorController? controller, bool female, bool kitten,
        Texture? fur, Texture? eyes, bool dress, Texture? body, Texture? glint, Random? random = null, CatActTables? acts = null, Material? dust = null,
        Action<CatLook>? fit = null)
    {
        random ??= Random.Shared;
        var look = new CatLook { kitten = kitten, acts = acts, dustMaterial = dust };
        look.baseScale = 1 / MathF.Max(agentNode.LocalScale.X, 0.01f);

        var root = model(agentNode);
        root.Name = "Model";
        foreach (var c in root.GetComponentsBelow<BoxCollider>(includeInactive: false)) root.DestroyComponent(c);
        look.model = root;
        root.LocalPosition = new Vector3(0, -1, 0);
        root.LocalScale = new Vector3(look.baseScale);

        if ((kitten || dress) && (fur is not null || eyes is not null)) DressMaterials(root, fur, eyes, body, glint);

        look.anim = root.GetComponentsBelow<Animator>().FirstOrDefault();
        if (controller is not null)
        {
            look.anim ??= root.AddComponent<Animator>();
            look.anim.Controller = controller;
            look.anim.Enabled = true;
            look.anim.CullWhenOffScreen = true;
        }
        else if (look.anim is not null) look.anim.Enabled = false;
        look.clips = controller is not null;

        // whatever the owner adds to the parts goes in before the one merge
        look.model = root;
        fit?.Invoke(look);
        look.Merge();

        foreach (var n in Walk(root))
        {
            if (!n.ActiveInHierarchy) continue;
            if (look.scruff is null && n.Name == "c_upBody_jnt") { look.scruff = n; look.scruffRest = n.LocalPosition; }
            if (look.belly is null && n.Name == "c_panza_jnt_2")
            {
                look.belly = n;
                look.bellyRest = n.LocalScale;
                look.bellyRestPos = n.LocalPosition;
                look.bellyRestRot = n.LocalRotation;
                look.bellyHeight = n.Position.Y - root.Position.Y;
                look.bellyFront = Dominant(Vector3.Transform(root.Forward, Quaternion.Inverse(n.Rotation)));
            }
        }

        look.FindFace(female);

        foreach (var r in root.GetComponentsBelow<MeshRenderer>(includeInactive: false))
        {
            if (r.Batched || !r.Enabled || r.Material is not { } m) continue;
            if (m.HasProperty(RigidSkin.ShadeStep) && m.HasProperty(RigidSkin.ShadeSoftness))
                look.toon.Add((r, m.GetFloat(RigidSkin.ShadeStep), m.GetFloat(RigidSkin.ShadeSoftness)));
        }

        // the clips' first plays (the first walk) find their joints now, not in a frame of the shown house
        if (look.clips) look.anim?.Prepare();
        look.Restart(random);
        return look;
    }

    /// <summary>Draws the look's first blink and its phase again, as a look newly made (a cat made ahead of its first showing).</summary>
    public void Restart(Random random)
    {
        blinkIn = 1 + (float)random.NextDouble() * 3;
        phase = (float)random.NextDouble() * 10;
        faceRandom = FaceStream(phase);
    }

    /// <summary>Index of the largest absolute component: x only when strictly larger than both, y only when strictly larger than z.</summary>
    internal static int Dominant(Vector3 v)
    {
        float x = MathF.Abs(v.X), y = MathF.Abs(v.Y), z = MathF.Abs(v.Z);
        if (x > y && x > z) return 0;
        return y > z ? 1 : 2;
    }

    private void FindFace(bool female)
    {
        face = null;
        pregnantKeys.Clear();
        foreach (var s in model!.GetComponentsBelow<SkinnedMeshRenderer>(includeInactive: true))
        {
            // skins replaced by a merge linger until the frame's end: they no longer draw
            if (s.IsDestroyed || s.Node.DestroyPending || (s.Merged && !s.Enabled)) continue;
            if (s.BlendShapeCount > 0 && (face is null || s.BlendShapeCount > face.BlendShapeCount)) face = s;
            int fem = s.GetBlendShapeIndex("Femenino");
            if (fem >= 0) s.SetBlendShapeWeight(fem, female ? 100 : 0);
            int preg = s.GetBlendShapeIndex("Pregnant");
            if (preg >= 0) pregnantKeys.Add((s, preg));
        }
        if (face is null) return;
        blinkL = FindShape("l_guino_high"); blinkR = FindShape("r_guino_high");
        smileL = FindShape("l_smile"); smileR = FindShape("r_smile");
        sadL = FindShape("l_sad"); sadR = FindShape("r_sad");
        browL = FindShape("l_trizte"); browR = FindShape("r_trizte");
        enojoL = FindShape("l_enojo"); enojoR = FindShape("r_enojo");
        lowL = FindShape("l_guino_Low"); lowR = FindShape("r_guino_Low");
        pregnantKey = FindShape("Pregnant");
    }

    /// <summary>
    /// Merges the model's rigid parts into skins again (after parts were added or re-dressed), keeping the blend
    /// shape weights and the face indices.
    /// </summary>
    public void Merge()
    {
        if (model is null) return;
        skins = RigidSkin.Rebuild(model);
        MarkFullDetail();
        anim?.RefreshRenderers();
        // the shapes and the shading live on the new skins: look them up again
        scruffFound = false;
        shadedFor = -1;
        if (face is not null && !face.Merged) return;
        if (face is not null) RefreshFace();
    }

    /// <summary>Ends the names of the body's detail levels, the merged skins being level 0.</summary>
    public const string FullDetailSuffix = "_LOD0";

    /// <summary>
    /// The lower levels: none for the middle one, made of the parts' own fewer-segment surfaces; for the coarsest, the
    /// grid cell and the size below which a part is left out, as fractions of the body's size.
    /// </summary>
    internal static readonly (float Cell, float Drop)?[] LowerLevels = [null, (1 / 5f, 1 / 14f)];

    /// <summary>
    /// The screen heights below which the middle and the coarsest level draw: a cat seen in its room draws the middle
    /// level, only one brought close (selected and followed) its full body.
    /// </summary>
    internal static readonly float[] LevelHeights = [0.42f, 0.075f];

    // The merged skins are the body at full detail: level 0 of the model's detail group. The lower levels are
    // made from them the first time the cat stands far enough away, or all at once by BuildLevels.
    private void MarkFullDetail()
    {
        foreach (var s in skins)
            if (!s.Node.Name.EndsWith(FullDetailSuffix, StringComparison.Ordinal)) s.Node.Name += FullDetailSuffix;
        var group = model!.GetComponent<LodGroup>() ?? model.AddComponent<LodGroup>();
        var full = skins;
        group.ScreenHeights = LevelHeights;
        group.SetLevels(1 + LowerLevels.Length, full, level => BuildLevel(full, level));
    }

    /// <summary>
    /// Makes the lower detail levels the body may draw now, each with vertices of its own for its shapes, mixed as the
    /// full body's: called when the cat is dressed, so the first time it shrinks or blinks at a level neither builds
    /// nor allocates in a frame.
    /// </summary>
    public void BuildLevels()
    {
        if (model?.GetComponent<LodGroup>() is not { } group) return;
        group.BuildLevels();
        foreach (var level in group.Levels)
            foreach (var r in level.Renderers)
                if (r is SkinnedMeshRenderer { LevelOf: not null } low && !low.IsDestroyed) low.MirrorShapes(ownVertices: true);
    }

    /// <summary>The coarsest level of a cat in a crowd far past any real house: a rough body with its biggest parts.</summary>
    internal static readonly (float Cell, float Drop) CrowdLevel = (1 / 2f, 1 / 6f);

    // the coarsest level is made as the crowd's rough body
    private bool crowdBody;

    /// <summary>
    /// The finest detail level the body may draw from now on, however close it stands (0: any). Limited to the
    /// coarsest level before that level is made, the body makes it as the crowd's rough one.
    /// </summary>
    public void LimitDetail(int finest)
    {
        if (model?.GetComponent<LodGroup>() is not { } group) return;
        if (finest >= LowerLevels.Length && group.Levels.Count > LowerLevels.Length && group.Levels[LowerLevels.Length].Renderers.Count == 0) crowdBody = true;
        group.FinestLevel = Math.Clamp(finest, 0, LowerLevels.Length);
        // the finer levels' copies in the renderer are let go; the skins stay, as the lower levels are made from them
        for (int i = 0; i < group.FinestLevel && i < group.Levels.Count; i++)
            foreach (var r in group.Levels[i].Renderers)
                if (r.Mesh is { OnGpu: true } m) m.Release();
    }

    private List<MeshRenderer> BuildLevel(List<SkinnedMeshRenderer> full, int level)
    {
        var made = new List<MeshRenderer>();
        if (model is null || !ReferenceEquals(full, skins)) return made;
        float size = 0;
        foreach (var s in full)
            if (s.Mesh is not null && !s.IsDestroyed)
            {
                // the rest pose's box, so every cat of one body clusters alike and shares the result
                var (lo, hi) = s.BindBounds;
                var d = hi - lo;
                size = MathF.Max(size, MathF.Max(d.X, MathF.Max(d.Y, d.Z)));
            }
        if (size <= 0) return made;
        (float Cell, float Drop)? clustered = crowdBody && level == LowerLevels.Length ? CrowdLevel : LowerLevels[level - 1];
        string suffix = "_LOD" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var s in full)
        {
            if (s.IsDestroyed) continue;
            string name = s.Node.Name.EndsWith(FullDetailSuffix, StringComparison.Ordinal) ? s.Node.Name[..^FullDetailSuffix.Length] + suffix : s.Node.Name + suffix;
            var level1 = clustered is { } c ? SkinDetail.Build(s, c.Cell * size, c.Drop * size, name) : SkinDetail.BuildFromParts(s, name);
            if (level1 is not { } low) continue;
            // a hidden cat stays hidden with its new level
            if (hiddenRenderers.Count > 0) { low.Enabled = false; hiddenRenderers.Add(low); }
            made.Add(low);
        }
        anim?.RefreshRenderers();
        return made;
    }

    private void RefreshFace()
    {
        // the merged coat is a new renderer: look the shapes up again on it
        bool female = face is { } f && f.GetBlendShapeIndex("Femenino") is var i and >= 0 && f.GetBlendShapeWeight(i) > 0;
        var keep = toon.ToArray();
        FindFace(female);
        toon.Clear();
        foreach (var s in skins)
            if (s.Material is { } m && m.HasProperty(RigidSkin.ShadeStep) && m.HasProperty(RigidSkin.ShadeSoftness))
                toon.Add((s, m.GetFloat(RigidSkin.ShadeStep), m.GetFloat(RigidSkin.ShadeSoftness)));
        if (toon.Count == 0) toon.AddRange(keep);
    }

    private static IEnumerable<Node> Walk(Node n)
    {
        yield return n;
        foreach (var c in n.Children) foreach (var d in Walk(c)) yield return d;
    }

    // ------------------------------------------------------------------ per frame

    /// <summary>The frame step: parameters, the body's bob, breath, squash and pose; the face after.</summary>
    public void Frame(float dt, bool moving, bool working, bool held, bool flying, bool resting, bool happy, bool unhappy)
    {
        StepHold(dt, !external && !resting);
        if (model is null || external) return;
        bellyForced = false;
        heldNow = held; flyingNow = flying; movingNow = moving;
        if (clips && anim is not null)
        {
            anim.SetFloat("Speed", moving ? 1 : 0);
            anim.SetBool("Working", working);
            anim.SetBool("Held", held);
            anim.SetBool("Flying", flying);
            anim.SetBool("Resting", resting);
            anim.SetBool("Kitten", kitten);
            anim.SetBool("Pregnant", pregnant);
            anim.SetInteger("Mood", mood);
        }
        phase += (moving ? 11f : 2.2f) * dt;
        var pos = new Vector3(0, -1, 0);
        var rot = Quaternion.Identity;
        var scale = new Vector3(baseScale);
        if (moving)
        {
            float s = MathF.Sin(phase);
            pos.Y = -1 + MathF.Abs(s) * 0.12f * (1 - 0.6f * bellyFull);
            rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s * (5 + 7 * bellyFull) * MathF.PI / 180);
        }
        else if (!clips) scale.Y *= 1 + 0.012f * MathF.Sin(phase);
        if (held && !clips) scale *= new Vector3(0.92f, 1.18f, 0.92f);
        if (resting)
        {
            if (clips) pos.Y -= 0.06f * baseScale;
            else scale *= new Vector3(1.1f, 0.72f, 1.1f);
        }
        if (squash > 0)
        {
            squashT += dt;
            float w = squash * MathF.Cos(22 * squashT) * MathF.Exp(-5 * squashT);
            wobble = w;
            scale *= new Vector3(1 + 0.14f * w, 1 - 0.28f * w, 1 + 0.14f * w);
            if (squashT > 1.2f) { squash = 0; wobble = 0; }
        }
        ApplyRoots(ref pos, ref rot, ref scale);
        model.SetLocal(pos, rot, scale);
        if (face is not null) FaceStep(dt, resting, happy, flying, unhappy);
    }

    /// <summary>The late step, after the frame's animation: the body physics.</summary>
    public void Late()
    {
        if (model is null) return;
        float dt = model.Scene.Time.DeltaTime;
        StepJiggle(dt);
        if (!external || bellyForced)
        {
            StepBelly(dt);
            if (!external)
            {
                if (scruff is not null && Node.Alive(scruff)) scruff.LocalPosition = scruffRest;
                StepScruff(dt);
            }
            if (belly is not null && Node.Alive(belly)) BellyPass(dt);
        }
    }

    // the acts' root motion, the face, the hold layer and the body physics come with their own parts of the look
    partial void StepHold(float dt, bool on);
    partial void ApplyRoots(ref Vector3 position, ref Quaternion rotation, ref Vector3 scale);
    partial void FaceStep(float dt, bool resting, bool happy, bool flying, bool unhappy);
    partial void StepJiggle(float dt);
    partial void StepBelly(float dt);
    partial void StepScruff(float dt);
    partial void BellyPass(float dt);

    // ------------------------------------------------------------------ small operations

    /// <summary>Switches the model's renderers off (remembering them) and back on; a second hide does nothing.</summary>
    public void SetHidden(bool hidden)
    {
        if (hidden)
        {
            if (hiddenRenderers.Count > 0 || model is null) return;
            foreach (var r in model.GetComponentsBelow<MeshRenderer>(includeInactive: false))
                if (r.Enabled) { r.Enabled = false; hiddenRenderers.Add(r); }
            return;
        }
        foreach (var r in hiddenRenderers) if (!r.IsDestroyed) r.Enabled = true;
        hiddenRenderers.Clear();
    }

    /// <summary>The model's local scale becomes s × baseScale per axis; nothing without a model.</summary>
    public void SetScale(Vector3 s)
    {
        if (model is null) return;
        model.LocalScale = s * baseScale;
    }

    /// <summary>Starts the landing squash.</summary>
    public void Landed() { squash = 1; squashT = 0; }

    /// <summary>The first blend shape of the face whose name ends with key (ignoring case), or −1.</summary>
    public int FindShape(string key)
    {
        if (face is null) return -1;
        for (int i = 0; i < face.BlendShapeCount; i++)
            if (face.GetBlendShapeName(i).EndsWith(key, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>Sets a blend shape of the face (0 to 100); nothing for a negative index.</summary>
    public void Shape(int index, float weight)
    {
        if (index < 0 || face is null) return;
        face.SetBlendShapeWeight(index, weight);
    }

    // ------------------------------------------------------------------ dressing

    /// <summary>
    /// Puts the given textures on the object's materials by name: "Body" takes the body texture, "Fur" the fur,
    /// "Lens" the glint (where it has a glint map), "Eye" the eyes. Copies are shared by every look of the same
    /// material and texture; merged
    /// skins below the object are rebuilt so they draw the new textures.
    /// </summary>
    public static void DressMaterials(Node obj, Texture? fur, Texture? eyes, Texture? body, Texture? glint)
    {
        bool changed = false;
        foreach (var r in obj.GetComponentsBelow<MeshRenderer>(includeInactive: false))
        {
            if (r is SkinnedMeshRenderer { Merged: true } || !r.Enabled || r.Material is not { } m) continue;
            string n = m.Name;
            Material? copy = null;
            if (n.Contains("Body", StringComparison.OrdinalIgnoreCase) && body is not null) copy = Retextured(m, Material.BaseMap, body);
            else if (n.Contains("Fur", StringComparison.OrdinalIgnoreCase) && fur is not null) copy = Retextured(m, Material.BaseMap, fur);
            else if (n.Contains("Lens", StringComparison.OrdinalIgnoreCase) && glint is not null && m.HasProperty("_GlintMap")) copy = Retextured(m, "_GlintMap", glint);
            else if (n.Contains("Eye", StringComparison.OrdinalIgnoreCase) && !n.Contains("Lens", StringComparison.OrdinalIgnoreCase) && eyes is not null)
                copy = Retextured(m, Material.BaseMap, eyes);
            if (copy is null) continue;
            r.Material = copy;
            changed = true;
        }
        if (changed && obj.GetComponentsBelow<SkinnedMeshRenderer>().Any(s => s.Merged)) RigidSkin.Rebuild(obj);
    }

    // copies that differ from their material by one texture or colour are made once and shared by every cat
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, Dictionary<(string, object), Material>> looks = new();
    private static readonly Lock looksGate = new();

    /// <summary>The shared copy of a material with another texture in a slot.</summary>
    internal static Material Retextured(Material m, string slot, Texture texture) => SharedCopy(m, slot, texture, c => c.SetTexture(slot, texture));

    /// <summary>The shared copy of a material with another base colour.</summary>
    internal static Material Recoloured(Material m, ColorF colour) => SharedCopy(m, Material.BaseColor, colour, c => c.SetColor(Material.BaseColor, colour));

    private static Material SharedCopy(Material m, string slot, object value, Action<Material> dress)
    {
        // a material that may still change keeps copies of its own
        if (!m.Frozen || !m.Unchanged)
        {
            var own = m.Copy();
            dress(own);
            return own;
        }
        lock (looksGate)
        {
            var byLook = looks.GetOrCreateValue(m);
            if (byLook.TryGetValue((slot, value), out var known) && known.Unchanged) return known;
            var copy = m.Copy();
            dress(copy);
            byLook[(slot, value)] = copy.Freeze();
            return copy;
        }
    }

    /// <summary>Copies the extra pieces ("M_Extra" materials) of a card's model onto this look's model, under the same joints.</summary>
    public void CopyExtras(ModelTemplate? cardModel)
    {
        if (cardModel is null || model is null) return;
        // most cards have none: their model is built once to learn that, never for every cat that wears them
        lock (looksGate) if (extrasOf.TryGetValue(cardModel, out var has) && !has.Value) return;
        var byName = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (var n in Walk(model)) byName.TryAdd(n.Name, n);
        // build the card's model aside, take what is extra, and let the rest go
        var aside = model.Scene.Create("Card model");
        aside.ActiveSelf = false;
        var card = cardModel(aside);
        bool moved = false, any = false;
        foreach (var r in card.GetComponentsBelow<MeshRenderer>(includeInactive: true))
        {
            if (r is SkinnedMeshRenderer || r.Material is not { } m || !m.Name.StartsWith("M_Extra", StringComparison.Ordinal)) continue;
            any = true;
            if (r.Node.Parent is not { } parent || !byName.TryGetValue(parent.Name, out var target)) continue;
            var piece = r.Node;
            piece.SetParent(target, keepWorld: false);
            foreach (var c in piece.GetComponentsBelow<BoxCollider>(includeInactive: false)) piece.DestroyComponent(c);
            moved = true;
        }
        aside.Destroy();
        lock (looksGate) extrasOf.AddOrUpdate(cardModel, new System.Runtime.CompilerServices.StrongBox<bool>(any));
        if (moved) Merge();
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ModelTemplate, System.Runtime.CompilerServices.StrongBox<bool>> extrasOf = new();
}
