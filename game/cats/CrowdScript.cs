using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Steering single cats by id: set pieces stage and pose them, chats make two cats face each other, the quick menu
// makes one purr, a drop sends one to a care item, the hand holds one, and the demo runner forces routines. Every
// operation does nothing (or answers the neutral value) for a cat without an agent.
public sealed partial class CatCrowd
{
    // ------------------------------------------------------------------ staging

    public void Stage(string? catId, Vector3 at)
    {
        if (Get(catId) is not { } a) return;
        a.working = false;
        a.staged = true;
        LeaveLift(a);
        EndAct(a);
        a.nap = false; a.sweep = false; a.potty = null; a.snack = null; a.hungry = null; a.accident = null;
        ClearPath(a);
        a.Walk.DropTrip();
        a.wait = 0;
        a.scareIn = -1;
        if (a.go is not null) a.go.Position = at;
    }

    public void Pose(string? catId, Vector3 at, Quaternion rotation)
    {
        if (Get(catId) is not { staged: true, go: { } go }) return;
        go.Position = at;
        go.Rotation = rotation;
    }

    public void Bob(string? catId, Vector3 at, float lean)
    {
        if (Get(catId) is not { staged: true, go: { } go }) return;
        go.Position = at;
        go.Rotation = Quaternion.CreateFromYawPitchRoll(Yaw(go), 0, lean * MathF.PI / 180);
    }

    public void Unstage(string? catId, string? roomId)
    {
        if (Get(catId) is not { } a) return;
        a.staged = false;
        a.room = roomId;
        a.stays = 1;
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
        a.staged = false;
        a.stays = 3;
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
        if (Get(catId) is not { staged: false } a) return;
        ClearPath(a);
        a.Walk.DropTrip();
        a.working = false;
        a.wait = seconds;
    }

    public void Stare(string? catId, float seconds)
    {
        if (Get(catId) is not { staged: false, Hand.Busy: false } a) return;
        Pause(catId, seconds);
        a.gaze = seconds;
        a.gazeCamera = true;
    }

    public void StopStaring(string? catId)
    {
        if (Get(catId) is not { } a) return;
        a.gaze = 0;
        a.wait = 0.3f;
    }

    public void Chat(string? first, string? second, float seconds)
    {
        if (Get(first) is not { } a || Get(second) is not { } b) return;
        Pause(first, seconds);
        Pause(second, seconds);
        a.gaze = b.gaze = seconds;
        a.gazeCamera = b.gazeCamera = false;
        a.gazeAt = b.go?.Position ?? default;
        b.gazeAt = a.go?.Position ?? default;
    }

    /// <summary>The cat turns to the camera, looks happy and shows the petted bubble for 2 s.</summary>
    public void Purr(string? catId)
    {
        if (Get(catId) is { } a) a.purr = 2;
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
            case NeedKind.Energy: a.wantBed = itemId; a.demoNap = true; break;
            case NeedKind.Toilet: a.demoPottyBox = itemId; a.demoPotty = true; break;
            case NeedKind.Hygiene or NeedKind.Fun: a.demoCare = itemId; break;
        }
    }

    // ------------------------------------------------------------------ demo hooks

    public void DemoPotty(string? catId, string? boxId)
    {
        if (Get(catId) is not { } a) return;
        EndAct(a);
        Teleport(a);
        a.demoPotty = true;
        a.demoPottyBox = boxId;
        a.wait = 0;
    }

    public void DemoNap(string? catId)
    {
        if (Get(catId) is not { } a) return;
        EndAct(a);
        Teleport(a);
        a.demoNap = true;
        a.wait = 0;
    }

    public void DemoScareAll() => ScareAll();

    public bool DemoTravel(string? catId, string? roomId)
    {
        if (Get(catId) is not { } a || PlotLogic.Module(S, roomId) is null) return false;
        EndAct(a);
        a.working = false;
        a.wait = 0;
        return Travel(a, roomId);
    }

    public void DemoPlace(string? catId, string? roomId, Vector3 at, float seconds)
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

    public void DemoMealBreak(string? catId, string kind)
    {
        if (Get(catId) is not { } a) return;
        a.hungry = kind;
        a.working = false;
        ClearPath(a);
        a.demoMeal = true;
        a.wait = 0;
    }

    public void DemoLookAtCamera(string? catId, float seconds)
    {
        if (Get(catId) is not { } a) return;
        a.working = false;
        ClearPath(a);
        a.gaze = seconds;
        a.gazeCamera = true;
        a.wait = 0.2f;
    }

    public void DemoCare(string? catId, string? itemId)
    {
        if (Get(catId) is not { } a) return;
        EndAct(a);
        a.demoCare = itemId;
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
        string? sel = Game.Interaction?.SelectedCatId;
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
