using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The orbit camera. Placeholder: holds the camera; focusing and snapping do nothing yet.</summary>
public sealed class CameraRig : Component
{
    public Camera? Camera;
    /// <summary>Share of the screen height the house is framed in (the interface sets it every frame).</summary>
    public float viewShare = 1;

    public void FocusHouse() { }
    public void FocusOn(System.Numerics.Vector3 point) { }
    public void SnapNow() { }
}
