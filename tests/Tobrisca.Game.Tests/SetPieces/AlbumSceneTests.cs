using System.Globalization;
using System.Text.RegularExpressions;

namespace Tobrisca.Game.Tests;

/// <summary>The album scene in a window: the 3D book made, more than one card owned, its eight stills and no state dump.</summary>
[Trait(TestKind.Name, TestKind.Scene)]
[Collection(SceneRunCollection.Name)]
public class AlbumSceneTests(SceneRuns runs)
{
    [SkippableFact]
    public async Task TheAlbumSceneOpensTurnsDragsFiltersAndSearchesTheBook()
    {
        var run = await runs.Window("album");
        run.CheckCommon();
        var m = Regex.Match(run.Line("album 3D: "), @"^album 3D: (True|False), owned (\d+)/(\d+)$");
        Assert.True(m.Success, run.Line("album 3D: "));
        Assert.Equal("True", m.Groups[1].Value);
        int owned = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), all = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.InRange(owned, 2, all);
        foreach (var still in new[] { "61-album-abriendo", "62-album-abierto", "63-album-pasando", "64-album-paginas-1-2", "65-album-arrastrar",
                     "66-album-legendarios", "67-album-chiste", "68-album-busqueda" })
            Assert.Contains(still, run.Stills.Keys);
        // the search by the furthest card's name finds that card's page, on another spread than the picked card's
        var search = Regex.Match(run.Line("search: "), @"^search: .+, page (\d+) from (\d+)$");
        Assert.True(search.Success, run.Line("search: "));
        int page = int.Parse(search.Groups[1].Value, CultureInfo.InvariantCulture), from = int.Parse(search.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.NotEqual((from + 1) / 2, (page + 1) / 2);
        Assert.Equal("search found: page " + page.ToString(CultureInfo.InvariantCulture), run.Line("search found: "));
        // the log line comes first, then the search, then only the stills' count and the end
        Assert.Equal(["album 3D: ", "search: ", "search found: ", "subjects: "],
            run.Log.Where(l => !SceneRun.IsEndLine(l.Text)).Select(l => l.Text[..(l.Text.IndexOf(": ", StringComparison.Ordinal) + 2)]).ToList());
        Assert.Matches(new Regex(@"^end: frames \d+$"), run.End);
        Assert.Null(run.StateJson);
    }
}
