using System.Data.Common;
using System.Security.Cryptography;
using KwixBird.Server.Migrations;
using KwixBird.Server.Store;

namespace KwixBird.Server.Runs;

/// <summary>A run as the store keeps it: whose, for which board, what it claimed, and how far its confirmation is.</summary>
internal sealed record StoredRun(long Id, long PlayerId, string Board, long ClaimedScore, string State, string? Problem)
{
    public const string Pending = "pending";
    public const string Confirming = "confirming";
    public const string Confirmed = "confirmed";
    public const string Refused = "refused";

    public bool Waiting => State is Pending or Confirming;
}

/// <summary>A run a worker has taken to play back, with the token that proves the claim is still its own.</summary>
internal sealed record ClaimedRun(long Id, long PlayerId, string Board, long ClaimedScore, string Recording, long SubmittedAt, long Claim);

/// <summary>What became of a submitted run.</summary>
internal abstract record Submission
{
    /// <summary>Queued now, or found already stored for this player (a resend): answered from the store.</summary>
    public sealed record Stored(StoredRun Run, bool New) : Submission;

    /// <summary>The same run is stored as another player's.</summary>
    public sealed record Foreign : Submission;

    /// <summary>The queue holds as many runs as it may; try again later.</summary>
    public sealed record Full : Submission;
}

/// <summary>
/// The runs waiting to be played back and the confirmed ones, in the store of record, so that every server
/// instance on one store shares the work: a worker claims the oldest waiting run of a player with none in play,
/// for a lease; a claim that outlives its lease (its instance died) is taken over, and only the current claim's
/// result is ever applied, so each run is confirmed exactly once.
/// </summary>
internal sealed class RunQueue(Database database, TimeProvider time, ServerSettings settings)
{
    private bool SkipsLocked => database.Dialect == Dialect.Postgres;

    /// <summary>Queues a run unless this exact run is stored already (for this player: a resend; else a copy).</summary>
    public Task<Submission> SubmitAsync(long playerId, string board, RunHeader header, string recording) =>
        database.WriteAsync<Submission>(async (connection, transaction) =>
        {
            // One look for both: the queue's depth, and this exact run if it is stored already.
            List<(long Depth, StoredRun? Known)> looked = await connection.Rows(transaction,
                $"""
                SELECT (SELECT CAST(COALESCE(SUM(waiting), 0) AS BIGINT) FROM run_queue_depth), {Columns}
                FROM (SELECT 1 AS one) AS anchor LEFT JOIN runs ON board = @board AND digest = @digest
                """,
                r => (r.GetInt64(0), r.IsDBNull(1) ? null : Read(r, 1)), ("@board", board), ("@digest", header.Digest));
            (long depth, StoredRun? known) = looked[0];
            if (known is not null)
            {
                return known.PlayerId == playerId ? new Submission.Stored(known, false) : new Submission.Foreign();
            }
            if (depth >= settings.ConfirmQueueCapacity)
            {
                return new Submission.Full();
            }
            long id = NewId();
            long now = time.NowMs();
            // The run and its count in the depth in one command; the slot's row is held only while the transaction commits.
            await connection.Execute(transaction,
                $"""
                INSERT INTO runs (id, board, digest, player_id, claimed_score, recording, state, submitted_at)
                VALUES (@id, @board, @digest, @player, @score, @recording, 'pending', @now);
                {CountInDepth}
                """,
                ("@id", id), ("@board", board), ("@digest", header.Digest), ("@player", playerId), ("@score", (long)header.Score),
                ("@recording", recording), ("@now", now), ("@change", 1), ("@slot", SlotOf(playerId)));
            return new Submission.Stored(new StoredRun(id, playerId, board, header.Score, StoredRun.Pending, null), true);
        });

    /// <summary>
    /// Takes over the oldest claim that has lapsed, else takes the oldest pending run, of a player with none in play;
    /// null when there is none. Each look walks its state's runs in the order of an index, from the oldest.
    /// </summary>
    public Task<ClaimedRun?> ClaimAsync() => database.WriteAsync<ClaimedRun?>(async (connection, transaction) =>
    {
        long now = time.NowMs();
        long claim = NewId();
        return await TakeAsync(connection, transaction, LapsedClaim, now, claim) ?? await TakeAsync(connection, transaction, PendingRun, now, claim);
    });

    private const string LapsedClaim = "r.state = 'confirming' AND r.claimed_until < @now";
    private const string PendingRun = "r.state = 'pending'";

    private async Task<ClaimedRun?> TakeAsync(DbConnection connection, DbTransaction transaction, string which, long now, long claim)
    {
        List<ClaimedRun> claimed = await connection.Rows(transaction,
            $"""
            UPDATE runs SET state = 'confirming', claim = @claim, claimed_until = @until
            WHERE id = (
                SELECT id FROM runs r WHERE {which}
                AND NOT EXISTS (SELECT 1 FROM runs c WHERE c.player_id = r.player_id AND c.state = 'confirming' AND c.claimed_until >= @now)
                ORDER BY r.submitted_at, r.id LIMIT 1{(SkipsLocked ? " FOR UPDATE SKIP LOCKED" : string.Empty)})
            RETURNING id, player_id, board, claimed_score, recording, submitted_at
            """,
            r => new ClaimedRun(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetInt64(5), claim),
            ("@now", now), ("@claim", claim), ("@until", now + (settings.ConfirmLeaseSeconds * 1000L)));
        return claimed.Count == 0 ? null : claimed[0];
    }

    /// <summary>
    /// Records the playback's outcome while the claim is still the worker's, and (for a confirmed run) applies it
    /// in the same transaction; false when the claim was taken over and nothing was written.
    /// </summary>
    public Task<bool> FinishAsync(ClaimedRun run, string? problem, Func<DbConnection, DbTransaction, long, Task> applyConfirmed) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            long now = time.NowMs();
            int finished = await connection.Execute(transaction,
                $"""
                UPDATE runs SET state = @state, problem = @problem, done_at = @now, claim = NULL, claimed_until = NULL
                {(problem is null ? string.Empty : ", recording = NULL")}
                WHERE id = @id AND claim = @claim AND state = 'confirming'
                """,
                ("@state", problem is null ? StoredRun.Confirmed : StoredRun.Refused), ("@problem", problem), ("@now", now),
                ("@id", run.Id), ("@claim", run.Claim));
            if (finished == 0) return false;
            if (problem is null) await applyConfirmed(connection, transaction, now);
            // Last, so that the slot's row is held only while the transaction commits.
            await connection.Execute(transaction, CountInDepth, ("@change", -1), ("@slot", SlotOf(run.PlayerId)));
            return true;
        });

    /// <summary>Gives a claimed run back to the queue unplayed (its playback could not be made), oldest first as before.</summary>
    public Task ReleaseAsync(ClaimedRun run) => database.WriteAsync((connection, transaction) => connection.Execute(transaction,
        "UPDATE runs SET state = 'pending', claim = NULL, claimed_until = NULL WHERE id = @id AND claim = @claim AND state = 'confirming'",
        ("@id", run.Id), ("@claim", run.Claim)));

    /// <summary>A run by its id, for the player who sent it (another player learns nothing of it).</summary>
    public async Task<StoredRun?> FindAsync(long id, long playerId)
    {
        List<StoredRun> runs = await database.ReadAsync(connection => connection.Rows(null,
            $"SELECT {Columns} FROM runs WHERE id = @id AND player_id = @player", Read, ("@id", id), ("@player", playerId)));
        return runs.Count == 0 ? null : runs[0];
    }

    /// <summary>The player's waiting run for the board, if one is waiting.</summary>
    public async Task<StoredRun?> WaitingAsync(long playerId, string board)
    {
        List<StoredRun> runs = await database.ReadAsync(connection => connection.Rows(null,
            $"SELECT {Columns} FROM runs WHERE player_id = @player AND board = @board AND state IN ('pending', 'confirming') ORDER BY claimed_score DESC LIMIT 1",
            Read, ("@player", playerId), ("@board", board)));
        return runs.Count == 0 ? null : runs[0];
    }

    /// <summary>How many runs wait to be played back, across instances.</summary>
    public async Task<long> WaitingCountAsync() => Convert.ToInt64(
        await database.ReadAsync(connection => connection.Scalar(null, "SELECT COALESCE(SUM(waiting), 0) FROM run_queue_depth")),
        System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Lets go of the recordings of days before <paramref name="oldestKept"/>: their played-back runs keep their rows, not their presses.</summary>
    public Task<int> ForgetDaysBeforeAsync(DateOnly oldestKept) => database.WriteAsync((connection, transaction) => connection.Execute(transaction,
        "UPDATE runs SET recording = NULL WHERE board LIKE 'daily:%' AND board < @oldest AND state IN ('confirmed', 'refused') AND recording IS NOT NULL",
        ("@oldest", RunBoards.Daily(oldestKept))));

    /// <summary>
    /// Rows the queue's depth is kept in: a run counts in its player's slot, so that submissions on a shared store
    /// seldom wait for one another's row; the depth is their sum.
    /// </summary>
    public const int WaitingSlots = 64;

    private const string Columns = "id, player_id, board, claimed_score, state, problem";

    private const string CountInDepth = "UPDATE run_queue_depth SET waiting = waiting + @change WHERE slot = @slot";

    private static int SlotOf(long playerId) => (int)((ulong)playerId % WaitingSlots);

    /// <summary>The run in the <see cref="Columns"/> from the reader's column <paramref name="first"/> on.</summary>
    private static StoredRun Read(DbDataReader r, int first) =>
        new(r.GetInt64(first), r.GetInt64(first + 1), r.GetString(first + 2), r.GetInt64(first + 3), r.GetString(first + 4),
            r.IsDBNull(first + 5) ? null : r.GetString(first + 5));

    private static StoredRun Read(DbDataReader r) => Read(r, 0);

    /// <summary>Ids are drawn, not counted, so that instances never contend for a sequence: 63 random bits, never 0.</summary>
    private static long NewId()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        return (long)(BitConverter.ToUInt64(bytes) >> 1) | 1;
    }
}
