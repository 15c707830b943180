namespace Tessera.Game.Spawn;

/// <summary>The spawn engine of hexagonal boards: the same modes over the six hex neighbours.</summary>
public sealed class HexSpawnEngine : SpawnEngine
{
    public HexSpawnEngine(SpawnConfig? config, IGameEngine engine) : base(config, engine)
    {
        ScoreDirections = [new(0, -2), new(0, 2), new(-1, 1), new(1, 1), new(-1, -1), new(1, -1)];
    }
}
