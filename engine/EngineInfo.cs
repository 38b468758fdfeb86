namespace Tobrisca.Engine;

/// <summary>Identity of the engine layer; the rest of the layer lives beside it.</summary>
public static class EngineInfo
{
    public const string Name = "Tobrisca.Engine";
}
