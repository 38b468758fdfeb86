using System.Collections;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The openings and camera shots the check scenes share: the sample house opened, the house, a room or the street
// framed at once, a plain frame-rate sample, and the clean start of the review scenes.
public abstract partial class DemoScene
{
    /// <summary>The pitch and the pull-back of the street shots: low, and a third further than the house framing.</summary>
    public const float StreetPitch = 4f, StreetPullBack = 1.35f;

    /// <summary>Plain frames a frame-rate sample of the look scenes measures.</summary>
    public const int LookSampleFrames = 120;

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

    /// <summary>The room selected and framed, at its own pitch or the one given, the camera there at once.</summary>
    protected void RoomShot(ModuleInstance? room, float? pitch = null)
    {
        if (room is null) return;
        Game.Interaction.SelectModule(room.id);
        Game.Interaction.FocusRoom();
        if (pitch is { } p) Game.Rig.pitch = p;
        Game.Rig.SnapNow();
    }

    /// <summary>The house with its street, from low and further back, the camera there at once.</summary>
    protected void StreetShot()
    {
        HouseShot();
        var rig = Game.Rig;
        rig.pitch = StreetPitch;
        rig.distance *= StreetPullBack;
        // aimed low, at the ground floor's height, so the street in front fills the lower frame and not the sky
        rig.target = new Vector3(rig.target.X, MathF.Min(rig.target.Y, StreetAimHeight), rig.target.Z);
        rig.SnapNow();
    }

    /// <summary>The height the street shots aim at: a little above the ground floor.</summary>
    public const float StreetAimHeight = 3f;

    /// <summary>Frames per second over plain frames (no capture), measured in real time; at least a millisecond.</summary>
    protected IEnumerator PlainSample(Action<double> rate)
    {
        using var drawn = Game.Host?.KeepDrawing();
        double start = Time.RealtimeSinceStartup;
        for (int i = 0; i < LookSampleFrames; i++) yield return null;
        rate(LookSampleFrames / Math.Max(0.001, Time.RealtimeSinceStartup - start));
    }

    /// <summary>No selection, the whole house framed, the camera there at once.</summary>
    protected void HouseShot()
    {
        Game.Interaction.ClearSelection();
        Game.Interaction.FocusHouse();
        Game.Rig.SnapNow();
    }

    /// <summary>The cats' scene objects, in the crowd's agent order (agents without one left out).</summary>
    public List<Node> CatObjects() =>
        Game.Crowd is CatCrowd crowd ? [.. crowd.Agents.Select(a => a.go).OfType<Node>().Where(Node.Alive)] : [];

    /// <summary>The first room of the house that is neither a connector nor the lobby; the sample house always has one.</summary>
    public ModuleInstance? PlainRoom() =>
        Game.State.modules.FirstOrDefault(m => !Navigation.IsConnector(Game.Rules, m) && m.def != "lobby");

    /// <summary>
    /// The clean start of the review scenes: the simulation paused, no menu, guide, simulated mouse or selection,
    /// play mode, the whole house framed at once and capturing on.
    /// </summary>
    protected void ReviewOpening()
    {
        Game.Clock.paused = true;
        var hud = Game.Hud;
        var ix = Game.Interaction;
        Driver.CloseScreen();
        Driver.Guide("", 0);
        Driver.Mouse(null);
        ix.ClearSelection();
        ix.SetMode(Mode.Play);
        ix.FocusHouse();
        capturing = true;
        Game.Rig.SnapNow();
    }
}
