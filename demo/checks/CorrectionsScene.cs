using System.Collections;
using System.Globalization;
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed class CorrectionsScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play() => RunCorrections();

    /// <summary>The seed of the fresh game whose first build is measured, so its figures repeat run after run.</summary>
    public const int FirstBuildSeed = 13;
    /// <summary>Seconds of dust a builder's corner must have raised before it is filmed.</summary>
    public const float DustShown = 0.68f;

    /// <summary>
    /// The corrections scene: a worker desk's cookie jar at five fills, the first build of a fresh seeded game with
    /// its builder raising dust at two corners, then, on the sample house brought back, the food bar, the decor tray,
    /// an item panel, the placement help and three tooltips under the simulated pointer.
    /// </summary>
    public IEnumerator RunCorrections()
    {
        yield return null;
        yield return null;
        var b = Game.Local;
        var R = Game.Rules;
        var S = Game.State;
        var ix = Game.Interaction;
        var hud = Game.Hud;
        var rig = Game.Rig;
        var crowd = Game.Crowd as CatCrowd;

        IEnumerator Hover(string key)
        {
            var at = Driver.Anchor(key) ?? throw new InvalidOperationException("Correcciones: falta " + key);
            Driver.Mouse(at);
            yield break;
        }

        Game.Clock.timeScale = 0;
        SampleHouseSetUp();
        b.DebugSetFreeBuild(false);
        for (int i = 0; i < 3; i++) yield return Frames(1);

        capturing = true;
        hud.DemoDock(false);
        hud.DemoFoodBar(true);
        ix.FocusHouse();
        rig.SnapNow();
        yield return Frames(30);

        // the cookie jar of a worker desk at five fills
        if (Find("worker_desk") is { } desk)
        {
            double capacity = JarCapacity(R, S, desk);
            desk.queue.Clear();
            ix.ClearSelection();
            rig.follow = null;
            rig.target = (Game.House.ItemTransform(desk.id)?.Position ?? Vector3.Zero) + new Vector3(0, 0.65f, 0);
            rig.pitch = 18;
            rig.distance = 3.6f;
            rig.yaw = 0;
            rig.SnapNow();
            var fills = JarFills(capacity);
            for (int k = 0; k < fills.Length; k++)
            {
                desk.jar = fills[k];
                yield return Frames(18);
                yield return Still("c" + (k + 1).ToString(CultureInfo.InvariantCulture) + "-mesa-galletas-"
                                   + (25 * k).ToString(CultureInfo.InvariantCulture));
            }
        }
        else Log("cookie jar: no worker desk in a finished room, its stills are skipped");

        // the first build of a fresh seeded game, while the sample house waits as text
        string kept = LocalBackend.Serialize(S);
        S = SwapState(LocalBackend.NewGame(R, new SystemRandom(FirstBuildSeed)));
        S.autoAssign = false;
        var (factor, site) = FirstBuild();
        hud.Toast("Obra inicial ×" + HudNumbers.FormatNumber(factor, "0.##") + ": " + HudNumbers.FormatNumber(site.buildHoursLeft, "0.###") + " h", "hammer");
        Log("early build factor " + factor.ToString(CultureInfo.InvariantCulture) + ", site hours "
            + site.buildHoursLeft.ToString(CultureInfo.InvariantCulture));
        ix.SelectModule(site.id);
        ix.FocusRoom();
        rig.SnapNow();
        yield return Frames(30);
        yield return Still("c6-obra-tiempo-inicial");

        // the builder of the home room, filmed in its dust at two corners of the site
        var home = PlotLogic.ModuleAt(S, 1, 0);
        var bench = home?.items.FirstOrDefault(i => R.ItemOf(i)?.profession == Profession.Builder);
        var builder = Crafting.CatAt(S, bench);
        if (builder?.id is null) throw new InvalidOperationException("Correcciones: falta constructor");
        CatCrowd.Agent? Agent() => crowd?.Get(builder.id);
        bool AtSite() => Agent() is { working: true } a && a.Site.Id == site.id;
        yield return Until(AtSite, 900);
        if (!AtSite() || Agent()?.go is not { } cat) throw new InvalidOperationException("Correcciones: el constructor no llegó a la obra");
        ix.ClearSelection();
        rig.FocusCat(cat);
        rig.distance = 4.5f;
        rig.pitch = 18;
        rig.SnapNow();
        int corner = Agent()!.Site.Corner;
        Game.Clock.timeScale = 12;
        yield return Until(() => Agent() is { Site.DustSeconds: > DustShown }, 60);
        yield return Frames(3);
        yield return Still("c7-constructor-esquina-polvo");
        yield return Until(() => Agent() is { working: true } a && a.Site.Corner != corner, 900);
        if (!AtSite() || Agent()!.Site.Corner == corner) throw new InvalidOperationException("Correcciones: falta la segunda esquina");
        yield return Until(() => Agent() is { Site.DustSeconds: > DustShown }, 60);
        yield return Frames(3);
        yield return Still("c8-constructor-otra-esquina-polvo");
        Game.Clock.timeScale = 600;
        yield return Until(() => site.buildHoursLeft <= 0, 180);

        // the sample house back, read from its text
        Game.Clock.timeScale = 0;
        ix.ClearSelection();
        S = SwapState(LocalBackend.Deserialize(kept));
        ix.FocusHouse();
        rig.SnapNow();
        yield return Frames(30);
        hud.DemoFoodBar(true);
        yield return Frames(12);
        yield return Still("c9-comida-abierta");
        hud.DemoFoodBar(false);
        yield return Frames(12);
        yield return Still("c10-comida-plegada");

        // the decor tray, an item panel and the placement help
        var room = S.modules.FirstOrDefault(m => m.def != "lobby" && !Navigation.IsConnector(R, m)
                                                && m.items.Any(i => R.ItemOf(i)?.kind == ItemKind.Decor));
        if (room is null) throw new InvalidOperationException("Correcciones: falta una sala con decoración");
        ix.SelectModule(room.id);
        ix.FocusRoom();
        rig.SnapNow();
        ix.SetMode(Mode.Decor);
        Driver.DecorCategory("Decor", "sala");
        yield return Frames(24);
        yield return Still("c11-bandeja-alineada");
        Driver.Bubble(room.items.First(i => R.ItemOf(i)?.kind == ItemKind.Decor).id);
        yield return Frames(12);
        yield return Still("c12-mueble-panel-centrado");
        ix.ShowHint("No cabe en este sitio", failure: true);
        Driver.Mouse(new Vector2(900, 600));
        yield return Frames(12);
        yield return Still("c13-ayuda-junto-al-cursor");
        ix.ClearHint();
        ix.CloseItemBubble();
        yield return Hover("decor.room.sala");
        yield return Frames(12);
        yield return Still("c14-icono-sala-tooltip");

        // a cat's hunger need under the pointer
        Driver.Mouse(null);
        ix.SetMode(Mode.Play);
        hud.DemoFoodBar(true);
        var gazer = S.cats.FirstOrDefault(c => c.moduleId is not null && crowd?.Get(c.id)?.look is not null);
        if (gazer is null) throw new InvalidOperationException("Correcciones: falta un gato en una sala");
        ix.SelectCat(gazer.id);
        ix.FocusCat();
        rig.distance = 6;
        rig.pitch = 14;
        rig.SnapNow();
        crowd!.Stare(gazer.id, 30);
        yield return Frames(20);
        yield return Hover("cat.hunger");
        yield return Frames(12);
        yield return Still("c15-necesidades-hambre-tooltip");

        // the book alone and one page on
        Driver.Mouse(null);
        ix.ClearSelection();
        Driver.Book(-1, "", null, null);
        yield return Frames(60);
        yield return Still("c16-solo-libro");
        hud.Panels.Get<Book>().TurnBook(1);
        yield return Frames(36);
        yield return Still("c17-libro-pagina-siguiente");

        // a worker made slow at its desk, and the station's warning under the pointer
        hud.Close();
        var slowDesk = Find("worker_desk");
        var worker = Crafting.CatAt(S, slowDesk);
        if (R.recipes.FirstOrDefault(r => r.station == Profession.Worker && r.startKnown) is { } recipe && slowDesk?.id is not null)
        {
            foreach (var (key, qty) in recipe.inputs) Bag.Add(S, key, qty);
            slowDesk.queue.Clear();
            b.QueueRecipe(slowDesk.id, recipe.id!);
        }
        if (slowDesk?.id is null || worker is null) throw new InvalidOperationException("Correcciones: falta trabajador");
        worker.restUntil = 0;
        worker.tired = true;
        worker.hygiene = 0.1;
        ix.SelectStation(slowDesk.id);
        ix.FocusRoom();
        rig.SnapNow();
        yield return Frames(20);
        yield return Hover("station.slow");
        yield return Frames(12);
        yield return Still("c18-estacion-trabajo-lento");

        Driver.Mouse(null);
        worker.tired = false;
        ix.ClearSelection();
        ix.FocusHouse();
        rig.SnapNow();
        yield return Frames(20);
        End("end: frames " + frame.ToString(CultureInfo.InvariantCulture), dumpState: false);
    }

    /// <summary>
    /// The jar a desk holds when full: the capacity for its worker's speed with the worker's tool, or for speed 1
    /// when nobody works there.
    /// </summary>
    public static double JarCapacity(RulesData R, GameState S, ItemInstance desk)
    {
        var worker = Crafting.CatAt(S, desk);
        double speed = worker is null ? 1 : Economy.Speed(R, Economy.SkillForTool(R, worker.tools[(int)Profession.Worker]));
        return Economy.JarCapacity(R, speed);
    }

    /// <summary>The five fills filmed: empty, a quarter, half, three quarters and full.</summary>
    public static double[] JarFills(double capacity) => [.. Enumerable.Range(0, 5).Select(k => capacity * k * 0.25)];

    /// <summary>
    /// Makes another state the live house; the views drop what they kept of the one before (selection, panels,
    /// windows, the toasts about it), rebuild and frame the new one.
    /// </summary>
    internal GameState SwapState(GameState state)
    {
        Game.Hud.Close();
        Game.Hud.Panels.Get<ToastStack>().Clear();
        Game.Local.ReplaceState(state);
        Game.Interaction.ClearSelection();
        Game.House.ForceRebuild();
        Game.Interaction.FocusHouse();
        return Game.State;
    }

    /// <summary>
    /// The first build of the live (fresh) house: the home room bought free and furnished, the house filled and put
    /// to work, no room free any more; then the young-house factor and the site bought with it.
    /// </summary>
    internal (double Factor, ModuleInstance Site) FirstBuild()
    {
        var b = Game.Backend;
        var S = b.State;
        b.DebugSetFreeBuild(true);
        b.DebugAddCookies(20000);
        b.DebugAddMaterials(100);
        var home = b.BuyModule("small", 1, 0);
        SampleLayout.Furnish(b, PlotLogic.Module(S, home.id), 2);
        FillHouse();
        SampleLayout.AssignIdleCats(b);
        b.DebugSetFreeBuild(false);
        S.freeModules.Clear();
        double factor = PlotLogic.EarlyBuildFactor(b.Rules, S);
        var bought = b.BuyModule("small", 2, 0);
        var site = bought.ok ? PlotLogic.Module(S, bought.id) : null;
        return (factor, site ?? throw new InvalidOperationException("Correcciones: " + bought.message));
    }
}
