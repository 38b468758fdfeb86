using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class ToolsScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunTools();

    /// <summary>The professions in the order the tools scene shows them.</summary>
    public static readonly Profession[] ToolsOrder =
        [Profession.Cook, Profession.Builder, Profession.Cleaner, Profession.Worker, Profession.Explorer];

    /// <summary>
    /// The tools scene: for each profession one cat at work, shown alone, given and equipped with the tool of
    /// every level from 1 to 5, looking at the camera; stills at levels 1 and 5 and back at work.
    /// </summary>
    public IEnumerator RunTools()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var S = Game.State;
        var R = Game.Rules;
        var ix = Game.Interaction;
        var rig = Game.Rig;
        var crowd = Game.Crowd as CatCrowd;
        SampleHouseSetUp(payForCats: true);

        S.friends.Clear();
        foreach (var c in S.cats)
        {
            c.tired = false;
            c.stressed = false;
            c.restUntil = 0;
        }
        capturing = true;
        ix.FocusHouse();
        rig.SnapNow();
        yield return Frames(40);

        foreach (var p in ToolsOrder)
        {
            string name = p.ToString().ToLowerInvariant();
            int n = (int)p + 1;
            if (ToolCat(R, S, p, c => crowd?.Get(c.id) is { look: not null }) is not { id: { } id } cat
                || crowd?.Get(id) is not { go: { } go } agent)
            {
                Log("no 3D " + p + " cat");
                continue;
            }
            Driver.Solo = id;
            ix.ClearSelection();
            rig.FocusCat(go);
            rig.pitch = 12;
            // far enough that the cat stands whole, its tail and its tool in frame
            rig.distance = 4.4f;
            rig.yaw = 0;
            for (int level = 1; level <= 5; level++)
            {
                string key = Bag.ToolKey(p, level);
                Bag.Add(S, key, 1);
                cat.stressed = false;
                Game.Hud.Toast(b.EquipTool(id, key).message);
                Driver.LookAtCamera(id, level == 1 ? 3.2f : 1.6f);
                yield return Frames(level == 1 ? 80 : 45);
                if (level is 1 or 5)
                {
                    var whole = StillSubject.Cat(id, minHeight: MinHeight);
                    // the look at the camera may swing the tool below the frame for a moment
                    yield return UntilSeen(whole, 30);
                    yield return Still(string.Format(CultureInfo.InvariantCulture, "t{0}{1}-{2}-nivel-{1}", n, level, name), whole);
                }
            }
            yield return Frames(70);
            yield return Still(string.Format(CultureInfo.InvariantCulture, "t{0}6-{1}-trabajando", n, name),
                StillSubject.CatDoing(id, "at work", a => a.working || RoutinesScene.Sweeping(a), MinHeight));
            Log(string.Format(CultureInfo.InvariantCulture, "{0}: {1}, tool shown {2}, level {3}",
                p, id, agent.look?.HasTool == true ? "True" : "False", cat.tools[(int)p]));
        }

        if (crowd is not null) Driver.Solo = null;
        rig.follow = null;
        ix.FocusHouse();
        yield return Frames(30);
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), dumpState: false);
    }

    /// <summary>The first cat at work at a station of the profession, at home, not pregnant, with a model.</summary>
    public static CatInstance? ToolCat(RulesData R, GameState S, Profession p, Func<CatInstance, bool> modelled) =>
        S.cats.FirstOrDefault(c => c.stationId is not null && c.expedition is null && c.pregnancy is null
                                   && RoutinesScene.Job(R, S, c) == p && modelled(c));
}
