using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class GuidesScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunGuides();

    /// <summary>The guide topics the guides scene shows, each at one page, in order.</summary>
    public static readonly IReadOnlyList<(string Topic, int Page)> GuideTakes =
        [("market", 0), ("bars", 2), ("friends", 2), ("breakdowns", 1), ("stations", 0)];

    /// <summary>
    /// Where the review scenes park the simulated pointer when none is wanted: the window's own pointer rests
    /// wherever the display put it and would light a button or show a tooltip.
    /// </summary>
    public static readonly System.Numerics.Vector2 OffCanvas = new(-400, -400);

    /// <summary>Seconds the guide stays after its last letter, up to the silent still.</summary>
    public const float GuideAfterSeconds = 1.2f;

    /// <summary>
    /// The guides scene: for each topic the situation it explains, the guide on its page, a still in mid-speech
    /// ("-hablando") and one once the whole text stands; the house keeps running.
    /// </summary>
    public IEnumerator RunGuides()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var R = Game.Rules;
        var S = Game.State;
        var hud = Game.Hud;
        var ix = Game.Interaction;
        SampleHouseSetUp();
        b.DebugSetFreeBuild(false);
        yield return null;
        yield return null;
        yield return null;
        capturing = true;
        Driver.Mouse(OffCanvas);
        ix.FocusHouse();
        Game.Rig.SnapNow();
        yield return Frames(30);

        var room = PlainRoom();
        var crowd = Game.Crowd as CatCrowd;
        var cat = room is null ? null : S.cats.FirstOrDefault(c => c.moduleId == room.id && crowd?.Get(c.id)?.look is not null);
        cat ??= S.cats.FirstOrDefault(c => c.moduleId is not null);
        var station = room?.items.FirstOrDefault(i => R.Item(i.def)?.profession is not null);

        for (int n = 0; n < GuideTakes.Count; n++)
        {
            var (topic, page) = GuideTakes[n];
            hud.Close();
            S.breakdowns.Clear();
            ix.ClearSelection();
            ix.SelectModule(room?.id);
            switch (topic)
            {
                case "market": Driver.Market(0, null, 1, 0); break;
                case "bars": if (cat is not null) ix.SelectCat(cat.id); break;
                case "breakdowns": Breakdowns.Break(S, room, "pipe", null); break;
                case "stations": if (station is not null) ix.SelectStation(station.id); break;
            }
            Driver.Guide(topic, page);
            var (count, middle) = GuideFrames(Driver.GuideDuration());
            yield return GuideTake(string.Format(CultureInfo.InvariantCulture, "g{0}-{1}", n + 1, topic), count, middle);
            hud.Close();
            S.breakdowns.Clear();
        }

        Driver.Guide("", 0);
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), false);
    }

    /// <summary>
    /// How long a guide page is filmed for a speech of that many seconds at 30 frames a second, and the frame of
    /// the talking still: half-way through the speech; the silent one is the last, 1.2 s after the last letter.
    /// </summary>
    public static (int Count, int Middle) GuideFrames(float seconds)
    {
        // a whole number of frames must not gain one from the float's last bit (no speech: exactly 36 frames)
        const double slack = 1e-4;
        double d = seconds;
        int count = (int)Math.Ceiling((d + GuideAfterSeconds) * 30 - slack);
        int middle = (int)Math.Ceiling(d * 0.5 * 30 - slack);
        return (count, Math.Max(0, middle));
    }

    /// <summary>Count captured frames; the talking still records frame middle and the silent one the last.</summary>
    public IEnumerator GuideTake(string name, int count, int middle)
    {
        for (int i = 0; i < count; i++)
        {
            if (i == middle) StillBeside(name + "-hablando");
            if (i == count - 1) StillBeside(name);
            yield return Capture();
        }
    }
}
