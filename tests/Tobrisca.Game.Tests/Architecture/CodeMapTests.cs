namespace Tobrisca.Game.Tests.Architecture;

/// <summary>How the map counts uses, on a three-folder game small enough to count by hand.</summary>
public class CodeMapTests
{
    const string App = """
        namespace Tobrisca.Game;
        public sealed class GameContext { public Hud Hud { get; } = null!; public GameClock Clock { get; } = null!; }
        public abstract class GameView { protected GameContext Game => null!; }
        public sealed class GameClock { public float timeScale; }
        """;

    const string Hud = """
        namespace Tobrisca.Game;
        public sealed class Hud { public void Toast(string s) { } public static bool Busy(string id) => id == ""; }
        """;

    [Theory]
    // the context only carries the view: one use of the hud, and a view taken from the context
    [InlineData("void A(GameContext g) => g.Hud.Toast(\"\");", 1, 0, "Hud", 0)]
    // a type and its member in one name are one use
    [InlineData("bool A() => Hud.Busy(\"\");", 1, 0, "", 0)]
    // a view kept in a local is used again where it is used
    [InlineData("void A(GameContext g) { var h = g.Hud; h.Toast(\"\"); }", 2, 0, "Hud", 0)]
    // naming the view's type is a use, naming the context is not
    [InlineData("Hud? A(GameContext g) => null;", 1, 0, "", 0)]
    // the clock is the app's: a use of app/ and of the clock
    [InlineData("void A(GameContext g) => g.Clock.timeScale = 2;", 0, 1, "", 1)]
    public void CountsUsesAcrossFolders(string body, int hudUses, int appUses, string reached, int clockUses)
    {
        string root = Path.Combine(Path.GetTempPath(), "tobrisca-codemap-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(root, "game/app/GameContext.cs", App);
            Write(root, "game/hud/Hud.cs", Hud);
            Write(root, "game/cats/Cat.cs", "namespace Tobrisca.Game;\npublic sealed class Cat : GameView { " + body + " }\n");
            var map = CodeMap.Build(root);

            Assert.Empty(map.Errors);
            Assert.Equal(hudUses, map.EdgeCount("cats", "hud"));
            Assert.Equal(appUses, map.EdgeCount("cats", "app"));
            Assert.Equal(reached, string.Join(",", map.ContextReaches.Where(r => r.File == "game/cats/Cat.cs").Select(r => r.View)));
            Assert.Equal(clockUses, map.ClockUsesOutsideApp.Count);
        }
        finally { Directory.Delete(root, true); }
    }

    static void Write(string root, string file, string text)
    {
        string path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
