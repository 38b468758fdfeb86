namespace Tobrisca.Core;

/// <summary>What one breeding gave, for the breeding scene.</summary>
public class BreedResult
{
    public CatInstance? mother;
    public CatInstance? father;
    public CatInstance? kitten;
    public bool failed;
    public string? message;
}

/// <summary>Pregnancies, births and growing kittens. Filled in with breeding.</summary>
public static class Breeding
{
    /// <summary>The birth pass of one house step.</summary>
    /// <remarks>Placeholder: changes nothing until breeding arrives.</remarks>
    public static void Step(RulesData r, GameState s, List<string>? events)
    {
    }
}
