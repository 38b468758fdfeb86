namespace Tobrisca.Game.Tests.Architecture;

public class CodeMapReportTests
{
    /// <summary>Writes the code map as markdown to the file TOBRISCA_CODEMAP names; does nothing without it.</summary>
    [Fact]
    public void WritesTheCodeMap()
    {
        if (Environment.GetEnvironmentVariable("TOBRISCA_CODEMAP") is not { Length: > 0 } path) return;
        var map = CodeMap.Current;
        string head = File.Exists(Path.Combine(map.Root, ".git")) || Directory.Exists(Path.Combine(map.Root, ".git"))
            ? Path.GetFileName(map.Root) : map.Root;
        File.WriteAllText(path, map.Report(head));
    }
}
