using System.Collections;
using System.Globalization;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

public sealed class LodScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunLod();

    /// <summary>
    /// The detail-level scene: two females of the sample house (the second made pregnant), each close up, with
    /// its room and from the whole house, logging at each distance which level of its body draws and how far its
    /// female and pregnant shapes are applied.
    /// </summary>
    public IEnumerator RunLod()
    {
        yield return null;
        yield return null;
        SampleHouseSetUp();
        Game.Backend.DebugSetFreeBuild(false);
        for (int i = 0; i < 10; i++) yield return null;

        capturing = true;
        var S = Game.State;
        var females = S.cats.Where(c => c.sex == Sex.Female && Game.Crowd.CatObject(c.id!) is not null).ToList();
        var first = females.FirstOrDefault();
        var second = females.Count > 1 ? females[1] : first;
        if (second is not null)
            second.pregnancy = new Pregnancy { fatherId = second.id, kittenDef = second.def, kittenSex = Sex.Female, bornAt = S.gameHours + 48 };
        var cats = CatObjects();
        var ix = Game.Interaction;
        foreach (var (tag, cat) in new[] { ("hembra", first), ("embarazada", second) })
        {
            if (cat is null) continue;
            ix.SelectCat(cat.id);
            ix.FocusCat();
            yield return Frames(80);
            yield return Still("l-" + tag + "-1-cerca");
            Keys(tag + " cerca", cat);
            ix.FocusRoom();
            yield return Frames(70);
            yield return Still("l-" + tag + "-2-sala");
            Keys(tag + " sala", cat);
            LogCatLods(cats);
            ix.ClearSelection();
            ix.FocusHouse();
            yield return Frames(70);
            yield return Still("l-" + tag + "-3-casa");
            Keys(tag + " casa", cat);
            LogCatLods(cats);
            if (tag == "hembra")
            {
                // the same view with every cat at full detail, to set beside the one before
                var groups = cats.Where(Node.Alive).SelectMany(c => c.GetComponentsBelow<LodGroup>(includeInactive: false)).ToList();
                foreach (var g in groups) g.ForcedLevel = 0;
                yield return Frames(2);
                yield return Still("l-" + tag + "-4-casa-todo-detalle");
                LogCatLods(cats);
                foreach (var g in groups) g.ForcedLevel = null;
            }
        }
        End("fin", dumpState: false);
    }

    /// <summary>For each detail-level skin of the cat: whether it drew last frame and its female and pregnant weights (−1 without the shape).</summary>
    private void Keys(string label, CatInstance cat)
    {
        if (Game.Crowd.CatObject(cat.id!) is not { } obj || !Node.Alive(obj))
        {
            Log(label + ": no cat");
            return;
        }
        string name = Game.Rules.Cat(cat.def)?.name ?? "";
        if (obj.GetComponentsBelow<LodGroup>(includeInactive: false).FirstOrDefault() is { } group && Scene.MainCamera is { } cam)
            Log(string.Format(CultureInfo.InvariantCulture, "{0} {1}: nivel {2}, alto en pantalla {3:0.000}", label, name, group.CurrentLevel, group.ScreenHeight(cam)));
        foreach (var s in obj.GetComponentsBelow<SkinnedMeshRenderer>(includeInactive: true))
        {
            if (s.Mesh is null || !s.Node.Name.Contains("_LOD", StringComparison.Ordinal)) continue;
            Log(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}: visible {3}, Femenino {4:0}, Pregnant {5:0}",
                label, name, s.Node.Name, s.DrawnLastFrame ? "True" : "False", Weight(s, "Femenino"), Weight(s, "Pregnant")));
        }
    }

    private static float Weight(SkinnedMeshRenderer s, string shape) =>
        s.GetBlendShapeIndex(shape) is var i and >= 0 ? s.GetBlendShapeWeight(i) : -1;
}
