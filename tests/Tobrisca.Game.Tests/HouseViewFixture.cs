using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A headless scene with a house view over a backend of the given state.</summary>
internal sealed class HouseRig : IDisposable
{
    private static RulesData? rules;
    public static RulesData Rules => rules ??= SampleHouses.ShippedRules();

    public HeadlessHost Host { get; }
    public LocalBackend Backend { get; }
    public HouseView View { get; }
    public GameContext Game { get; }
    public int Rebuilt;

    /// <param name="boxes">Build without the kit: the plain boxes every piece falls back to.</param>
    /// <param name="kit">Build with this kit instead of the one built in code.</param>
    public HouseRig(GameState state, RulesData? r = null, bool boxes = false, KitArt? kit = null)
    {
        Host = new HeadlessHost();
        Backend = new LocalBackend(r ?? Rules, state, new SystemRandom(7));
        Game = new GameContext(Host.Scene);
        Game.UseBackend(Backend);
        View = Game.Attach<HouseView>(Host.Scene.Create("House"));
        if (boxes) View.UseKit(null);
        else if (kit is not null) View.UseKit(kit);
        View.StructureRebuilt += () => Rebuilt++;
        Host.RunFrame();
    }

    public GameState State => Backend.State;

    public Node Root(ModuleInstance m) => View.moduleRoots[m.id!];

    /// <summary>Live nodes of that name directly under a room root (merged copies left out).</summary>
    public static List<Node> Named(Node root, string name) =>
        root.Children.Where(c => c.Name == name && !c.DestroyPending).ToList();

    public static GameState Empty() => new();

    public static ModuleInstance Add(GameState s, string def, int x, int level, int width = 1, int height = 1)
    {
        var m = new ModuleInstance { id = s.NewId("m"), def = def, x = x, level = level, width = width, height = height };
        s.modules.Add(m);
        return m;
    }

    public static ItemInstance Put(GameState s, ModuleInstance m, string def, int gx, int gy)
    {
        var it = new ItemInstance { id = s.NewId("i"), def = def, gx = gx, gy = gy, level = 1 };
        m.items.Add(it);
        return it;
    }

    public void Dispose() => Host.Dispose();
}
