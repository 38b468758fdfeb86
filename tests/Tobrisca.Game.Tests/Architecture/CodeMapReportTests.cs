namespace Tobrisca.Game.Tests.Architecture;

public class CodeMapReportTests
{
    /// <summary>Writes the code map as markdown to the file TOBRISCA_CODEMAP names; does nothing without it.</summary>
    [Fact]
    public void WritesTheCodeMap()
    {
        if (Environment.GetEnvironmentVariable("TOBRISCA_CODEMAP") is not { Length: > 0 } path) return;
        var map = CodeMap.Current;
        string commit = map.Commit();
        File.WriteAllText(path, map.Report(commit.Length > 0 ? commit : map.Root));
    }
}
