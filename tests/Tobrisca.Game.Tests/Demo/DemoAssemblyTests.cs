/*
 * Checks both outcomes of DemoAssembly.Load: a runner with an empty error from the test's own
 * output folder, or null with a reason from a temporary folder whose runner file is absent or
 * unreadable.
 */
namespace Tobrisca.Game.Tests;

/// <summary>Demo mode finds its runner in the assembly beside the game, and tells why when it cannot.</summary>
public class DemoAssemblyTests
{
    [Fact]
    public void TheRunnerBesideTheGameIsFound()
    {
        var runner = DemoAssembly.Load(AppContext.BaseDirectory, out string error);
        // IsType compares exact types, so a subclass or a DemoRunner from a second loaded copy of
        // the assembly would fail.
        Assert.IsType<DemoRunner>(runner);
        Assert.Equal("", error);
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("not an assembly", "cannot be loaded")]
    public void AFolderWithoutAUsableRunnerGivesNoneAndTheReason(string? fileText, string reason)
    {
        string folder = Path.Combine(Path.GetTempPath(), "tobrisca-runner-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // With null the folder stays empty, which gives the "is missing" case.
            if (fileText != null) File.WriteAllText(Path.Combine(folder, DemoAssembly.FileName), fileText);
            Assert.Null(DemoAssembly.Load(folder, out string error));
            Assert.Contains(Path.Combine(folder, DemoAssembly.FileName) + " " + reason, error);
        }
        finally { Directory.Delete(folder, true); }
    }
}
