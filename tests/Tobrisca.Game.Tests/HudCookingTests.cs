/*
 * Covers cooking by hand, from opening the window on a kitchen to serving the dish. House sets up
 * a kitchen with one queued job and a cat stationed there as cook, which is what OpenCooking
 * needs. The window then moves through steps: 0 while units go into the pot, 1 while stirring, 2
 * when the dish can be served, and serving empties the queue and closes the window. Most facts go
 * through clicks and mouse strokes, with some window state set directly to skip a step. The stir
 * mathematics is checked apart, through the static StirTurns and Angle.
 */
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game.Tests;

public class HudCookingTests
{
    /// <summary>
    /// The cook needs both its moduleId and its stationId: the room places it in the house, and the
    /// station makes it this kitchen's cook. The facts below take one of these conditions away to
    /// provoke a refusal.
    /// </summary>
    static (GameState s, ItemInstance kitchen, CatInstance cook) House(string recipe = "r_fish_stew")
    {
        var rules = HouseRig.Rules;
        var s = LocalBackend.NewGame(rules, new SystemRandom(1));
        var room = HouseRig.Add(s, "small", 1, 0);
        var kitchen = HouseRig.Put(s, room, "kitchen", 0, 0);
        kitchen.queue.Add(new CraftJob { recipe = recipe });
        var cook = new CatInstance { id = "chef", def = rules.cats[0].id, moduleId = room.id, stationId = kitchen.id };
        s.cats.Add(cook);
        return (s, kitchen, cook);
    }

    static readonly Vector2 PotCentre = new(960, 420);


    /// <summary>
    /// Presses at "from" and drags round the pot in equal strokes, one frame each. Each stroke must
    /// stay well under 180°, because the window counts the shortest turn between two angles: 360°
    /// in 24 steps is 15° a stroke, and in two steps it would be ambiguous. The radius should equal
    /// the distance of "from" from the centre.
    /// </summary>
    static void Circle(OverlayKit kit, Vector2 from, float degrees, int steps, float radius = 100)
    {
        kit.Step(f => f.MoveMouse(from.X, from.Y));
        kit.Step(f => f.Press());
        // Starting at the angle of the pressed point keeps the first stroke as long as the others.
        float start = MathF.Atan2(from.Y - PotCentre.Y, from.X - PotCentre.X);
        for (int i = 1; i <= steps; i++)
        {
            float a = start + degrees * MathF.PI / 180 * i / steps;
            var at = PotCentre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            kit.Step(f => f.MoveMouse(at.X, at.Y));
        }
        kit.Step(f => f.Release());
    }

    /// <summary>
    /// The result is the size of the turn without its sign, in whole turns. From 170° to -170° the
    /// plain difference is 340°, but the short way is 20°, so 20/360 is added; half a turn is the
    /// largest possible stroke.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0.25)]
    [InlineData(90, 0, 0.25)]        // backwards counts the same
    [InlineData(170, -170, 20.0 / 360)] // across ±180° the short way
    [InlineData(-170, 170, 20.0 / 360)]
    [InlineData(10, 10, 0)]
    [InlineData(0, 180, 0.5)]
    public void EachStrokeAddsTheShortestTurnBetweenItsAngles(float from, float to, double turns) =>
        Assert.Equal(turns, CookingWindow.StirTurns(from, to), 5);

    /// <summary>
    /// As y grows downwards, positive angles run clockwise on the screen, the same sense Circle
    /// uses.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 90)]     // y grows downwards
    [InlineData(-1, 0, 180)]
    [InlineData(0, -1, -90)]
    public void AnglesAreInCanvasCoordinates(float x, float y, float degrees) =>
        Assert.Equal(degrees, CookingWindow.Angle(new Vector2(x, y)), 3);

    [Fact]
    public void EveryUnitIsAButtonAndThePotCountsThemIn()
    {
        var (s, kitchen, _) = House();
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        hud.OpenCooking(kitchen.id!);
        kit.Steps(2);
        var w = hud.Windows.Get<CookingWindow>();
        // two fish and one berry
        Assert.Equal(["fish", "fish", "berries"], w.units);
        Assert.Contains("Olla:0/3", kit.Text);
        Assert.Contains("Cocinaramano:", kit.Text);
        string fish = Bag.Name(kit.Rules, "fish").Replace(" ", "");
        kit.ClickText(fish);
        // Units are tracked one by one, so pressing one fish leaves the other still to be added.
        Assert.Single(w.added);
        kit.ClickText(Bag.Name(kit.Rules, "berries").Replace(" ", ""));
        Assert.Contains("Olla:2/3", kit.Text);
        // the other fish: the first button of that name
        kit.Click(kit.TextPoint(fish, first: true));
        kit.Step();
        // The third unit completes the pot, and the step goes on without a further press.
        Assert.Equal(1, hud.CookStep);
        // closing and opening again starts over
        hud.Close();
        hud.OpenCooking(kitchen.id!);
        Assert.Equal(0, hud.CookStep);
        Assert.Empty(w.added);
    }

    /// <summary>
    /// Stirring starts only from a press inside the pot; the pointer being dragged round it is not
    /// enough.
    /// </summary>
    [Fact]
    public void CirclingEitherWayStirsButAPressOutsideThePotDoesNot()
    {
        var (s, kitchen, _) = House();
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        hud.OpenCooking(kitchen.id!);
        var w = hud.Windows.Get<CookingWindow>();
        // Fills the pot by unit index and jumps to the stirring step, so the strokes can be tested
        // without pressing the ingredients first.
        w.added.UnionWith([0, 1, 2]);
        w.step = 1;
        kit.Steps(2);

        // pressed beside the pot and dragged all round it: nothing
        Circle(kit, PotCentre + new Vector2(200, 0), 360, 24, 200);
        Assert.Equal(0, w.turns);
        Assert.False(w.stirring);

        // a whole turn one way, then half a turn back: both count
        Circle(kit, PotCentre + new Vector2(100, 0), 360, 24);
        Assert.Equal(1, w.turns, 2);
        Circle(kit, PotCentre + new Vector2(100, 0), -180, 12);
        Assert.Equal(1.5, w.turns, 2);
        Assert.Contains("Removiendo1,5/3", kit.Text);
        // 600° is about 1.67 turns; with the 1.5 already counted that makes 3.17, past the 3
        // needed.
        Circle(kit, PotCentre + new Vector2(0, 100), 600, 40);
        kit.Step();
        Assert.Equal(2, hud.CookStep);
        Assert.Contains("¡Listoparaservir!", kit.Text);
        kit.ClickText("Servir");
        Assert.Equal(HudWindow.None, hud.Window);
        Assert.Empty(kitchen.queue);
        Assert.Contains(hud.ShownToasts, t => t.Text.StartsWith("¡Hecho a mano! ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDemoCooksInFourCallsAndServesOnTheFifth()
    {
        var (s, kitchen, _) = House();
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        // With no window open the call must do nothing, not open one.
        hud.DemoCook();
        Assert.Equal(HudWindow.None, hud.Window);
        hud.OpenCooking(kitchen.id!);
        Assert.Equal(HudWindow.Cooking, hud.Window);
        var steps = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            hud.DemoCook();
            steps.Add(hud.CookStep);
        }
        // The first call fills the pot and moves to stirring, the next two stay there, and the
        // fourth completes the stirring. Until the fifth the job remains in the queue.
        Assert.Equal([1, 1, 1, 2], steps);
        Assert.Single(kitchen.queue);
        hud.DemoCook();
        Assert.Equal(HudWindow.None, hud.Window);
        Assert.Empty(kitchen.queue);
        Assert.True(Bag.Count(kit.State, "fish_stew") > 0);
    }

    /// <summary>
    /// The conditions are checked on opening and again while the window is open, so a change in the
    /// state cannot leave it showing a dish that no longer exists.
    /// </summary>
    [Fact]
    public void OpeningIsRefusedWithTheReasonWhenNoCookIsThereOrTheRecipeIsGone()
    {
        var (s, kitchen, cook) = House();
        using var kit = new OverlayKit(s);
        var hud = kit.Hud;
        cook.moduleId = null;
        hud.OpenCooking(kitchen.id!);
        Assert.Equal(HudWindow.None, hud.Window);
        Assert.Contains(hud.ShownToasts, t => t.Text == "Hace falta un cocinero en la cocina");

        // the dish's recipe left the rules while the window was open: it closes with the backend's words
        cook.moduleId = kit.State.modules[^1].id;
        hud.OpenCooking(kitchen.id!);
        Assert.Equal(HudWindow.Cooking, hud.Window);
        kitchen.queue[0].recipe = "gone";
        kit.Steps(2);
        Assert.Equal(HudWindow.None, hud.Window);
        Assert.Contains(hud.ShownToasts, t => t.Text == "Esa receta ya no existe");
        // Clears the earlier toast, as otherwise the last assertion would pass on the old one.
        hud.Panels.Get<ToastStack>().Clear();
        hud.OpenCooking(kitchen.id!);
        Assert.Equal(HudWindow.None, hud.Window);
        Assert.Contains(hud.ShownToasts, t => t.Text == "Esa receta ya no existe");
    }

    [Fact]
    public void TheKitchenPanelOpensHandCookingOrSaysWhyNot()
    {
        var (s, kitchen, cook) = House();
        using var kit = new OverlayKit(s);
        kit.Interaction.SelectStation(kitchen.id);
        kit.Steps(2);
        Assert.Contains("Cocinaramanoelprimerplato", kit.Text);
        kit.ClickAnchor("station.cook");
        kit.Step();
        Assert.Equal(HudWindow.Cooking, kit.Hud.Window);

        kit.Hud.Close();
        // An injured cook stays assigned to the kitchen but no longer counts as a cook; the time
        // lies far enough ahead to outlast the small tick that follows.
        cook.injuredUntil = kit.State.gameHours + 5;
        kit.Game.Backend.Tick(0.001, null);
        kit.Steps(2);
        Assert.Contains("Cocinaramano:Hacefaltauncocineroenlacocina", kit.Text);
        kit.Hud.Panels.Get<ToastStack>().Clear();
        // The button still answers a press when cooking is blocked, but gives the reason as a
        // toast and opens nothing.
        kit.ClickAnchor("station.cook");
        Assert.Equal(HudWindow.None, kit.Hud.Window);
        Assert.Contains(kit.Hud.ShownToasts, t => t.Text == "Hace falta un cocinero en la cocina");
    }
}
