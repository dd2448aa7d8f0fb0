/*
 * Judges a playback by holding the marks its recorder has made against those of the recording.
 * ReplayPlayer asks after each recorder update until it gets an outcome, which ends the playback;
 * null means the run agrees so far. A null DivergedAt is what marks success.
 */
namespace KwixBird.Game;

/// <summary>How a playback went: the score and frames it reached and, when it left the recorded run, the frame where and why.</summary>
public sealed record ReplayOutcome(int Score, int Frames, int? DivergedAt, string? Reason)
{
    public bool Matches => DivergedAt is null;

    /// <summary>Where a playback left its recording: the first mark it missed, or the recorded end it did not meet.</summary>
    public static ReplayOutcome? Check(RunRecording expected, IReadOnlyList<RunMark> seen, int frame, bool ended)
    {
        ArgumentNullException.ThrowIfNull(expected);
        ArgumentNullException.ThrowIfNull(seen);
        int score = seen.Count > 0 ? seen[^1].Score : 0;
        int last = seen.Count - 1;
        // Comparing only the newest mark is enough when called every frame: the recorder adds at
        // most one mark a frame, so earlier ones have already passed.
        if (last >= 0 && (last >= expected.Marks.Count || seen[last] != expected.Marks[last]))
        {
            RunMark got = seen[last];
            return last < expected.Marks.Count
                ? Diverged(got, $"the recording has score {expected.Marks[last].Score} and the bird at {expected.Marks[last].BirdY} in frame {expected.Marks[last].Frame}; the playback has score {got.Score} and the bird at {got.BirdY} in frame {got.Frame}")
                : Diverged(got, $"the recording ends in frame {expected.EndFrame}; the playback is still going in frame {got.Frame}");
        }
        if (ended)
        {
            // The only path to a match: end frame, mark count and score must all agree with the
            // recording.
            return frame == expected.EndFrame && seen.Count == expected.Marks.Count && score == expected.Score
                ? new ReplayOutcome(score, frame, null, null)
                : new ReplayOutcome(score, frame, frame, $"the recording ends in frame {expected.EndFrame} with score {expected.Score} after {expected.Marks.Count} marks; the playback ended in frame {frame} with score {score} after {seen.Count}");
        }
        // Catches a mark that never came. With recorded marks in frames 60 and 95 and one seen,
        // nextMark is 95: frame 94 gives null, frame 95 without a second mark diverges. After the
        // last mark, EndFrame is the limit.
        int nextMark = last + 1 < expected.Marks.Count ? expected.Marks[last + 1].Frame : expected.EndFrame;
        return frame >= nextMark
            ? new ReplayOutcome(score, frame, frame, $"the recording has score {(last + 1 < expected.Marks.Count ? expected.Marks[last + 1].Score : expected.Score)} in frame {nextMark}; the playback did not get there")
            : null;

        ReplayOutcome Diverged(RunMark at, string reason) => new(at.Score, at.Frame, at.Frame, reason);
    }

    public override string ToString() => Matches
        ? $"the run plays back to its score {Score} in {Frames} frames"
        : $"the playback diverged in frame {DivergedAt}: {Reason}";
}
