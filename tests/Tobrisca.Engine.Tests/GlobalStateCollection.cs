namespace Tobrisca.Engine.Tests;

/// <summary>Tests that change the engine's process-wide settings (resource root, log sink) run alone.</summary>
[CollectionDefinition("EngineGlobals", DisableParallelization = true)]
public sealed class EngineGlobalsCollection;
