namespace Fathom.Game.Tests;

/// <summary>Scene tests share the game's class-level state, so they never run in parallel.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection { }
