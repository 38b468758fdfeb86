using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>The still subject check on a bare scene: a camera at the origin looking down +z, a box to film, a wall.</summary>
public class SubjectCheckTests
{
    sealed class Stage : IDisposable
    {
        public readonly EngineApp App = EngineApp.Headless(1280, 720);
        public readonly GameContext Game;
        public readonly Node Subject, Wall;

        public Stage()
        {
            Game = new GameContext(App.Scene, [], App);
            var cam = App.Scene.Create("Main Camera").AddComponent<Camera>();
            cam.ViewportSize = new Vector2(1280, 720);
            App.Scene.MainCamera = cam;
            Game.Rig = Game.Attach<CameraRig>(cam.Node);
            Game.Rig.Camera = cam;
            cam.Node.Position = Vector3.Zero;
            cam.Node.Rotation = Quaternion.Identity;
            Subject = Box("Subject", new Vector3(0, 0, 10), Vector3.One);
            Wall = Box("Wall", new Vector3(0, 0, 50), new Vector3(8, 8, 0.2f));
        }

        Node Box(string name, Vector3 at, Vector3 size)
        {
            var n = App.Scene.Create(name);
            n.Position = at;
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(size);
            r.Material = new Material();
            return n;
        }

        public string? Why(float minHeight = 0) => new SubjectCheck(Game).WhyNotSeen(StillSubject.Built(Subject, "the box", minHeight));

        public void Dispose() => App.Dispose();
    }

    [Fact]
    public void ABoxInTheMiddleOfTheFrameWithNothingBeforeItIsSeen()
    {
        using var s = new Stage();
        Assert.Null(s.Why(minHeight: 0.05f));
    }

    // where the subject or the wall stands, and the start of what the check says
    [Theory]
    [InlineData(0, 0, 10, 0, 0, 5, 0f, "hidden behind Wall")]
    [InlineData(40, 0, 10, 0, 0, 50, 0f, "out of frame")]
    [InlineData(10.2f, 0, 10, 0, 0, 50, 0f, "cut by the frame's edge (right:")]
    [InlineData(0, 5.8f, 10, 0, 0, 50, 0f, "cut by the frame's edge (top:")]
    [InlineData(0, -5.8f, 10, 0, 0, 50, 0f, "cut by the frame's edge (bottom:")]
    [InlineData(0, 0, -5, 0, 0, 50, 0f, "behind the camera")]
    [InlineData(0, 0, 10, 0, 0, 50, 0.2f, "too small: ")]
    public void ASubjectMissedSaysWhy(float x, float y, float z, float wallX, float wallY, float wallZ, float minHeight, string why)
    {
        using var s = new Stage();
        s.Subject.Position = new Vector3(x, y, z);
        s.Wall.Position = new Vector3(wallX, wallY, wallZ);
        Assert.StartsWith(why, s.Why(minHeight) ?? "(seen)");
    }

    [Fact]
    public void AWallThatLeavesMostOfTheSubjectInSightDoesNotHideIt()
    {
        using var s = new Stage();
        // a thin post before the left edge only: four of the five rays pass
        s.Wall.Position = new Vector3(-0.15f, 0, 5);
        s.Wall.LocalScale = new Vector3(0.02f, 1, 1);
        Assert.Null(s.Why());
    }

    [Fact]
    public void WhatTheSubjectStandsInIsNoCover()
    {
        using var s = new Stage();
        // a tub around the subject's lower half: its front face lies inside the subject's own box
        s.Wall.Position = new Vector3(0, -0.3f, 9.7f);
        s.Wall.LocalScale = new Vector3(1f / 8, 0.4f / 8, 1);
        Assert.Null(s.Why());
    }

    [Fact]
    public void AWallTheSubjectLeansOnHidesIt()
    {
        using var s = new Stage();
        // the wall's near face a few centimetres before the subject's, its far face inside the subject's box
        s.Wall.Position = new Vector3(0, 0, 9.45f);
        Assert.StartsWith("hidden behind Wall", s.Why() ?? "(seen)");
    }

    // a piece far longer than the frame is wide: whole it is cut, its stretch before the camera is seen
    [Theory]
    [InlineData(false, "cut by the frame's edge (left, right:")]
    [InlineData(true, "(seen)")]
    public void ALongPieceIsSeenByItsStretch(bool stretch, string why)
    {
        using var s = new Stage();
        s.Subject.LocalScale = new Vector3(60, 0.3f, 0.3f);
        var span = new Box3(new Vector3(-1.5f, -100, -100), new Vector3(1.5f, 100, 100));
        var subject = stretch ? StillSubject.Stretch(s.Subject, span, "the trim") : StillSubject.Built(s.Subject, "the trim");
        Assert.StartsWith(why, new SubjectCheck(s.Game).WhyNotSeen(subject) ?? "(seen)");
    }

    [Fact]
    public void TwoPartsInViewAreInViewThoughOneBoxRoundThemWouldNotBe()
    {
        using var s = new Stage();
        // a tall thin post far back and a low slab close in front: the corner of one box round both, at the post's
        // top and the slab's near depth, lies above the frame; neither part does
        var pair = s.App.Scene.Create("Pair");
        foreach (var (name, size, at) in new[] { ("Post", new Vector3(0.2f, 9, 0.2f), new Vector3(0, 0, 20)), ("Slab", new Vector3(1, 0.5f, 1), new Vector3(0, -2, 6)) })
        {
            var part = pair.CreateChild(name);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(size);
            r.Material = new Material();
            part.Position = at;
        }
        Assert.Null(new SubjectCheck(s.Game).WhyNotSeen(StillSubject.Built(pair, "the pair")));
    }

    // a stage's own camera sees through what lies on a layer it does not draw
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AStagedPieceIsHiddenOnlyByWhatItsCameraDraws(bool wallOnHiddenLayer, bool hidden)
    {
        using var s = new Stage();
        var stageCam = s.App.Scene.Create("Stage camera").AddComponent<Camera>();
        stageCam.ViewportSize = new Vector2(1280, 720);
        stageCam.HideLayer(5);
        s.Wall.Position = new Vector3(0, 0, 5);
        if (wallOnHiddenLayer) s.Wall.Layer = 5;
        var why = new SubjectCheck(s.Game).WhyNotSeen(StillSubject.Staged(s.Subject, stageCam, "the piece"));
        if (hidden) Assert.StartsWith("hidden behind Wall", why ?? "(seen)");
        else Assert.Null(why);
    }
}
