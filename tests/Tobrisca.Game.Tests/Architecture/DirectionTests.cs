using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests.Architecture;

/// <summary>
/// The direction of game/'s folders, so the knot they once grew into cannot come back. A folder uses the folders
/// below it and never those above; a use against the direction fails here, naming the types and files. A use that
/// must stay for a while is listed with its count as a ceiling, to be lowered as it shrinks.
/// </summary>
public class DirectionTests
{
    /// <summary>Lowest first: each folder may use the folders before it, never those after it.</summary>
    static readonly string[] Order = ["input", "audio", "look", "cats", "house", "setpieces", "online", "hud", "app"];

    /// <summary>Uses against the direction still allowed, each with its count as a ceiling; none are left.</summary>
    static readonly Dictionary<(string From, string To), int> KnownAgainst = new();

    /// <summary>The set-piece types cats still name, with their ceilings; no other may appear.</summary>
    static readonly Dictionary<string, int> SetPiecesCatsName = new();

    /// <summary>Files outside app/ and demo/ that still use the clock's members, with their ceilings (none: they turn it through <see cref="ITimeControl"/>).</summary>
    static readonly Dictionary<string, int> KnownClockUses = new();

    static CodeMap Map => CodeMap.Current;

    [Fact]
    public void EveryFolderHasItsPlace()
    {
        var onDisk = Directory.GetDirectories(Path.Combine(Map.Root, "game"))
            .Select(Path.GetFileName).Where(d => d is not ("bin" or "obj" or "Resources")).Order(StringComparer.Ordinal);
        Assert.Equal(onDisk, CodeMap.Folders);
        Assert.Equal(CodeMap.Folders, Order.Order(StringComparer.Ordinal));
    }

    /// <summary>A name the model cannot bind is a use the map cannot see.</summary>
    [Fact]
    public void TheMapSeesTheWholeGame() => Assert.Empty(Map.Errors);

    [Fact]
    public void FoldersUseOnlyTheFoldersBelowThem()
    {
        var faults = new List<string>();
        foreach (var edge in Map.Edges.Values.Where(e => Array.IndexOf(Order, e.From) < Array.IndexOf(Order, e.To)))
        {
            int ceiling = KnownAgainst.GetValueOrDefault((edge.From, edge.To));
            if (edge.Count > ceiling)
                faults.Add($"{edge.From} uses {edge.To} {edge.Count} times (at most {ceiling}): "
                           + string.Join(", ", edge.Targets.OrderByDescending(t => t.Value).Select(t => t.Key + " " + t.Value))
                           + " in " + string.Join(", ", edge.Files.Order(StringComparer.Ordinal)));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void CatsNeverNameSetPieces()
    {
        var named = Map.Edges.TryGetValue(("cats", "setpieces"), out var edge) ? edge.Targets : new Dictionary<string, int>();
        var faults = named.Where(t => t.Value > SetPiecesCatsName.GetValueOrDefault(t.Key)).Select(t => t.Key + " " + t.Value).ToList();
        Assert.True(faults.Count == 0, "cats/ names set pieces: " + string.Join(", ", faults));
    }

    [Fact]
    public void OnlyTheAppAndTheDemoTouchTheClock()
    {
        var faults = Map.ClockUsesOutsideApp.GroupBy(u => u.File)
            .Where(g => g.Count() > KnownClockUses.GetValueOrDefault(g.Key))
            .Select(g => g.Key + ": " + string.Join(", ", g.Select(u => u.Member + " (line " + u.Line + ")")))
            .ToList();
        Assert.True(faults.Count == 0, "the clock's members used outside app/ and demo/:\n" + string.Join("\n", faults));
    }

    public static TheoryData<string, string, string[]> Projects => new()
    {
        { "Core", typeof(GameState).Assembly.Location, ["Tobrisca.Engine", "Raylib-cs", "Tobrisca"] },
        { "Engine", typeof(Scene).Assembly.Location, ["Tobrisca.Core", "Tobrisca"] },
        { "Game", typeof(GameContext).Assembly.Location, ["Tobrisca.Demo"] },
    };

    /// <summary>The rules never see the engine or the window, the engine knows no game, and the game loads its demo runner only by name.</summary>
    [Theory]
    [MemberData(nameof(Projects))]
    public void ProjectsStayApart(string project, string assembly, string[] never)
    {
        var built = System.Reflection.Assembly.LoadFrom(assembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        string csproj = File.ReadAllText(Path.Combine(Map.Root, project.ToLowerInvariant(), "Tobrisca." + project + ".csproj"));
        foreach (var name in never)
        {
            Assert.DoesNotContain(name, built);
            Assert.DoesNotContain("Reference Include=\"" + name + "\"", csproj);
            Assert.DoesNotContain("/" + name + ".csproj", csproj);
            if (project != "Game") Assert.DoesNotContain("/Tobrisca.Game.csproj", csproj);
        }
    }
}
