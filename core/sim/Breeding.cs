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
