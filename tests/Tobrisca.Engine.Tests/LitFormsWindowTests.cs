using R = Raylib_cs.Raylib;

namespace Tobrisca.Engine.Tests;

/// <summary>
/// The lit shader is compiled in forms, one per kind of draw; a form whose source does not compile would fall back
/// to raylib's plain shader and draw unlit without a word, so every combination of its parts must compile.
/// </summary>
[Collection(RaylibWindowCollection.Name)]
public class LitFormsWindowTests
{
    [SkippableTheory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 8)]
    public void EveryFormOfTheLitShaderCompiles(int dirs, int pointLights)
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, RaylibWindowCollection.NoDisplay);
        using var host = new RaylibHost(new RaylibWindowOptions(64, 64, "Tobrisca test", VSync: false, TargetFrameRate: 0, Hidden: true));
        var failed = new List<string>();
        var all = Enum.GetValues<RaylibShaders.LitParts>().Aggregate(0, (a, p) => a | (int)p);
        for (int bits = 0; bits <= all; bits++)
        {
            if ((bits & ~all) != 0) continue;
            var parts = (RaylibShaders.LitParts)bits;
            var (vs, fs) = RaylibShaders.Lit(parts, dirs, pointLights);
            var sh = R.LoadShaderFromMemory(vs, fs);
            if (sh.Id == 0 || sh.Id == Raylib_cs.Rlgl.GetShaderIdDefault()) failed.Add(parts.ToString());
            else R.UnloadShader(sh);
        }
        Assert.True(failed.Count == 0, $"{failed.Count} forms do not compile, e.g. {string.Join("; ", failed.Take(5))}");
    }
}
