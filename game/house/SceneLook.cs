using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The scene's lighting and colour look. Placeholder: chooses classic or new from the command line only.</summary>
public static class SceneLook
{
    /// <summary>The classic look (switch "-lookClassic"), chosen once per run.</summary>
    public static bool Classic { get; set; }

    public static void Choose(string[] args) => Classic = Array.IndexOf(args, "-lookClassic") >= 0;

    public static void Apply(Camera camera) { }
}
