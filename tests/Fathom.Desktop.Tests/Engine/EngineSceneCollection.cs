namespace Fathom.Desktop.Tests.Engine;

/// <summary>Engine scenes share the engine's class-level state (time, input), so these tests never run in parallel.</summary>
[CollectionDefinition("Engine scene", DisableParallelization = true)]
public sealed class EngineSceneCollection { }
