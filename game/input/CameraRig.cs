using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The orbit camera on the main camera's node. It keeps wanted values (target, distance, yaw, pitch, a node to
/// follow, the screen share of the scene) and after all other per-frame work eases the shown values towards them
/// on unscaled time and places the camera. Angles in degrees; yaw 0 looks along +z at the house's open front.
/// </summary>
public sealed class CameraRig : GameView
{
    public const float MaxYaw = 30f;
    public const float HouseYaw = 0f;
    const float MinDistance = 4f, MaxDistance = 140f;
    const float MinPitch = -5f, MaxPitch = 45f;
    const float DefaultHalfFov = 20f, DefaultAspect = 16f / 9f;

    static readonly Vector3 StartTarget = new(32, 4, 3);
    const float StartDistance = 70f;

    public Vector3 target = StartTarget;
    public float distance = StartDistance;
    public float yaw;
    public float pitch = 10f;
    public Node? follow;
    // told every frame by the interaction: the pointer (and keys), the pan keys, the wheel are not the camera's
    bool inputBlocked, keysBlocked, scrollTaken;
    /// <summary>Share of the screen height that shows the scene, written by the interface; used within [0.3, 1].</summary>
    public float viewShare = 1f;

    public Vector3 currentTarget;
    public float currentDistance;
    public float currentYaw;
    public float currentPitch;
    public float currentShare = 1f;

    Camera? cam;
    // what the player may look at: the target stays in this box and the camera no further than the far limit;
    // unset until the house is first framed
    Vector3 limitMin = new(float.NegativeInfinity), limitMax = new(float.PositiveInfinity);
    float farLimit = MaxDistance;
    /// <summary>How far in front of the house's open front (z = 0) the camera always stands, clear of its slabs and roof.</summary>
    public const float FrontClearance = 0.6f;
    /// <summary>How far above what it looks at the camera may stand inside the house: within the same room.</summary>
    public const float RoomRise = 1.6f;
    /// <summary>How far past the framed house the target may be panned.</summary>
    public const float PanMargin = 3f;

    /// <summary>The camera on the rig's node (found there when not set).</summary>
    public Camera? Camera { get => cam ??= Node?.GetComponent<Camera>(); set => cam = value; }
    public float Distance => currentDistance;

    protected override void OnCreated()
    {
        cam ??= Node.GetComponent<Camera>();
        currentTarget = target;
        currentDistance = distance;
        currentYaw = yaw;
        currentPitch = pitch;
    }

    /// <summary>The interaction's word for this frame: whether the pointer and keys, and the pan keys, stay off the camera.</summary>
    public void HoldInput(bool pointer, bool keys)
    {
        inputBlocked = pointer;
        keysBlocked = keys;
    }

    /// <summary>Whether the wheel belongs to the interaction this frame (it turns a piece being placed).</summary>
    public void TakeScroll(bool taken) => scrollTaken = taken;

    /// <summary>The pointer and keys are held off the camera this frame (by the interaction or the world input gate).</summary>
    internal bool PointerHeld => inputBlocked || Game.WorldInput.Blocked;

    /// <summary>The pan keys are held off the camera this frame.</summary>
    internal bool KeysHeld => keysBlocked;

    float HalfFov => Camera is { } c ? c.FieldOfView / 2f : DefaultHalfFov;
    float Aspect => Camera is { } c ? c.Aspect : DefaultAspect;
    static float Tan(float degrees) => MathF.Tan(degrees * MathF.PI / 180f);
    static float Share(float s) => Math.Clamp(float.IsFinite(s) ? s : 1f, 0.3f, 1f);

    /// <summary>Distance that fits the house box (centre and half sizes) on the screen.</summary>
    public float HouseDistance(Vector3 extents)
    {
        float t = Tan(HalfFov);
        float d = MathF.Max((extents.Y + 2f) / t, (extents.X + 2f) / (Aspect * t));
        return Math.Clamp(d, 10f, MaxDistance);
    }

    public void FocusHouse(Vector3 center, Vector3 extents)
    {
        follow = null;
        target = center;
        distance = HouseDistance(extents);
        yaw = HouseYaw;
        pitch = 8f;
    }

    /// <summary>
    /// Bounds the camera to the house box (centre and half sizes): the target pans at most <see cref="PanMargin"/>
    /// past it and the camera zooms out no further than a little past the framing of the whole box, so the view
    /// never wanders off the house into the world's end.
    /// </summary>
    public void KeepWithin(Vector3 center, Vector3 extents)
    {
        var e = Vector3.Abs(extents) + new Vector3(PanMargin);
        limitMin = center - e;
        limitMax = center + e;
        farLimit = Math.Clamp(HouseDistance(extents) * 1.35f, 20f, MaxDistance);
    }

    /// <summary>The wanted target and distance brought within the limits.</summary>
    void Limit()
    {
        target = Vector3.Clamp(target, limitMin, limitMax);
        distance = MathF.Min(distance, farLimit);
    }

    /// <summary>Without the house's bounds: back to the start framing (target, distance) facing the house.</summary>
    public void FocusHouse()
    {
        follow = null;
        target = StartTarget;
        distance = StartDistance;
        yaw = HouseYaw;
        pitch = 8f;
    }

    public void FocusRoom(Vector3 center, float width)
    {
        follow = null;
        target = center + new Vector3(0, -0.6f, 0);
        pitch = 14f;
        distance = Math.Clamp((width / 2f + 1.5f) / (Aspect * Tan(HalfFov)), 6f, 60f);
    }

    public void FocusCat(Node cat)
    {
        follow = cat;
        distance = 5f;
        pitch = 16f;
    }

    public void SnapNow()
    {
        Limit();
        currentTarget = target;
        currentDistance = distance;
        currentYaw = yaw;
        currentPitch = pitch;
        currentShare = Share(viewShare);
        Place();
    }

    protected override void OnAfterFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Started && !PointerHeld)
        {
            var pointer = Game.Pointer;
            if (pointer.Active) ApplyTouchGestures(pointer);
            else if (pointer.Present) MouseSteer(pointer);
            Keys(dt, Game.Settings.Keys);
        }

        if (follow is not null)
        {
            if (Node.Alive(follow)) target = follow.Position + new Vector3(0, 0.4f, 0);
            else follow = null;
        }

        Limit();
        float k = Math.Clamp(1f - MathF.Exp(-8f * dt), 0f, 1f);
        currentYaw += (yaw - currentYaw) * k;
        currentPitch += (pitch - currentPitch) * k;
        currentTarget += (target - currentTarget) * k;
        currentDistance += (distance - currentDistance) * k;
        currentShare += (Share(viewShare) - currentShare) * k;
        Place();
    }

    void MouseSteer(TouchInput pointer)
    {
        var p = pointer.Pointer;
        if (p.RightHeld)
        {
            yaw = Math.Clamp(yaw + p.Delta.X * 0.15f, -MaxYaw, MaxYaw);
            pitch = Math.Clamp(pitch - p.Delta.Y * 0.15f, MinPitch, MaxPitch);
        }
        if (p.MiddleHeld)
        {
            follow = null;
            target -= (Node.Right * p.Delta.X + Node.Up * p.Delta.Y) * distance * 0.0016f;
        }
        if (MathF.Abs(p.Scroll) > 0.01f && !scrollTaken)
            distance = Math.Clamp(distance * (p.Scroll >= 0 ? 0.88f : 1.12f), MinDistance, MaxDistance);
    }

    /// <summary>
    /// Applies the pointer's gesture of this frame to the wanted values once: the pinch ratio to the distance, the
    /// twist to the yaw (both within the rig's limits) and the two-finger pan, with the one-finger drag when the
    /// interaction lends it, to the target. The rig calls it every frame in touch mode; the demo runner calls it
    /// right after feeding a synthetic sample.
    /// </summary>
    public void ApplyTouchGestures(TouchInput pointer)
    {
        distance = Math.Clamp(distance * pointer.PinchRatio, MinDistance, MaxDistance);
        yaw = Math.Clamp(yaw + pointer.TwistDegrees, -MaxYaw, MaxYaw);
        var move = pointer.TwoFingerPan;
        if (pointer.OneFingerPan && pointer.Present) move += pointer.Delta;
        if (move != Vector2.Zero)
        {
            follow = null;
            target -= (Node.Right * move.X + Node.Up * move.Y) * distance * 0.0016f;
        }
    }

    void Keys(float dt, KeyBindings keys)
    {
        var input = keys.Input;
        if (input is null || keysBlocked) return;
        var v = Vector2.Zero;
        if (keys.Held(GameAction.PanLeft) || input.GetKey(Key.Left)) v.X -= 1;
        if (keys.Held(GameAction.PanRight) || input.GetKey(Key.Right)) v.X += 1;
        if (keys.Held(GameAction.PanUp) || input.GetKey(Key.Up)) v.Y += 1;
        if (keys.Held(GameAction.PanDown) || input.GetKey(Key.Down)) v.Y -= 1;
        if (v == Vector2.Zero) return;
        follow = null;
        target += new Vector3(v.X, v.Y, 0) * distance * 0.6f * dt;
    }

    /// <summary>The rotation of the shown yaw and pitch: no roll, pitch tilts +z down, positive yaw turns it to +x.</summary>
    public static Quaternion Orientation(float yawDegrees, float pitchDegrees) =>
        Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, pitchDegrees * MathF.PI / 180f, 0f);

    // Standing further back by 1 / share and lower by r keeps the target centred in the top share of the screen.
    void Place()
    {
        var rot = Orientation(currentYaw, currentPitch);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float h = currentDistance / currentShare;
        float r = (1f - currentShare) * h * Tan(HalfFov);
        // close in and steep, the camera would stand inside the house above the room it looks into (in a slab or
        // the roof): it backs off along its line of sight until it stands in front of the open front; level with
        // the room, inside it, it may stay
        var at = currentTarget - forward * h - up * r;
        if (at.Z > -FrontClearance && at.Y - currentTarget.Y > RoomRise && forward.Z > 0.05f) h += (at.Z + FrontClearance) / forward.Z;
        Node.Position = currentTarget - forward * h - up * r;
        Node.Rotation = rot;
    }
}
