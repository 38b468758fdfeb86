using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The player's hand and what comes after it: a cat picked up hangs by the scruff under the pointer, swinging and
// wriggling; let go slowly it is set down, thrown it flies inside its room, bouncing off walls, floor and ceiling,
// and lands scared. A door swung open by a passing cat knocks the cats behind it over the same way, dizzy.
public sealed partial class CatCrowd
{
    public const float Gravity = 22;
    public const float Bounce = -0.55f;
    public const float FloorFriction = 0.8f;
    public const float LandingSpeed = 1.2f;
    public const float MaxFlySpeed = 30;
    public const float DizzySeconds = 2.4f;

    /// <summary>An agent in the player's hand or in the air after a throw or a knock.</summary>
    public sealed class AgentHand
    {
        private bool held, flying, knocked;
        private Vector3 velocity;

        public bool Held => held;
        public bool Flying => flying;
        /// <summary>The flight comes from a door that knocked the cat over, not from a throw.</summary>
        public bool Knocked => knocked;
        public Vector3 Velocity => velocity;
        /// <summary>In the hand or in the air.</summary>
        public bool Busy => held || flying;

        public void Take()
        {
            held = true;
            flying = false;
        }

        /// <summary>Out of the hand, set down with no speed.</summary>
        public void SetDown()
        {
            held = false;
            velocity = Vector3.Zero;
        }

        /// <summary>Out of the hand or knocked, flying off at that speed.</summary>
        public void Throw(Vector3 speed, bool knock = false)
        {
            held = false;
            flying = true;
            knocked |= knock;
            velocity = speed;
        }

        public void Carry(Vector3 speed) => velocity = speed;

        public void Landed() => flying = false;

        /// <summary>Over the dizziness of a knock.</summary>
        public void Steady() => knocked = false;
    }

    // props that go by themselves after a while (the dizzy stars), with the engine time they go at
    private readonly List<(Node node, float until)> timedProps = [];

    // ------------------------------------------------------------------ the hand

    /// <summary>
    /// The hand takes the cat. A cat out on a street trip is not the player's to pick up (it would be stuck
    /// indoors with its trip half done), so it is left alone.
    /// </summary>
    public void BeginHold(string catId)
    {
        if (Get(catId) is not { } a || a.Outing.Stage != 0 || a.Outing.Outdoors) return;
        a.Hand.Take();
        OutOfBox(a);
        a.working = false;
        ClearPath(a);
        a.Walk.DropTrip();
    }

    /// <summary>The held cat follows the point, hanging by its scruff below it, swinging and wriggling.</summary>
    public void HoldAt(string catId, Vector3 point)
    {
        if (Get(catId) is not { Hand.Held: true, go: { } go } a) return;
        float dt = Time.DeltaTime;
        var target = point;
        if (a.look?.HeldTip() is { } tip) target += go.Position - tip;
        float t = Math.Clamp(1 - MathF.Exp(-25 * dt), 0, 1);
        go.Position += (target - go.Position) * t;
        float now = Now;
        var sway = Quaternion.CreateFromYawPitchRoll((HeldYaw + 8 * MathF.Sin(1.3f * now)) * MathF.PI / 180, 0, 12 * MathF.Sin(9 * now) * MathF.PI / 180);
        go.Rotation = Quaternion.Slerp(go.Rotation, sway, Math.Clamp(6 * dt, 0, 1));
    }

    /// <summary>The hand lets go: at throwing speed the cat flies (never faster than 30), otherwise it is set down.</summary>
    public void Release(string catId, Vector3 velocity, string? roomId)
    {
        if (Get(catId) is not { Hand.Held: true } a) return;
        if (roomId is not null) a.moduleId = roomId;
        a.room = a.moduleId;
        if (velocity.Length() >= ThrowSpeed)
        {
            a.Hand.Throw(velocity.LengthSquared() > MaxFlySpeed * MaxFlySpeed ? Vector3.Normalize(velocity) * MaxFlySpeed : velocity);
            return;
        }
        a.Hand.SetDown();
        Land(a);
        a.wait = 0.6f;
    }

    // ------------------------------------------------------------------ flight

    // a knocked cat falls where it was knocked (home when that room is gone); a thrown one always in its home room
    private ModuleInstance? FlightRoom(Agent a) =>
        a.Hand.Knocked ? PlotLogic.Module(S, a.room) ?? PlotLogic.Module(S, a.moduleId) : PlotLogic.Module(S, a.moduleId);

    /// <summary>One step of a flight: gravity, bounces off the room's walls, floor and ceiling, the tumble, the landing.</summary>
    /// <summary>How far below the room's top bound a flying cat's origin keeps, so no paw enters the ceiling slab.</summary>
    public const float CeilingGap = 0.35f;

    public void Fly(Agent a, float dt)
    {
        if (a.go is not { } go) return;
        if (FlightRoom(a) is not { } m)
        {
            a.Hand.Landed();
            return;
        }
        RoomBounds(m, out var lo, out var hi);
        var v = a.Hand.Velocity;
        v.Y -= Gravity * dt;
        var p = go.Position;
        float x = p.X + v.X * dt;
        if (x < lo.X) { x = lo.X; v.X *= Bounce; }
        if (x > hi.X) { x = hi.X; v.X *= Bounce; }
        float z = p.Z + v.Z * dt;
        if (z < lo.Z) { z = lo.Z; v.Z *= Bounce; }
        if (z > hi.Z) { z = hi.Z; v.Z *= Bounce; }
        float y = p.Y + v.Y * dt;
        bool floor = false;
        // the ceiling slab hangs below the floor above: a tumbling body reaches half its length above its origin
        float ceiling = hi.Y - CeilingGap * (go.LocalScale.X / 0.5f);
        if (y > ceiling) { y = ceiling; if (v.Y > 0) v.Y *= Bounce; }
        if (y < lo.Y)
        {
            y = lo.Y;
            v *= new Vector3(FloorFriction, Bounce, FloorFriction);
            floor = true;
        }
        a.Hand.Carry(v);
        go.Position = new Vector3(x, y, z);
        const float Deg = MathF.PI / 180;
        var tumble = Quaternion.CreateFromAxisAngle(Vector3.UnitX, v.Y * 40 * dt * Deg)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -v.X * 40 * dt * Deg);
        go.Rotation = Quaternion.Normalize(tumble * go.Rotation);
        if (!floor || v.Length() >= LandingSpeed) return;

        a.Hand.Landed();
        a.look?.Landed();
        Land(a);
        a.wait = 1.6f;
        a.Mood.Shouts(1.5f);
        a.act = a.Hand.Knocked ? "Knocked" : "Scared";
        a.actOnce = true;
        if (a.Hand.Knocked)
        {
            a.Hand.Steady();
            a.wait = 2;
            Dizzy(a);
        }
    }

    /// <summary>Puts the cat down inside its room: on the floor, upright on its heading, off any furniture.</summary>
    public void Land(Agent a)
    {
        if (a.go is not { } go || FlightRoom(a) is not { } m) return;
        RoomBounds(m, out var lo, out var hi);
        var p = go.Position;
        go.Position = new Vector3(Math.Clamp(p.X, lo.X, hi.X), lo.Y, Math.Clamp(p.Z, lo.Z, hi.Z));
        go.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw(go));
        OffFurniture(a, m);
    }

    /// <summary>Stars circle the cat's head for a while; nothing without the piece.</summary>
    public void Dizzy(Agent a)
    {
        if (a.go is null || House?.SpawnKitProp("Prop_DizzyStars", a.go, new Vector3(0, 1.05f, 0)) is not { } stars) return;
        timedProps.Add((stars, Now + DizzySeconds));
    }

    // a replaced house takes its props with it
    private void ForgetProps()
    {
        foreach (var (node, _) in timedProps) if (Node.Alive(node)) node.Destroy();
        timedProps.Clear();
    }

    // the dizzy stars go once their time is up (or with their cat)
    private void ExpireProps()
    {
        float now = Now;
        for (int i = timedProps.Count - 1; i >= 0; i--)
        {
            var (node, until) = timedProps[i];
            if (Node.Alive(node) && now < until) continue;
            if (Node.Alive(node)) node.Destroy();
            timedProps.RemoveAt(i);
        }
    }

    // ------------------------------------------------------------------ doors

    /// <summary>
    /// A walking cat crossing a door it swings open now knocks over, by chance, the cats standing just beyond it on
    /// the swing side; a door already swinging knocks nobody.
    /// </summary>
    public void CheckDoor(Agent a, Vector3 from, Vector3 to)
    {
        if (MathF.Abs(to.Y - from.Y) > 0.3f || MathF.Abs(to.X - from.X) < 0.05f || House is not { } house) return;
        var (found, door, swing, opened) = house.PassDoor(from, to);
        if (!found || !opened) return;
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            if (o == a || !Knockable(o)) continue;
            var p = o.go!.Position;
            float along = (p.X - door.X) * swing;
            if (MathF.Abs(p.Y - (door.Y + 0.5f)) > 0.8f || MathF.Abs(p.Z - door.Z) > 0.75f || along < 0.05f || along > 1) continue;
            if (Rand.Range(0f, 1f) <= KnockChance) Knock(o, swing);
        }
    }

    // standing about freely: not in the hand, the air, a set piece, a cabin, a trip, a fight or a street trip
    private static bool Knockable(Agent o) =>
        o.go is { IsDestroyed: false, ActiveInHierarchy: true } && !o.Hand.Busy && !o.Gaze.Staged && !o.Riding
        && o.Rides.Planned == 0 && o.Walk.To is null && o.Scuffle.Fight is null && o.Outing.Stage == 0 && !o.Outing.Outdoors;

    /// <summary>Knocks the cat over in the direction along x: it stops whatever it did and tumbles away.</summary>
    public void Knock(Agent a, float direction)
    {
        LeaveLift(a);
        EndAct(a);
        a.working = false;
        ClearPath(a);
        a.Errand.Interrupted();
        a.Hand.Throw(new Vector3(direction * 3.2f, 2.4f, Rand.Range(-0.6f, 0.6f)), knock: true);
    }
}
