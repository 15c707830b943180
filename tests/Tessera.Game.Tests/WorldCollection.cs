namespace Tessera.Game.Tests;

/// <summary>Tests that touch the game's class-wide state (singletons, random generator, log) run one after another.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
