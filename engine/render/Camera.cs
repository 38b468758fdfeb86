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

    /// <summary>The layers this camera draws, one bit per <see cref="Node.Layer"/>; every layer by default.</summary>
    public int CullingMask { get; set; } = -1;

    public bool DrawsLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>Leaves a layer out of what this camera draws.</summary>
    public void HideLayer(int layer) => CullingMask &= ~(1 << (layer & 31));

    public void ShowLayer(int layer) => CullingMask |= 1 << (layer & 31);

    /// <summary>
    /// Where the camera draws instead of the screen. An enabled camera with a target renders into it every frame
    /// before the main camera; a disabled one only when <see cref="Render"/> asks. Off-screen renders draw no sky,
    /// no sun shadows and no post passes.
    /// </summary>
    public RenderTarget? Target { get; set; }

    /// <summary>Fog on or off for this camera; none follows the scene's setting.</summary>
    public bool? Fog { get; set; }

    /// <summary>Renders into the target now, enabled or not; false without a target or a back end.</summary>
    public bool Render()
    {
        if (Target is null || IsDestroyed || Node.Scene.Offscreen is not { } o) return false;
        o.Render(this);
        return true;
    }

    /// <summary>Viewport size in pixels; the host sets it to the window (or the target) each frame it draws.</summary>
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

/// <summary>
/// The six planes of a camera's view volume in world space, normals pointing in. A box is outside when it lies
/// wholly behind one plane; that test keeps some boxes near the corners that are not quite in view (never the reverse).
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    private Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        this.left = left; this.right = right; this.bottom = bottom; this.top = top; this.near = near; this.far = far;
    }

    /// <summary>The view volume of a camera as it draws now: field of view, aspect, near and far planes.</summary>
    public static Frustum Of(Camera camera)
    {
        var rot = camera.Node.Rotation;
        var eye = camera.Node.Position;
        float tv = MathF.Tan(camera.FieldOfView * MathF.PI / 360f), th = tv * camera.Aspect;
        // in camera space a point (x, y, z) is inside when |x| <= z·th, |y| <= z·tv and near <= z <= far
        Vector4 Plane(Vector3 normalInCamera, float offset)
        {
            var n = Vector3.Transform(normalInCamera, rot);
            return new Vector4(n, offset - Vector3.Dot(n, eye));
        }
        return new Frustum(
            Plane(new Vector3(1, 0, th), 0), Plane(new Vector3(-1, 0, th), 0),
            Plane(new Vector3(0, 1, tv), 0), Plane(new Vector3(0, -1, tv), 0),
            Plane(Vector3.UnitZ, -camera.Near), Plane(-Vector3.UnitZ, camera.Far));
    }

    /// <summary>False when the axis-aligned box (centre and half-size) lies wholly outside the view.</summary>
    public bool Intersects(Vector3 centre, Vector3 extent) =>
        Inside(left, centre, extent) && Inside(right, centre, extent) && Inside(bottom, centre, extent)
        && Inside(top, centre, extent) && Inside(near, centre, extent) && Inside(far, centre, extent);

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float reach = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + reach >= 0;
    }
}
