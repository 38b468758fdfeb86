using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The showcase house on a bare scene as the window tests and benchmarks look at it: a sun, a camera with the rig,
/// the house view on its own backend, the look applied. The camera stands where the house camera frames the whole house.
/// </summary>
public static class ShowcaseScene
{
    public static (GameContext game, Camera camera) Open(Scene scene, int width = 1280, int height = 720)
    {
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var camNode = scene.Create("Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40; cam.Near = 0.3f; cam.Far = 600;
        cam.ViewportSize = new Vector2(width, height);
        scene.MainCamera = cam;
        var game = new GameContext(scene);
        var rig = game.Rig = game.Attach<CameraRig>(camNode);
        rig.Camera = cam;
        camNode.Position = new Vector3(32, 10f, -50);
        LookAt(camNode, new Vector3(32, 0.6f, 3));
        var rules = SampleHouses.ShippedRules();
        game.UseBackend(new LocalBackend(rules, SampleHouses.Showcase(rules), new SystemRandom(3)));
        game.House = game.Attach<HouseView>(scene.Create("House"));
        game.Look.Apply(cam);
        return (game, cam);
    }

    /// <summary>Turns a node so its forward axis points at the target.</summary>
    public static void LookAt(Node n, Vector3 target)
    {
        var d = Vector3.Normalize(target - n.Position);
        n.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), MathF.Asin(-d.Y), 0);
    }
}
