using System.Numerics;

namespace Tobrisca.Engine;

/// <summary>A ray in world space; Direction has unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera looking along its node's +z in the left-handed world. Screen points are pixels with
/// (0, 0) at the top left of the viewport, y down, as the GUI and the mouse use them.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;
    public ColorF? ClearColor { get; set; }

    /// <summary>Viewport size in pixels; the host sets it to the window each frame.</summary>
    public Vector2 ViewportSize { get; set; } = new(1280, 720);

    public float Aspect => ViewportSize.Y > 0 ? ViewportSize.X / ViewportSize.Y : 1f;

    /// <summary>World to camera space: camera at the origin, looking along +z, y up.</summary>
    public Matrix4x4 ViewMatrix => Node.Inverse(Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position));

    /// <summary>Projects a world point: x, y in screen pixels (top-left origin) and z the distance along the view axis (negative behind the camera).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X / (z * t * Aspect), ny = v.Y / (z * t);
        return new Vector3((nx + 1) * 0.5f * ViewportSize.X, (1 - ny) * 0.5f * ViewportSize.Y, v.Z);
    }

    /// <summary>Projects to viewport coordinates: x, y in [0, 1] with (0, 0) at the bottom left; z the view depth.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var s = WorldToScreen(world);
        return new Vector3(s.X / ViewportSize.X, 1 - s.Y / ViewportSize.Y, s.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (top-left origin), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float nx = screen.X / ViewportSize.X * 2 - 1, ny = 1 - screen.Y / ViewportSize.Y * 2;
        var dirCam = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1));
        var dir = Vector3.Transform(dirCam, Node.Rotation);
        var origin = Node.Position + dir * (Near / dirCam.Z);
        return new Ray(origin, dir);
    }
}
