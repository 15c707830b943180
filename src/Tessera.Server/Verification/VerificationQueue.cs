using System.Collections.Concurrent;
using System.Threading.Channels;

namespace Tessera.Server.Verification;

/// <summary>A verdict as a waiting request hears it.</summary>
public sealed record Outcome(string State, string? Reason, long? Score, int? Rank, string? Board, int? DailyRank, string? DailyBoard);

/// <summary>
/// The bounded worker pool over the durable queue (the submissions table). A submission is on disk
/// before it is acknowledged; workers lease the oldest one, replay it, and record the verdict in one
/// transaction. A worker or process that dies mid-game leaves a lease that runs out, and the
/// submission is taken again, so a restart loses nothing acknowledged. When the database is locked
/// or gone, workers back off and try again; the queue keeps the rest.
/// </summary>
public sealed class VerificationQueue : BackgroundService
{
    private readonly ScoreStore _store;
    private readonly Verifier _verifier;
    private readonly ServerSettings _settings;
    private readonly ILogger<VerificationQueue> _log;
    private readonly Channel<bool> _wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly ConcurrentDictionary<string, TaskCompletionSource<Outcome>> _waiting = new();

    public VerificationQueue(ScoreStore store, Verifier verifier, ServerSettings settings, ILogger<VerificationQueue> log)
    {
        _store = store;
        _verifier = verifier;
        _settings = settings;
        _log = log;
    }

    /// <summary>Verdicts reached by this instance since it started.</summary>
    public long Verified => Interlocked.Read(ref _verified);
    private long _verified;

    /// <summary>Tells the workers a submission is waiting.</summary>
    public void Wake() => _wake.Writer.TryWrite(true);

    /// <summary>Waits for a submission's verdict, up to <paramref name="wait"/>; null when it is still queued.</summary>
    public async Task<Outcome?> WaitAsync(string id, TimeSpan wait, CancellationToken token)
    {
        var tcs = _waiting.GetOrAdd(id, _ => new TaskCompletionSource<Outcome>(TaskCreationOptions.RunContinuationsAsynchronously));
        // The verdict may have landed before the wait began.
        var row = await _store.GetSubmissionAsync(id, token);
        if (row != null && row.State != ScoreStore.QUEUED)
        {
            _waiting.TryRemove(id, out _);
            return await OutcomeOf(row, token);
        }
        Wake();
        try { return await tcs.Task.WaitAsync(wait, token); }
        catch (TimeoutException) { return null; }
        finally { _waiting.TryRemove(id, out _); }
    }

    public async Task<Outcome> OutcomeOf(SubmissionRow row, CancellationToken token)
    {
        if (row.State != ScoreStore.VERIFIED || row.Board == null || row.Score == null)
            return new Outcome(row.State, row.Reason, null, null, null, null, null);
        var rank = await _store.RankAsync(row.Board, null, row.Score.Value, token);
        return new Outcome(row.State, null, row.Score, rank, row.Board, null, null);
    }

    protected override Task ExecuteAsync(CancellationToken stop)
    {
        var workers = Enumerable.Range(0, Math.Max(1, _settings.Workers))
            .Select(i => Task.Factory.StartNew(() => Work(i, stop), stop, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap())
            .ToArray();
        return Task.WhenAll(workers);
    }

    private async Task Work(int index, CancellationToken stop)
    {
        var backoff = TimeSpan.FromMilliseconds(250);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var job = await _store.ClaimAsync(TimeSpan.FromSeconds(_settings.LeaseSeconds), stop);
                if (job == null)
                {
                    // Nothing queued: wait for a new submission, or look again in a second (other instances queue too, and leases run out).
                    using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop);
                    idle.CancelAfter(TimeSpan.FromSeconds(1));
                    try { await _wake.Reader.ReadAsync(idle.Token); }
                    catch (OperationCanceledException) when (!stop.IsCancellationRequested) { }
                    continue;
                }
                await Process(job, stop);
                backoff = TimeSpan.FromMilliseconds(250);
            }
            catch (StoreUnavailableException e)
            {
                _log.LogWarning("worker {Index}: {Message}; trying again in {Delay} ms", index, e.Message, (int)backoff.TotalMilliseconds);
                try { await Task.Delay(backoff, stop); } catch (OperationCanceledException) { return; }
                backoff = TimeSpan.FromMilliseconds(Math.Min(backoff.TotalMilliseconds * 2, 10_000));
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                // A fault of ours must not stop the pool: the lease runs out and the submission is tried again.
                _log.LogError(e, "worker {Index}: unexpected failure", index);
                try { await Task.Delay(backoff, stop); } catch (OperationCanceledException) { return; }
            }
        }
    }

    private async Task Process(QueuedSubmission job, CancellationToken stop)
    {
        var verdict = await _verifier.VerifyAsync(job.Replay);
        var received = DateTimeOffset.FromUnixTimeMilliseconds(job.Received);
        var placements = verdict.Verified ? Verifier.Placements(verdict.Type, verdict.Seed, received, verdict.UnderChallengeRules) : [];
        await _store.CompleteAsync(job.Id, verdict.Reason, verdict.Verified ? verdict.Type.ToString() : null, verdict.Verified ? verdict.Score : null,
            job.PlayerId, placements, stop);
        Interlocked.Increment(ref _verified);
        if (!_waiting.TryGetValue(job.Id, out var tcs)) return;
        if (!verdict.Verified)
        {
            tcs.TrySetResult(new Outcome(ScoreStore.REJECTED, verdict.Reason, null, null, null, null, null));
            return;
        }
        var board = placements[0];
        var rank = await _store.RankAsync(board.Board, null, verdict.Score, stop);
        int? dailyRank = null;
        string? dailyBoard = null;
        if (placements.Count > 1)
        {
            dailyBoard = placements[1].Board;
            dailyRank = await _store.RankAsync(dailyBoard, placements[1].Day, verdict.Score, stop);
        }
        tcs.TrySetResult(new Outcome(ScoreStore.VERIFIED, null, verdict.Score, rank, board.Board, dailyRank, dailyBoard));
    }
}
