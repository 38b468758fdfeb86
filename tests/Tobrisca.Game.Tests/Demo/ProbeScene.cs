using System.Collections;

namespace Tobrisca.Game.Tests;

/// <summary>A scene with no routine of its own, for tests that call the set-up helpers every scene shares.</summary>
public sealed class ProbeScene(DemoDirector director) : DemoScene(director)
{
    public override IEnumerator Play()
    {
        yield break;
    }
}
