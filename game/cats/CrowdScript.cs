using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Steering single cats by id: set pieces stage and pose them, chats make two cats face each other, the quick menu
// makes one purr, a drop sends one to a care item, the hand holds one, and the demo runner forces routines. Every
// operation does nothing (or answers the neutral value) for a cat without an agent.
public sealed partial class CatCrowd
{
    /// <summary>What the player's drop or the demo runner asked of an agent, kept until its next plan takes it up.</summary>
    public sealed class AgentAsked
    {
        private string? care, pottyBox, bed;
        private bool potty, nap, meal;

        /// <summary>The bath or toy to use next.</summary>
        public string? Care => care;
        /// <summary>The box to sit on next, when a box was named.</summary>
        public string? PottyBox => pottyBox;
        /// <summary>The bed to nap on next, when a bed was named.</summary>
        public string? Bed => bed;
        public bool Potty => potty;
        public bool Nap => nap;
        /// <summary>The meal break may use a feeder of any room.</summary>
        public bool Meal => meal;

        public void NapOn(string? bedId)
        {
            bed = bedId;
            nap = true;
        }

        public void NapAnywhere() => nap = true;

        public void PottyOn(string? boxId)
        {
            pottyBox = boxId;
            potty = true;
        }

        public void CareAt(string? itemId) => care = itemId;
        public void MealAnywhere() => meal = true;

        public string? TakeCare()
        {
            var id = care;
            care = null;
            return id;
        }

        public void MealTaken() => meal = false;

        /// <summary>A plan took up the nap and the box asked for.</summary>
        public void Planned()
        {
            potty = false;
            nap = false;
            pottyBox = null;
            bed = null;
        }
    }

    /// <summary>
    /// Where an agent looks when it is not walking: posed in a set piece, staring at the camera or another cat, purring.
    /// </summary>
    public sealed class AgentGaze
    {
        private bool staged, camera;
        private float seconds, purr;
        private Vector3 at;

        /// <summary>Posed by a set piece: nothing of its own moves it.</summary>
        public bool Staged => staged;
        /// <summary>Seconds left of the stare.</summary>
        public float Seconds => seconds;
        /// <summary>The stare is at the camera, else at the point.</summary>
        public bool Camera => camera;
        public Vector3 At => at;
        /// <summary>Seconds left of the purr at the camera.</summary>
        public float Purr => purr;

        public void Stage(bool on) => staged = on;

        public void Stare(float forSeconds)
        {
            seconds = forSeconds;
            camera = true;
        }

        public void LookAt(Vector3 point, float forSeconds)
        {
            seconds = forSeconds;
            camera = false;
            at = point;
        }

        public void StopStaring() => seconds = 0;
        public void Purring(float forSeconds) => purr = forSeconds;

        public void Tick(float dt)
        {
            if (purr > 0) purr -= dt;
            if (seconds > 0) seconds -= dt;
        }
    }

    // ------------------------------------------------------------------ staging

    public void Stage(string? catId, Vector3 at)
    {
        if (Get(catId) is not { } a) return;
        a.working = false;
        a.Gaze.Stage(true);
        LeaveLift(a);
        EndAct(a);
        a.Errand.Interrupted();
        a.Errand.ToSnack(null);
        a.Errand.Hunger(null);
        a.Errand.ToAccident(null);
        ClearPath(a);
        a.Walk.DropTrip();
        a.wait = 0;
        a.Mood.NoScare();
        if (a.go is not null) a.go.Position = at;
    }

    public void Pose(string? catId, Vector3 at, Quaternion rotation)
    {
        if (Get(catId) is not { Gaze.Staged: true, go: { } go }) return;
        go.Position = at;
        go.Rotation = rotation;
    }

    public void Bob(string? catId, Vector3 at, float lean)
    {
        if (Get(catId) is not { Gaze.Staged: true, go: { } go }) return;
        go.Position = at;
        go.Rotation = Quaternion.CreateFromYawPitchRoll(Yaw(go), 0, lean * MathF.PI / 180);
    }

    public void Unstage(string? catId, string? roomId)
    {
        if (Get(catId) is not { } a) return;
        a.Gaze.Stage(false);
        a.room = roomId;
        a.Plan.Stay(1);
        a.wait = 0.8f;
        if (a.go is not null) a.go.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw(a.go));
    }

    private static float Yaw(Node go)
    {
        var f = go.Forward;
        return MathF.Atan2(f.X, f.Z);
    }

    /// <summary>Marks a cat as unborn: it stays hidden until revealed (it may have no agent yet).</summary>
    public void Await(string? catId)
    {
        if (catId is not null) unborn.Add(catId);
    }

    public void Reveal(string? catId, Vector3 at, float wait)
    {
        if (catId is null) return;
        unborn.Remove(catId);
        if (Get(catId) is not { } a) return;
        ClearPath(a);
        a.Walk.DropTrip();
        a.wait = wait;
        if (a.go is not null) a.go.Position = at;
    }

    public bool VisitRoom(string? catId, string? roomId)
    {
        if (Get(catId) is not { } a || PlotLogic.Module(S, roomId) is null || a.Hand.Held) return false;
        a.Gaze.Stage(false);
        a.Plan.Stay(3);
        return Travel(a, roomId);
    }

    public bool Arrived(string? catId) => Get(catId) is not { } a || (a.Walk.To is null && a.Walk.Path.Count == 0);

    /// <summary>An unborn cat, or during an attack every cat but the hidden ones still waiting to be fed.</summary>
    public bool HiddenNow(Agent a)
    {
        if (a.id is not null && unborn.Contains(a.id)) return true;
        if (S.attack is not { } attack) return false;
        return !(attack.hidden.Contains(a.id!) && !attack.fedIds.Contains(a.id!));
    }

    // ------------------------------------------------------------------ gaze and pauses

    public void Pause(string? catId, float seconds)
    {
        if (Get(catId) is not { Gaze.Staged: false } a) return;
        ClearPath(a);
        a.Walk.DropTrip();
        a.working = false;
        a.wait = seconds;
    }

    public void Stare(string? catId, float seconds)
    {
        if (Get(catId) is not { Gaze.Staged: false, Hand.Busy: false } a) return;
        // a stare ends what the cat was doing, so a set piece may play its own clip (a meal would take over a birth)
        EndAct(a);
        LookAct(a, null, false);
        Pause(catId, seconds);
        a.Gaze.Stare(seconds);
    }

    public void StopStaring(string? catId)
    {
        if (Get(catId) is not { } a) return;
        a.Gaze.StopStaring();
        a.wait = 0.3f;
    }

    public void Chat(string? first, string? second, float seconds)
    {
        if (Get(first) is not { } a || Get(second) is not { } b) return;
        Pause(first, seconds);
        Pause(second, seconds);
        var aAt = a.go?.Position ?? default;
        a.Gaze.LookAt(b.go?.Position ?? default, seconds);
        b.Gaze.LookAt(aAt, seconds);
    }

    /// <summary>The cat turns to the camera, looks happy and shows the petted bubble for 2 s.</summary>
    public void Purr(string? catId)
    {
        if (Get(catId) is not { } a) return;
        a.Gaze.Purring(2);
        // the bubble (and with it the purr the voices play) shows now, not at the next talk pass
        if (!a.Gaze.Staged) a.Mood.Says("petted");
    }

    // ------------------------------------------------------------------ queries

    public Vector3 Position(string? catId) => Get(catId)?.go?.Position ?? Vector3.Zero;
    public Vector3 Facing(string? catId) => Get(catId)?.go?.Forward ?? new Vector3(0, 0, -1);
    public string? RoomOf(string? catId) => Get(catId)?.room;

    // ------------------------------------------------------------------ a drop on a care item

    /// <summary>The cat leaves what it does for the item: a nap on a bed, the box, a bath or a toy.</summary>
    public void SendTo(string catId, string itemId)
    {
        PlotLogic.FindItemModule(S, itemId, out var item);
        if (item is null || R.ItemOf(item) is not { need: { } need } || Get(catId) is not { } a) return;
        EndAct(a);
        a.working = false;
        ClearPath(a);
        a.wait = 0.2f;
        switch (need)
        {
            case NeedKind.Energy: a.Asked.NapOn(itemId); break;
            case NeedKind.Toilet: a.Asked.PottyOn(itemId); break;
            case NeedKind.Hygiene or NeedKind.Fun: a.Asked.CareAt(itemId); break;
        }
    }

    // ------------------------------------------------------------------ demo hooks

    internal void DemoPotty(string? catId, string? boxId)
    {
        if (Get(catId) is not { } a) return;
        EndAct(a);
        Teleport(a);
        a.Asked.PottyOn(boxId);
        a.wait = 0;
    }

    internal void DemoNap(string? catId)
    {
        if (Get(catId) is not { } a) return;
        EndAct(a);
        Teleport(a);
        a.Asked.NapAnywhere();
        a.wait = 0;
    }

    internal void DemoScareAll() => ScareAll();

    internal bool DemoTravel(string? catId, string? roomId)
    {
        if (Get(catId) is not { } a || PlotLogic.Module(S, roomId) is null) return false;
        EndAct(a);
        a.working = false;
        a.wait = 0;
        return Travel(a, roomId);
    }

    internal void DemoPlace(string? catId, string? roomId, Vector3 at, float seconds)
    {
        if (Get(catId) is not { } a) return;
        LeaveLift(a);
        EndAct(a);
        a.working = false;
        a.Walk.DropTrip();
        ClearPath(a);
        a.room = roomId;
        if (a.go is not null) a.go.Position = at;
        a.wait = seconds;
    }

    internal void DemoMealBreak(string? catId, string kind)
    {
        if (Get(catId) is not { } a) return;
        a.Errand.Hunger(kind);
        a.working = false;
        ClearPath(a);
        a.Asked.MealAnywhere();
        a.wait = 0;
    }

    internal void DemoLookAtCamera(string? catId, float seconds)
    {
        if (Get(catId) is not { } a) return;
        a.working = false;
        ClearPath(a);
        a.Gaze.Stare(seconds);
        a.wait = 0.2f;
    }

    internal void DemoCare(string? catId, string? itemId)
    {
        if (Get(catId) is not { } a) return;
        EndAct(a);
        a.Asked.CareAt(itemId);
        a.working = false;
        ClearPath(a);
        a.wait = 0;
    }

    // ------------------------------------------------------------------ hiding near the camera

    /// <summary>Hides every cat too close in front of the camera, and while a cat is selected, those in front of it.</summary>
    public void HideNearCamera()
    {
        if (Scene.MainCamera is not { } cam) return;
        var eye = cam.Node.Position;
        var fwd = cam.Node.Forward;
        float threshold = NearHide;
        string? sel = Game.Selection?.SelectedCatId;
        if (Get(sel) is { go: { } sg })
        {
            float d = Vector3.Dot(sg.Position - eye, fwd);
            if (d < 8) threshold = MathF.Max(NearHide, d - 1.2f);
        }
        for (int i = 0; i < order.Count; i++)
        {
            var a = order[i];
            bool active = a.go is { IsDestroyed: false, ActiveInHierarchy: true };
            if (!active || a.id == sel)
            {
                if (a.hidden.Count > 0) Unhide(a);
                continue;
            }
            bool should = Vector3.Dot(a.go!.Position - eye, fwd) < threshold;
            if (should && a.hidden.Count == 0)
            {
                // only renderers that are on now, so those already off stay off when the cat is shown again
                foreach (var r in a.go.GetComponentsBelow<MeshRenderer>(includeInactive: false))
                    if (r.Enabled) { r.Enabled = false; a.hidden.Add(r); }
            }
            else if (!should && a.hidden.Count > 0) Unhide(a);
        }
    }

    /// <summary>Shows a hidden cat again: exactly the renderers hiding switched off.</summary>
    public static void Unhide(Agent a)
    {
        foreach (var r in a.hidden) if (!r.IsDestroyed) r.Enabled = true;
        a.hidden.Clear();
    }
}
