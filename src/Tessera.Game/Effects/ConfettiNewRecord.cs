namespace Tessera.Game.Effects;

/// <summary>
/// The new-record confetti: the block-break burst with more, longer-lived paper strips in every block
/// colour, and particle systems that each take their own colour from the index.
/// </summary>
/// <remarks>
/// It plays during an endless game the first time the score passes a best above 0 (see
/// <see cref="GameController.DoAddScore"/>); the play screen holds one and replays it.
/// </remarks>
public sealed class ConfettiNewRecord : GemBreakable
{
    /// <summary>Strip i takes block colour index + i, so neighbouring strips differ; the particle systems take the index.</summary>
    public override void SetIndex(int index)
    {
        var n = BlockColors.Length;
        for (var i = 0; i < shards.Count; i++) shards[i].Color = BlockColors[(((index + i) % n) + n) % n];
        SetParticleIndex(index);
    }
}
