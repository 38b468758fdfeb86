using System.Collections;
using System.Globalization;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class RedesignScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunRedesign();

    /// <summary>The names the redesign scene gives the friends it makes up, in order.</summary>
    public static readonly IReadOnlyList<string> RedesignFriendNames = ["Miga", "Canela", "Nube", "Bigotes"];

    /// <summary>
    /// The redesign review, paused: the menu dock folded and open, the build mode, the decor tray on its three
    /// surfaces, the friends window with four friends and their news, a cat in gloves with the pointer on its
    /// petting action, and the house after a dirt sabotage.
    /// </summary>
    public IEnumerator RunRedesign()
    {
        yield return null;
        yield return null;
        var b = Game.Backend;
        var R = Game.Rules;
        var S = Game.State;
        var hud = Game.Hud;
        var ix = Game.Interaction;
        var rig = Game.Rig;
        SampleHouseSetUp();
        b.DebugAddMaterials(20);
        b.DebugSetFreeBuild(false);
        yield return Frames(4);

        Game.Clock.paused = true;
        capturing = true;
        Driver.ClearToasts();
        Driver.CloseScreen();
        Driver.Guide("", 0);
        Driver.Mouse(GuidesScene.OffCanvas);
        ix.ClearSelection();
        ix.SetMode(Mode.Play);
        ix.FocusHouse();
        rig.SnapNow();
        hud.DemoDock(false);
        yield return Frames(24);
        yield return Still("r1-menu-cerrado");

        hud.DemoDock(true);
        yield return Frames(24);
        yield return Still("r2-menu-abierto");

        hud.DemoDock(false);
        ix.SetMode(Mode.Build);
        if (R.modules.FirstOrDefault(d => d.buyable && string.IsNullOrEmpty(d.connector)) is { } def) ix.ChooseRoom(def.id);
        yield return Frames(2);
        rig.SnapNow();
        yield return Frames(24);
        yield return Still("r3-construir");

        var room = PlainRoom();
        ix.SelectModule(room?.id);
        if (room is not null) ix.FocusRoom();
        rig.SnapNow();
        ix.SetMode(Mode.Decor);
        Driver.DecorCategory("Decor", "sala");
        ix.ChooseItem("cozy_three_seat_sofa");
        yield return Frames(2);
        rig.SnapNow();
        yield return Frames(24);
        yield return Still("r4-decorar-muebles");

        Driver.DecorSurface(1);
        yield return Frames(24);
        yield return Still("r5-decorar-paredes");

        Driver.DecorSurface(2);
        yield return Frames(24);
        yield return Still("r6-decorar-suelos");

        ix.SetMode(Mode.Play);
        ix.ClearSelection();
        ix.FocusHouse();
        rig.SnapNow();
        AddRedesignFriends(S);
        AddRedesignNews(S);
        hud.Toggle(HudWindow.Friends);
        yield return Frames(24);
        yield return Still("r7-amigos");

        hud.Close();
        if (GlovesCat(R, S) is { } cat)
        {
            var gloves = Bag.ToolKey(Profession.Worker, 2);
            Bag.Add(S, gloves, 1);
            var r = b.EquipTool(cat.id!, gloves);
            Log("gloves: " + r.message + " · cat: " + Collection.DisplayName(R, cat));
            ix.SelectCat(cat.id);
            ix.FocusCat();
            rig.SnapNow();
        }
        yield return Frames(24);

        Driver.Mouse(Driver.Anchor("cat.action.pet") ?? GuidesScene.OffCanvas);
        yield return Frames(4);
        yield return Still("r8-gato");

        Driver.Mouse(GuidesScene.OffCanvas);
        ix.ClearSelection();
        ix.FocusHouse();
        rig.SnapNow();
        var attack = b.DebugAttackMe("dirt");
        Log("sabotage: " + attack.message);
        if (S.attack is { } a) a.by = "Kira";
        yield return Frames(24);
        yield return Still("r9-sabotaje");

        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), false);
    }

    /// <summary>
    /// Fills the friends up to four with made-up ones (the n-th named from the list, level n + 3, the fourth just
    /// joined); friends already there keep their place and data, but the fourth of them is made a new, present one.
    /// </summary>
    public static void AddRedesignFriends(GameState s)
    {
        while (s.friends.Count < 4)
        {
            int n = s.friends.Count;
            s.friends.Add(new FriendState
            {
                id = "rediseno-" + n.ToString(CultureInfo.InvariantCulture),
                name = RedesignFriendNames[n],
                level = n + 3,
                joinedDaysAgo = n == 3 ? 0 : 12,
                awaySince = -1,
            });
        }
        s.friends[3].joinedDaysAgo = 0;
        s.friends[3].awaySince = -1;
    }

    /// <summary>Six news lines about the first four friends, only into an empty news log.</summary>
    public static void AddRedesignNews(GameState s)
    {
        if (s.socialLog.Count > 0 || s.friends.Count < 4) return;
        string F(int i) => s.friends[i].name ?? "";
        s.socialLog.AddRange(
        [
            F(0) + " visitó tu casa",
            F(1) + " te regaló 43 cookies (lo trajo la mafia)",
            F(2) + " compró tus 4 Tablón: +20 cookies",
            F(3) + " le dio me gusta a tu casa",
            F(0) + " te ayudó con 5 Tablón (lo trajo la mafia)",
            F(2) + " visitó tu casa",
        ]);
    }

    /// <summary>
    /// The cat that gets the gloves: of the working cats in a room whose kind is in the catalogue, the longest
    /// display name (the earlier on a tie); else the first cat in a room; none without one.
    /// </summary>
    public static CatInstance? GlovesCat(RulesData r, GameState s)
    {
        CatInstance? best = null;
        int longest = -1;
        foreach (var c in s.cats)
        {
            if (c.moduleId is null || c.stationId is null || r.Cat(c.def) is null) continue;
            int n = Collection.DisplayName(r, c).Length;
            if (n > longest) { best = c; longest = n; }
        }
        return best ?? s.cats.FirstOrDefault(c => c.moduleId is not null);
    }
}
