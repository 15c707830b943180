namespace Tessera.Runtime.Tests;

/// <summary>Tests that touch class-wide state (the current world, Time, Input, Log, GameRandom) run one after another.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
