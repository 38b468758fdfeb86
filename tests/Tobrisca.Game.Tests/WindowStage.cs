using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>
/// What the interface's window tests stand on: a sun, the house camera at the window's size and a game context in
/// demo mode with its camera rig. The house, its state and the interface are each test's own.
/// </summary>
public static class WindowStage
{
    public static (GameContext game, Camera cam, CameraRig rig) Open(EngineApp app, int width, int height)
    {
        var scene = app.Scene;
        scene.Create("Sol").AddComponent<DirectionalLight>();
        var camNode = scene.Create("Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 40; cam.Near = 0.3f; cam.Far = 600;
        cam.ViewportSize = new Vector2(width, height);
        scene.MainCamera = cam;
        var game = new GameContext(scene, ["-tobriscaDemo"], app);
        var rig = game.Rig = game.Attach<CameraRig>(camNode);
        rig.Camera = cam;
        return (game, cam, rig);
    }
}
