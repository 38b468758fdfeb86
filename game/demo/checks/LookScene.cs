using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed partial class DemoDirector
{
    /// <summary>The pitch and the pull-back of the street shots: low, and a third further than the house framing.</summary>
    public const float StreetPitch = 4f, StreetPullBack = 1.35f;
    /// <summary>Plain frames a frame-rate sample of the look scenes measures.</summary>
    public const int LookSampleFrames = 120;

    /// <summary>
    /// The scene look at dusk: the whole house, a frame-rate sample, one big room, the street from low and far, the
    /// house in a power cut and the room's trims close up with their renderer count.
    /// </summary>
    public IEnumerator RunLook()
    {
        var S = Game.State;
        var house = Game.House;
        house.DemoHour = FpsHour;
        yield return SampleHouseOpening();

        capturing = true;
        Log(Game.Look.Classic ? "look: classic" : "look: warm");
        HouseShot();
        yield return Frames(30);
        yield return Still("l1-casa");

        double fps = 0;
        yield return PlainSample(r => fps = r);
        Log("fps: " + fps.ToString("0.0", CultureInfo.InvariantCulture) + " with " + S.cats.Count.ToString(CultureInfo.InvariantCulture) + " cats");

        var room = BigRoom(S);
        RoomShot(room);
        yield return Frames(30);
        yield return Still("l2-sala");

        StreetShot();
        yield return Frames(20);
        yield return Still("l3-calle");

        Game.Interaction.FocusHouse();
        Game.Rig.SnapNow();
        S.powerCut = true;
        try
        {
            yield return Frames(20);
            yield return Still("l4-noche-apagon");
        }
        finally { S.powerCut = false; }
        yield return Frames(10);

        RoomShot(room, pitch: 6);
        yield return Frames(30);
        Log("trim renderers: " + house.TrimRendererCount.ToString(CultureInfo.InvariantCulture));
        yield return Still("l5-molduras");
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), dumpState: false);
    }

    /// <summary>
    /// The opening of the check scenes: two plain frames, the sample house (at most <paramref name="cats"/> cats,
    /// else the runner's cap) with free build ended after it, three plain frames more.
    /// </summary>
    public IEnumerator SampleHouseOpening(int cats = -1)
    {
        yield return null;
        yield return null;
        SampleHouseSetUp(cats: cats);
        Game.Backend.DebugSetFreeBuild(false);
        for (int i = 0; i < 3; i++) yield return null;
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

    /// <summary>The room selected and framed, at its own pitch or the one given, the camera there at once.</summary>
    private void RoomShot(ModuleInstance? room, float? pitch = null)
    {
        if (room is null) return;
        Game.Interaction.SelectModule(room.id);
        Game.Interaction.FocusRoom();
        if (pitch is { } p) Game.Rig.pitch = p;
        Game.Rig.SnapNow();
    }

    /// <summary>The house with its street, from low and further back, the camera there at once.</summary>
    private void StreetShot()
    {
        HouseShot();
        var rig = Game.Rig;
        rig.pitch = StreetPitch;
        rig.distance *= StreetPullBack;
        rig.SnapNow();
    }

    /// <summary>Frames per second over plain frames (no capture), measured in real time; at least a millisecond.</summary>
    private IEnumerator PlainSample(Action<double> rate)
    {
        using var drawn = Game.Host?.KeepDrawing();
        double start = Time.RealtimeSinceStartup;
        for (int i = 0; i < LookSampleFrames; i++) yield return null;
        rate(LookSampleFrames / Math.Max(0.001, Time.RealtimeSinceStartup - start));
    }
}
