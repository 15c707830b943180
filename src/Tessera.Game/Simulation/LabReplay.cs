namespace Tessera.Game.Simulation;

/// <summary>What a playback reached, beside what the replay recorded.</summary>
public sealed record ReplayOutcome(ReplayEnd Reached, ReplayEnd? Recorded, string? Failure)
{
    /// <summary>True when the playback ran every drop and reached the recorded end.</summary>
    public bool Matches => Failure == null && Recorded != null && Recorded.SameAs(Reached);
}

/// <summary>Records headless lab games as replays and plays lab replays back.</summary>
public static class LabReplay
{
    /// <summary>
    /// Plays a game again from its seed with the same bot, recording every drop, and returns its
    /// replay. (Lab games are not kept drop by drop while a run plays: replaying the seed is cheaper.)
    /// </summary>
    public static Replay Record(SimulationContent content, GameRecord game, ITrayPlayer player, int maxRefills, IReadOnlyDictionary<string, string> config)
    {
        var drops = new List<ReplayDrop>();
        HeadlessGame? played = null;
        var record = LabGame.Play(content, game.Index, game.Seed, player, maxRefills, g =>
        {
            played = g;
            Hook(g, drops);
        });
        return new Replay
        {
            Source = Replay.LAB,
            Seed = game.Seed,
            Type = content.Type,
            Player = player.Name,
            MaxRefills = maxRefills,
            Config = config,
            Drops = drops,
            End = EndOf(played!, record.End),
        };
    }

    /// <summary>Records each drop as (fixed tray slot, anchor cell, drop number).</summary>
    private static void Hook(HeadlessGame game, List<ReplayDrop> drops)
    {
        var slots = new TemplateData?[3];
        game.Refilled += tray =>
        {
            Array.Clear(slots);
            for (var i = 0; i < tray.Count && i < slots.Length; i++) slots[i] = tray[i];
        };
        game.Dropping += (piece, cells) =>
        {
            var slot = Array.FindIndex(slots, s => ReferenceEquals(s, piece));
            if (slot < 0) slot = Array.FindIndex(slots, s => s != null && s.Index == piece.Index);
            slots[slot] = null;
            drops.Add(new ReplayDrop(slot, cells[0], drops.Count));
        };
    }

    /// <summary>The end of a headless game as a replay records it.</summary>
    public static ReplayEnd EndOf(HeadlessGame game, SimulatedEnd end) => new(
        game.Score, game.PiecesPlaced, game.LinesCleared,
        end == SimulatedEnd.NoMoreMove ? "no_move" : "refill_limit",
        ReplayEnd.BoardOf(game.Engine));

    /// <summary>
    /// Plays a lab replay's drops on a new headless game from its seed: the tray is refilled when
    /// it is empty, as in the recorded game, and each drop must fit where it was recorded.
    /// The caller applies the replay's settings first (<see cref="LabConfig"/>).
    /// </summary>
    public static ReplayOutcome Check(Replay replay, SimulationContent content)
    {
        if (replay.Source != Replay.LAB) throw new ReplayException("this replay was recorded in the window; it plays back in the window's game.");
        using var random = GameRandom.UseOnThisThread(replay.Seed);
        var game = new HeadlessGame(content);
        var slots = new TemplateData?[3];
        var maxRefills = replay.MaxRefills > 0 ? replay.MaxRefills : int.MaxValue;
        string? failure = null;
        void Refill()
        {
            game.Refill();
            Array.Clear(slots);
            for (var i = 0; i < game.Tray.Count && i < 3; i++) slots[i] = game.Tray[i];
        }
        for (var n = 0; n < replay.Drops.Count && failure == null; n++)
        {
            var d = replay.Drops[n];
            if (slots.All(s => s == null))
            {
                if (game.Refills >= maxRefills) { failure = $"drop {n + 1} comes after the last tray the game offered."; break; }
                Refill();
            }
            var piece = slots[d.Slot];
            if (piece == null) { failure = $"drop {n + 1} takes slot {d.Slot}, which is empty by then."; break; }
            try { game.Drop(piece, d.Cell); }
            catch (InvalidOperationException) { failure = $"drop {n + 1}: the piece of slot {d.Slot} does not fit on cell {d.Cell}; the game went another way."; break; }
            slots[d.Slot] = null;
        }
        if (failure == null && slots.All(s => s == null) && game.Refills < maxRefills) Refill();
        var end = game.Tray.Count > 0 && !game.AnyTrayPieceFits() ? SimulatedEnd.NoMoreMove : SimulatedEnd.TurnLimit;
        var reached = EndOf(game, end);
        if (failure == null && game.Tray.Count > 0 && game.AnyTrayPieceFits())
            reached = reached with { Reason = "unfinished" };
        return new ReplayOutcome(reached, replay.End, failure);
    }
}
