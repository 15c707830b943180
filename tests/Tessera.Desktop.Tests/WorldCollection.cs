namespace Tessera.Desktop.Tests;

/// <summary>Tests touching class-wide state (the current world, time, screen) run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
