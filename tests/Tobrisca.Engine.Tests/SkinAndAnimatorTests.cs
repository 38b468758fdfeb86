/*
 * Checks that a model's separate parts merge into skins that still follow their joints, and that
 * an animator drives those joints and the skins' shapes. Character builds the bare model; Rig and
 * ManyJoints start from it, put a shape on the body's mesh, merge the parts and add an animator
 * with clips of their own. The shape has to be on the mesh before RigidSkin.Combine runs, because
 * the tests look for it on the merged skin. Clips reach nodes and shapes by name, so names in the
 * builders and in the clips must agree. Time passes through explicit Advance calls, or through
 * host frames in the culling test, and each test builds its own scene.
 */
using System.Numerics;

namespace Tobrisca.Engine.Tests;

/// <summary>Rigid skins (parts merged into one draw), morph targets, and the animator's parameters, transitions and layers.</summary>
public class SkinAndAnimatorTests
{
    private static Material Mat(string name, Texture? tex = null, ShadingModel shading = ShadingModel.Lit, ColorF? c = null) =>
        new() { Name = name, Texture = tex, Shading = shading, Color = c ?? ColorF.White };

    // a root with a torso joint, an arm joint below it and three parts: two coat materials that differ only in
    // colour and lit/unlit (one group) and an eye with its own texture (a second group)
    private static (Scene s, Node root, Node arm, MeshRenderer body, MeshRenderer paw, MeshRenderer eye) Character()
    {
        var s = new Scene();
        var root = s.Create("Model");
        var torso = root.CreateChild("torso");
        // The joints are only shifted, never turned, so a local move of the arm is the same move
        // in the model's space and the palette can be checked with plain numbers.
        torso.LocalPosition = new Vector3(0, 1, 0);
        var arm = torso.CreateChild("arm");
        arm.LocalPosition = new Vector3(1, 0, 0);
        var coat = new Texture(2, 2, "coat");
        // Each part hangs on a child node of its joint, so moving the joint carries the part along
        // without its own node being touched.
        MeshRenderer Part(Node n, Material m)
        {
            var r = n.CreateChild("part").AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(new Vector3(0.2f));
            r.Material = m;
            return r;
        }
        var body = Part(torso, Mat("Fur", coat, c: new ColorF(1, 0.5f, 0.25f)));
        var paw = Part(arm, Mat("Pads", coat, ShadingModel.Unlit));
        var eye = Part(torso, Mat("Eye", new Texture(2, 2, "eye")));
        return (s, root, arm, body, paw, eye);
    }

    [Fact]
    public void PartsMergeIntoOneSkinPerMaterialGroupAndFollowTheirJoints()
    {
        var (_, root, arm, body, paw, eye) = Character();
        var skins = RigidSkin.Combine(root);
        Assert.Equal(2, skins.Count);
        var coat = skins.Single(k => k.Material!.Texture!.Name == "coat");
        // There is one palette entry for each merged part: body and paw make 2, although they
        // share a material group. The eye has its own texture and lands in the other skin.
        Assert.Equal(2, coat.BoneCount);
        Assert.True(body.Batched && paw.Batched && eye.Batched);
        // the colour goes into the vertices, the unlit flag into the second UV channel
        var mesh = coat.Mesh!;
        Assert.Contains(mesh.Colors!, c => Math.Abs(c.G - 0.5f) < 1e-4f);
        Assert.Contains(mesh.UV2!, uv => uv.Y == 1);

        // moving the arm joint moves its part's palette entry, not the torso's
        int p = coat.Sources.ToList().IndexOf(paw), b = coat.Sources.ToList().IndexOf(body);
        coat.PrepareDraw();
        // An entry holds the change since the parts were merged, not the joint's place. Nothing
        // has moved yet, so it is the identity even though the arm stands at (1, 1, 0).
        Assert.Equal(Matrix4x4.Identity, coat.Palette[p]);
        arm.LocalPosition += new Vector3(0, 0.5f, 0);
        coat.PrepareDraw();
        Assert.Equal(new Vector3(0, 0.5f, 0), coat.Palette[p].Translation);
        Assert.Equal(Matrix4x4.Identity, coat.Palette[b]);
        // a part switched off folds its vertices away
        paw.Enabled = false;
        coat.PrepareDraw();
        // The default matrix is all zeros, so every vertex it moves lands on one point and the
        // triangles have no area. The part vanishes while the merged mesh stays as it is.
        Assert.Equal(default, coat.Palette[p]);
    }

    [Fact]
    public void BlendShapesMixByWeightAndSurviveARebuild()
    {
        var (_, root, _, body, _, _) = Character();
        var m = body.Mesh!;
        var deltas = new Vector3[m.VertexCount];
        // Only one vertex moves, by 1 upwards, so the merged shape has a single delta to find and
        // the expected height is easy to work out.
        deltas[0] = new Vector3(0, 1, 0);
        m.BlendShapes.Add(new BlendShape("Smile", deltas));
        var skin = RigidSkin.Combine(root).First(k => k.BlendShapeCount > 0);
        int i = skin.GetBlendShapeIndex("Smile");
        var shape = skin.Mesh!.BlendShapes[i];
        // A place in the shape's Deltas is not a vertex number of the merged mesh; VertexOf turns
        // the one into the other.
        int v = shape.VertexOf(Array.FindIndex(shape.Deltas, d => d != Vector3.Zero));
        // A Vector3 is copied as a value, so this keeps the undeformed position after the mesh is
        // changed.
        var at = skin.Mesh.Positions[v];
        int deformed = skin.Mesh.DeformVersion;
        skin.SetBlendShapeWeight(i, 50);
        skin.ApplyBlendShapes();
        // Weights run to 100: a weight of 50 applies half of the delta of 1, which lifts the
        // vertex by 0.5.
        Assert.Equal(at.Y + 0.5f, skin.Mesh.Positions[v].Y, 5);
        Assert.True(skin.Mesh.DeformVersion > deformed);
        // unchanged weights rebuild nothing
        deformed = skin.Mesh.DeformVersion;
        skin.SetBlendShapeWeight(i, 50);
        skin.ApplyBlendShapes();
        Assert.Equal(deformed, skin.Mesh.DeformVersion);

        var again = RigidSkin.Rebuild(root).First(k => k.BlendShapeCount > 0);
        Assert.NotSame(skin, again);
        // The new skin was never given a weight here, so the 50 must have been carried over from
        // the old one, which is switched off so that the model is not drawn twice.
        Assert.Equal(50, again.GetBlendShapeWeight(again.GetBlendShapeIndex("Smile")));
        Assert.False(skin.Enabled);
    }

    private static (Animator a, Node leg, Node arm, SkinnedMeshRenderer face) Rig()
    {
        var (s, root, arm, body, _, _) = Character();
        var m = body.Mesh!;
        // The deltas are all zero because the animator tests read only the shape's weight, never
        // the deformed vertices.
        m.BlendShapes.Add(new BlendShape("Blink", new Vector3[m.VertexCount]));
        var face = RigidSkin.Combine(root).First(k => k.BlendShapeCount > 0);
        var leg = root.CreateChild("leg");
        var c = new AnimatorController("test")
            .Parameter("Speed", AnimatorParameterType.Float)
            .Parameter("Asleep", AnimatorParameterType.Bool)
            .Parameter("Grip", AnimatorParameterType.Int);
        var b = c.AddLayer("Base Layer");
        // The first state added is the one a layer starts in: Idle is current before any test
        // plays something.
        var idle = b.AddState(new AnimationClip("Idle", 2, (t, p) => p.Position("leg", Vector3.Zero)));
        // The leg's z equals the clip time and the clip lasts 1, so z can be read directly as the
        // normalized time.
        var walk = b.AddState(new AnimationClip("Walk", 1, (t, p) => p.Position("leg", new Vector3(0, 0, t))));
        var sleep = b.AddState(new AnimationClip("Sleep", 1, (t, p) => p.Shape("Blink", 100)));
        idle.Transitions.Add(new AnimatorTransition("Walk", 0.2f, new AnimatorCondition("Speed", ConditionMode.Greater, 0.5f)));
        walk.Transitions.Add(new AnimatorTransition("Idle", 0.2f, new AnimatorCondition("Speed", ConditionMode.Less, 0.5f)));
        // This transition belongs to the layer, not to a state, so Asleep leads to Sleep from Idle
        // and Walk alike. Sleep needs its own way back.
        b.AnyState.Add(new AnimatorTransition("Sleep", 0.1f, new AnimatorCondition("Asleep", ConditionMode.If)));
        sleep.Transitions.Add(new AnimatorTransition("Idle", 0.1f, new AnimatorCondition("Asleep", ConditionMode.IfNot)));
        // The layer starts at weight 0, so its pose stays hidden until a test raises the weight.
        var hold = c.AddLayer("Hold", 0);
        // The x of 1 is the arm's rest position, so blending this layer changes only y, which
        // follows Grip.
        hold.AddState(new AnimationClip("Hold", 1, (t, p) => p.Position("arm", new Vector3(1, p.Param("Grip"), 0))));
        var a = root.AddComponent<Animator>();
        a.Controller = c;
        return (a, leg, arm, face);
    }

    [Fact]
    public void ParametersDriveTheBaseLayerAndStatesPlayFromANormalizedTime()
    {
        var (a, leg, _, _) = Rig();
        Assert.Equal("Idle", a.CurrentState);
        Assert.True(a.HasState(0, "Walk"));
        Assert.False(a.HasState(0, "Fly"));
        // States are looked up per layer: layer 1 is Hold, which has no Walk.
        Assert.False(a.HasState(1, "Walk"));
        a.SetFloat("Speed", 1);
        a.SetFloat("Nope", 3); // an unknown parameter is ignored
        // Speed 1 is over the 0.5 limit, so this step begins the 0.2 fade and is too short to end
        // it. The next step of 0.25 is longer than the whole fade.
        a.Advance(0.05f);
        Assert.True(a.IsInTransition);
        Assert.Equal("Walk", a.GetNextState().Name);
        a.Advance(0.25f);
        Assert.Equal("Walk", a.GetCurrentState().Name);
        Assert.False(a.IsInTransition);

        Assert.True(a.Play("Walk", 0.5f));
        Assert.Equal(0.5f, a.GetCurrentState().NormalizedTime, 4);
        // Play has already posed the leg, with no Advance in between.
        Assert.Equal(0.5f, leg.LocalPosition.Z, 4);
        // Speed is still 1, so the transition back to Idle stays shut and Walk simply runs on from
        // 0.5 to 0.75.
        a.Advance(0.25f);
        Assert.Equal(0.75f, a.NormalizedTime, 4);
        Assert.False(a.Play("Fly"));
    }

    [Fact]
    public void MorphAndLayerWeightsGoThroughTheAnimator()
    {
        var (a, _, arm, face) = Rig();
        int blink = face.GetBlendShapeIndex("Blink");
        a.SetBool("Asleep", true);
        // The short step starts the fade and the one of 0.2 outlasts its 0.1. Waking up below
        // follows the same pattern.
        a.Advance(0.01f);
        a.Advance(0.2f);
        Assert.Equal("Sleep", a.CurrentState);
        Assert.Equal(100, face.GetBlendShapeWeight(blink));
        a.SetBool("Asleep", false);
        a.Advance(0.01f);
        a.Advance(0.2f);
        Assert.Equal("Idle", a.CurrentState);
        Assert.Equal(0, face.GetBlendShapeWeight(blink)); // a shape no state writes any more goes back to 0

        int hold = a.GetLayerIndex("Hold");
        Assert.Equal(1, hold);
        Assert.Equal(0, a.GetLayerWeight(hold));
        a.SetInteger("Grip", 2);
        a.Advance(0.01f);
        Assert.Equal(new Vector3(1, 0, 0), arm.LocalPosition); // weight 0: the layer shows nothing
        a.SetLayerWeight(hold, 0.5f);
        a.Advance(0.01f);
        Assert.Equal(1, arm.LocalPosition.Y, 4); // half way from the rest (y 0) to the layer's pose (y 2)
        a.SetLayerWeight(hold, 1);
        a.Advance(0.01f);
        Assert.Equal(2, arm.LocalPosition.Y, 4);
    }

    [Fact]
    public void ASkinMadeAgainGetsTheShapesAfterARefreshAndRefreshingAllocatesNothing()
    {
        var (a, _, _, face) = Rig();
        a.SetBool("Asleep", true);
        a.Advance(0.01f);
        a.Advance(0.2f);
        Assert.Equal(100, face.GetBlendShapeWeight(face.GetBlendShapeIndex("Blink")));
        // merged again (a re-dress, a detail level made): the new skin shuts its eyes once the animator looks again
        var again = RigidSkin.Rebuild(face.Node.Parent!).First(k => k.BlendShapeCount > 0);
        // A rebuild carries the weights over, so the 100 would be there without the animator's
        // help. Setting it to 0 makes the check below prove that the animator wrote it.
        again.SetBlendShapeWeight(again.GetBlendShapeIndex("Blink"), 0);
        a.RefreshRenderers();
        a.Advance(0.01f);
        Assert.Equal(100, again.GetBlendShapeWeight(again.GetBlendShapeIndex("Blink")));
        // The smallest of up to three batches counts, so a one-off allocation in one batch does
        // not fail the test, while one made on every refresh shows in all of them. A batch with 0
        // bytes ends the loop early.
        long least = long.MaxValue;
        for (int batch = 0; batch < 3 && least > 0; batch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++)
            {
                a.RefreshRenderers();
                a.Advance(0.01f);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    // a rig whose walk moves many joints, more than the animator's tables start with, and whose stretch writes a shape
    private static (Animator a, Node[] joints, SkinnedMeshRenderer face) ManyJoints()
    {
        var (_, root, _, body, _, _) = Character();
        var m = body.Mesh!;
        m.BlendShapes.Add(new BlendShape("Blink", new Vector3[m.VertexCount]));
        var face = RigidSkin.Combine(root).First(k => k.BlendShapeCount > 0);
        var joints = new Node[24];
        for (int i = 0; i < joints.Length; i++)
        {
            joints[i] = root.CreateChild(JointName(i));
            // Every joint rests at a different x, so a rest pose given back to the wrong joint
            // would show.
            joints[i].LocalPosition = new Vector3(i, 0, 0);
        }
        var c = new AnimatorController("many").Parameter("Speed", AnimatorParameterType.Float);
        var b = c.AddLayer("Base Layer");
        b.AddState(new AnimationClip("Idle", 1, (t, p) => p.Rotation("j0", Quaternion.Identity)));
        b.AddState(new AnimationClip("Walk", 1, (t, p) =>
        {
            for (int i = 0; i < 24; i++) p.Rotation(JointName(i), Quaternion.CreateFromAxisAngle(Vector3.UnitY, t + i));
        }));
        // some joints only in the second half of the clip
        b.AddState(new AnimationClip("Stretch", 1, (t, p) =>
        {
            // A joint from 12 on is scaled to 1 + t in y, for example 1.7 at t = 0.7, and is not
            // written at all up to t = 0.5.
            if (t > 0.5f) for (int i = 12; i < 24; i++) p.Scale(JointName(i), new Vector3(1, 1 + t, 1));
            p.Shape("Blink", 100 * t);
        }));
        var a = root.AddComponent<Animator>();
        a.Controller = c;
        return (a, joints, face);
    }

    /// <summary>
    /// The names are made once, because building the strings inside a clip would allocate on each
    /// sample and spoil the count of zero bytes.
    /// </summary>
    private static readonly string[] jointNames = [.. Enumerable.Range(0, 24).Select(i => "j" + i)];
    private static string JointName(int i) => jointNames[i];

    [Fact]
    public void APreparedAnimatorsFirstPlaysAllocateNothingAndPreparingMovesNoNode()
    {
        // the code paths once on a rig of their own, so what is measured is the tables' growth, not first calls
        var (warm, _, _) = ManyJoints();
        // For each state, 0.1 falls inside the 0.2 fade, and 0.6 ends it and takes Stretch past
        // its middle, so both blending and the late joints have been run.
        foreach (var st in new[] { "Walk", "Stretch", "Idle" }) { warm.CrossFade(st, 0.2f); warm.Advance(0.1f); warm.Advance(0.6f); }

        var (a, joints, face) = ManyJoints();
        a.Advance(0.01f);
        // ToArray stores the values now, while the query compared with it reads the nodes again
        // after Prepare. Idle has written only an identity rotation to j0, so these are also the
        // rest poses.
        var before = joints.Select(j => (j.LocalPosition, j.LocalRotation, j.LocalScale)).ToArray();
        a.Prepare();
        Assert.Equal(before, joints.Select(j => (j.LocalPosition, j.LocalRotation, j.LocalScale)));
        Assert.Equal("Idle", a.CurrentState);

        long start = GC.GetAllocatedBytesForCurrentThread();
        a.CrossFade("Walk", 0.2f);
        a.Advance(0.1f);
        a.Advance(0.3f);
        a.CrossFade("Stretch", 0.2f);
        a.Advance(0.1f);
        a.Advance(0.6f);
        // The count is taken before the asserts and lookups, so whatever they allocate is left
        // out.
        long used = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(0, used);
        Assert.True(face.GetBlendShapeWeight(face.GetBlendShapeIndex("Blink")) > 0);
        Assert.True(joints[20].LocalScale.Y > 1);

        // what the last clip stops writing goes back to the rest the joints had before any play
        a.Play("Idle");
        // The loop starts at 1 because Idle still writes j0; the other joints have no clip holding
        // them. Play alone must bring them back, as no Advance follows.
        for (int i = 1; i < joints.Length; i++) Assert.Equal(before[i], (joints[i].LocalPosition, joints[i].LocalRotation, joints[i].LocalScale));
    }

    [Fact]
    public void AModelOutOfViewKeepsItsTimeButNotItsPose()
    {
        var host = new HeadlessHost(320, 180);
        var scene = host.Scene;
        var cam = scene.Create("Camera").AddComponent<Camera>();
        scene.MainCamera = cam;
        // Only the body's material is used from this model; it lives in a scene of its own that
        // the host does not run.
        var (_, _, _, body, _, _) = Character();
        var root = scene.Create("Model");
        root.Position = new Vector3(0, 0, 10); // in front of the camera
        var leg = root.CreateChild("leg");
        var r = leg.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(); r.Material = body.Material;
        var a = root.AddComponent<Animator>();
        a.AddClip(new AnimationClip("Sway", 1, (t, p) => p.Position("leg", new Vector3(t, 0, 0))));
        a.Play("Sway");
        a.CullWhenOffScreen = true;
        host.RunFrames(3);
        Assert.False(a.CulledLastFrame);
        Assert.True(leg.LocalPosition.X > 0);
        root.Position = new Vector3(0, 0, -10); // behind the camera
        // These frames let the model go out of view before its pose is noted, so a last pose
        // written during the change does not count.
        host.RunFrames(2);
        float before = leg.LocalPosition.X, time = a.CurrentTime;
        host.RunFrames(3);
        Assert.True(a.CulledLastFrame);
        // Sway sets x to the clip time, so a pose still being written would shift x. An equal x
        // with a later time shows that only the clock went on.
        Assert.Equal(before, leg.LocalPosition.X);
        Assert.True(a.CurrentTime > time);
    }
}
