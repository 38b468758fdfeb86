using System.Numerics;

namespace Tobrisca.Engine.Tests;

/// <summary>Which draws go into the kept picture of what stands still, and when the picture no longer holds.</summary>
public class StillSetTests
{
    private sealed class Stage
    {
        public readonly HeadlessHost Host = new(640, 360);
        public readonly RenderList List = new();
        public readonly StillSet Set = new();
        public readonly Camera Camera;

        public Stage()
        {
            var cam = Host.Scene.Create("Cam");
            cam.Position = new Vector3(0, 0, -10);
            Camera = cam.AddComponent<Camera>();
        }

        public MeshRenderer Box(string name, float x, Material? material = null)
        {
            var n = Host.Scene.Create(name);
            n.Position = new Vector3(x, 0, 0);
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box();
            r.Material = material ?? new Material { Name = name };
            return r;
        }

        /// <summary>One frame sorted; the picture made when it broke or draws wait, as the renderer does.</summary>
        public void Frame(bool make = true)
        {
            Host.RunFrame();
            List.Collect(Host.Scene, Camera);
            Set.Sort(List);
            if (make && (Set.Broken || Set.WorthJoining) && Set.Kept.Count + Set.Waiting > 0) Set.MakePicture(List);
        }

        public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

        public string[] Names(List<int> indices) => indices.Select(i => List.Calls[i].Node.Name).Order().ToArray();
    }

    [Fact]
    public void StillDrawsJoinOnceSettledAndOneThatChangesBreaksThePictureAndIsDrawnFromThenOn()
    {
        var st = new Stage();
        st.Box("wall", -2);
        var door = st.Box("door", 2);
        st.Frames(StillSet.SettleFrames - 1);
        Assert.Empty(st.Set.Kept);
        st.Frames(2);
        Assert.Equal(["door", "wall"], st.Names(st.Set.Kept));
        Assert.Empty(st.Set.Drawn);

        door.Node.Position += new Vector3(0, 0.5f, 0);
        st.Frame(make: false);
        Assert.True(st.Set.Broken);
        Assert.Equal(["door"], st.Names(st.Set.Drawn));
        st.Set.MakePicture(st.List);

        // standing still again, the door that moved is never kept again: it could break the picture at every use
        st.Frames(3 * StillSet.SettleFrames);
        Assert.Equal(["wall"], st.Names(st.Set.Kept));
        Assert.Equal(["door"], st.Names(st.Set.Drawn));
        Assert.False(st.Set.Broken);
    }

    [Fact]
    public void ADrawThatGoesBreaksThePictureAndOneReadyToJoinWaitsForItsTurn()
    {
        var st = new Stage();
        var lamp = st.Box("lamp", -2);
        for (int i = 0; i < 16; i++) st.Box("chair " + i, i * 0.25f);
        st.Frames(StillSet.SettleFrames + 1);
        Assert.Equal(17, st.Set.Kept.Count);

        lamp.Node.ActiveSelf = false;
        st.Frame(make: false);
        Assert.True(st.Set.Broken);
        st.Set.MakePicture(st.List);
        Assert.Equal(16, st.Set.Kept.Count);

        // one small draw settling does not make the picture again at once: it is drawn until enough wait
        st.Box("cup", -3);
        st.Frames(StillSet.SettleFrames + 1);
        Assert.Equal(1, st.Set.Waiting);
        Assert.False(st.Set.WorthJoining);
        Assert.Contains("cup", st.Names(st.Set.Drawn));
    }

    [Fact]
    public void TheLightChangingForEveryoneMakesThePictureAgainAndNobodyCountsItAsMoving()
    {
        var st = new Stage();
        var light = st.Host.Scene.Create("Lamp").AddComponent<PointLight>();
        light.Range = 50;
        for (int i = 0; i < 8; i++) st.Box("shelf " + i, i - 4);
        st.Frames(StillSet.SettleFrames + 1);
        Assert.Equal(8, st.Set.Kept.Count);

        // once: they go straight into the picture made again, lit anew
        light.Intensity = 0.5f;
        st.Frame(make: false);
        Assert.True(st.Set.Broken);
        Assert.Equal(8, st.Set.MakePicture(st.List).Count);

        // every frame (a light that flickers): drawn until it stops, and then they all join again
        for (int f = 0; f < 5; f++)
        {
            light.Intensity = 0.4f + 0.1f * (f % 2);
            st.Frame();
        }
        Assert.Empty(st.Set.Kept);
        st.Frames(StillSet.SettleFrames + 2);
        Assert.Equal(8, st.Set.Kept.Count);
    }

    public static TheoryData<string, Action<Material>> NeverKept => new()
    {
        { "see-through", m => m.Transparent = true },
        { "additive", m => m.Additive = true },
        { "own shader", m => m.Shader = new MaterialShader("own", "v", "f") },
        { "picture of a camera", m => m.Target = new RenderTarget(8, 8) },
    };

    [Theory]
    [MemberData(nameof(NeverKept))]
    public void SurfacesWhosePixelsTheKeptPictureCannotHoldAreDrawnEveryFrame(string kind, Action<Material> make)
    {
        var st = new Stage();
        var m = new Material { Name = kind };
        make(m);
        st.Box(kind, 0, m);
        st.Box("plain", 2);
        st.Frames(StillSet.SettleFrames + 2);
        Assert.Equal(["plain"], st.Names(st.Set.Kept));
    }
}
