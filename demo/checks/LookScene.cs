using Tobrisca.Engine;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class LookScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunLook();

    /// <summary>
    /// The scene look at dusk: the whole house, a frame-rate sample, one big room, the street from low and far, the
    /// house in a power cut and the room's trims close up with their renderer count.
    /// </summary>
    /// <summary>The drawn piece of the room's trim nearest the camera's aim; the room when it has none.</summary>
    private StillSubject TrimOf(ModuleInstance? room)
    {
        Node? best = null;
        float bestD = float.MaxValue;
        if (room?.id is { } id && Game.House.Layout.ModuleRoots.TryGetValue(id, out var root))
            foreach (var g in root.Children.Where(c => c.Name == "Molduras"))
                foreach (var r in g.GetComponentsBelow<MeshRenderer>(false))
                {
                    if (r.Mesh is not { Positions.Length: > 0 } m) continue;
                    var (lo, hi) = m.Bounds();
                    float d = Vector3.Distance(Vector3.Transform((lo + hi) / 2, r.Node.WorldMatrix), Game.Rig.target);
                    if (d < bestD) (best, bestD) = (r.Node, d);
                }
        // the trim runs round the room in one piece: the close-up is of the wainscot on the back wall, a metre and a
        // half either side of the aim
        var t = Game.Rig.target;
        var span = new Box3(new Vector3(t.X - 1.5f, t.Y - 0.8f, t.Z - 0.5f), new Vector3(t.X + 1.5f, t.Y + 0.9f, 1000));
        return best is null ? StillSubject.Room(room?.id) : StillSubject.Stretch(best, span, "the trim by the aim");
    }

    public IEnumerator RunLook()
    {
        var S = Game.State;
        var house = Game.House;
        Driver.Hour = FpsScene.FpsHour;
        yield return SampleHouseOpening();

        capturing = true;
        Log(Game.Look.Classic ? "look: classic" : "look: warm");
        HouseShot();
        yield return Frames(30);
        yield return Still("l1-casa", StillSubject.Room(Navigation.Lobby(S)?.id));

        double fps = 0;
        yield return PlainSample(r => fps = r);
        Log("fps: " + fps.ToString("0.0", CultureInfo.InvariantCulture) + " with " + S.cats.Count.ToString(CultureInfo.InvariantCulture) + " cats");

        var room = BigRoom(S);
        RoomShot(room);
        yield return Frames(30);
        yield return Still("l2-sala", StillSubject.Room(room?.id));

        StreetShot();
        yield return Frames(20);
        yield return Still("l3-calle", StillSubject.Built(house.EnvOrderBoard, "the street's order board"));

        Game.Interaction.FocusHouse();
        Game.Rig.SnapNow();
        S.powerCut = true;
        try
        {
            yield return Frames(20);
            yield return Still("l4-noche-apagon", StillSubject.Room(Navigation.Lobby(S)?.id));
        }
        finally { S.powerCut = false; }
        yield return Frames(10);

        // the trims close up: the back wall's foot of the big room, from low and near
        RoomShot(room, pitch: 6);
        if (room is not null)
        {
            var o = house.FloorOrigin(room);
            float w = room.width * (Game.Rules.plot?.cellWidth ?? 8), d = Game.Rules.plot?.cellDepth ?? 6;
            Game.Interaction.ClearSelection();
            var rig = Game.Rig;
            rig.follow = null;
            rig.target = o + new Vector3(w * 0.3f, 0.6f, d * 0.85f);
            rig.distance = 4.5f;
            rig.pitch = 8;
            rig.yaw = 0;
            rig.SnapNow();
        }
        yield return Frames(30);
        Log("trim renderers: " + house.TrimRendererCount.ToString(CultureInfo.InvariantCulture));
        yield return Still("l5-molduras", TrimOf(room));
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), dumpState: false);
    }

    /// <summary>
    /// The big room the look scenes film: of the "long" and "large" rooms the lowest (the earliest on a tie), else
    /// the first room; null in a house without rooms.
    /// </summary>
    public static ModuleInstance? BigRoom(GameState s)
    {
        ModuleInstance? best = null;
        foreach (var m in s.modules)
            if (m.def is "long" or "large" && (best is null || m.level < best.level)) best = m;
        return best ?? s.modules.FirstOrDefault();
    }
}
