using System.Collections;

namespace KwixBird.Platform;

/// <summary>Something a timed sequence can wait for, such as a web request.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>
/// Wait a number of seconds of game time (frozen while the time scale is 0). The length is read when the wait is
/// yielded, so a routine may keep one wait and yield it again with a new length.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// The handle of a timed sequence. It reads as done once the sequence has ended, and stays so after the engine has
/// given the sequence's place to another one.
/// </summary>
public readonly struct Coroutine
{
    private readonly CoroutineRun? _run;
    private readonly int _generation;

    internal Coroutine(CoroutineRun run)
    {
        _run = run;
        _generation = run.Generation;
    }

    /// <summary>The sequence this handle was given for, while the engine has not reused its place.</summary>
    internal CoroutineRun? Run => _run is not null && _run.Generation == _generation ? _run : null;

    public bool IsDone => Run is not { IsDone: false };
}

/// <summary>A routine that the engine tells when its sequence has ended (run out, stopped, or its owner gone), so it can be reused.</summary>
internal interface IReusableRoutine
{
    void Ended();
}

/// <summary>The state of one timed sequence; the scheduler reuses it for another sequence once this one has ended.</summary>
internal sealed class CoroutineRun : IRecyclable
{
    internal Component Owner { get; private set; } = null!;
    internal IEnumerator Routine { get; private set; } = null!;
    internal WaitKind Kind { get; set; }
    internal double Until { get; set; }
    internal IAsyncOperation? Operation { get; set; }
    internal Coroutine Inner { get; set; }

    /// <summary>The inner sequence runs a routine this one yielded directly, so it belongs to this one.</summary>
    internal bool OwnsInner { get; set; }

    /// <summary>The sequence waiting for this one to end.</summary>
    internal Coroutine Waiter { get; set; }

    internal long YieldFrame { get; set; }

    /// <summary>Counts the sequences this state has served; a handle of an earlier one no longer reaches it.</summary>
    internal int Generation { get; private set; }

    internal bool IsDone { get; private set; }

    public bool IsOver => IsDone;

    internal void Begin(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        IsDone = false;
    }

    internal void Stop()
    {
        if (!IsDone)
        {
            IsDone = true;
            Owner.RunningCoroutines--;
            if (OwnsInner)
            {
                Inner.Run?.Stop();
            }
            (Routine as IReusableRoutine)?.Ended();
        }
    }

    /// <summary>Forgets the ended sequence, so that its handles read as done and nothing it held is kept alive.</summary>
    public void Recycle()
    {
        Generation++;
        Owner = null!;
        Routine = null!;
        Operation = null;
        Inner = default;
        OwnsInner = false;
        Waiter = default;
    }
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    Operation,
    Sequence,
}

internal sealed class CoroutineScheduler(Runtime world)
{
    private readonly List<CoroutineRun> _running = [];
    private readonly Stack<CoroutineRun> _free = new();

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"{owner.Describe()}: a timed sequence cannot start while the object is inactive.");
        }
        CoroutineRun co = _free.Count > 0 ? _free.Pop() : new CoroutineRun();
        co.Begin(owner, routine);
        var handle = new Coroutine(co);
        owner.RunningCoroutines++;
        _running.Add(co);
        Advance(co);
        return handle;
    }

    public void StopAll(Component owner)
    {
        if (owner.RunningCoroutines == 0)
        {
            return;
        }
        foreach (CoroutineRun co in _running)
        {
            if (co.Owner == owner)
            {
                co.Stop();
            }
        }
    }

    public void Tick()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Resume(_running[i]);
        }
        Recycling.TakeOutOver(_running, _free);
    }

    /// <summary>Runs the next step of a sequence whose wait is over; one that ends lets its waiter go on in the same frame.</summary>
    private void Resume(CoroutineRun co)
    {
        if (co.IsDone)
        {
            return;
        }
        if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy)
        {
            co.Stop();
            return;
        }
        if (co.YieldFrame == world.Clock.FrameCount || !Ready(co))
        {
            return;
        }
        try
        {
            Advance(co);
        }
        catch (Exception ex)
        {
            co.Stop();
            world.ReportError(co.Owner, "timed sequence", ex);
        }
        if (co.IsDone && co.Waiter.Run is { } waiter)
        {
            co.Waiter = default;
            Resume(waiter);
        }
    }

    private bool Ready(CoroutineRun co) => co.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameTime => world.TimeReached(co.Until),
        WaitKind.RealTime => world.RealTimeReached(co.Until),
        WaitKind.Operation => co.Operation!.IsDone,
        WaitKind.Sequence => co.Inner.IsDone,
        _ => true,
    };

    private void Advance(CoroutineRun co)
    {
        bool more;
        try
        {
            more = co.Routine.MoveNext();
        }
        catch
        {
            co.Stop();
            throw;
        }
        if (!more || co.IsDone)
        {
            co.Stop();
            return;
        }
        co.YieldFrame = world.Clock.FrameCount;
        co.Operation = null;
        co.Inner = default;
        co.OwnsInner = false;
        switch (co.Routine.Current)
        {
            case null:
                co.Kind = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                co.Kind = WaitKind.GameTime;
                co.Until = world.Clock.Time + CheckedSeconds(co, w.Seconds);
                break;
            case WaitForSecondsRealtime w:
                co.Kind = WaitKind.RealTime;
                co.Until = world.Clock.RealTime + CheckedSeconds(co, w.Seconds);
                break;
            case IAsyncOperation op:
                co.Kind = WaitKind.Operation;
                co.Operation = op;
                break;
            case Coroutine inner:
                co.Kind = WaitKind.Sequence;
                co.Inner = inner;
                WaitFor(inner, co);
                break;
            case IEnumerator nested:
                co.Kind = WaitKind.Sequence;
                co.Inner = Start(co.Owner, nested);
                co.OwnsInner = true;
                WaitFor(co.Inner, co);
                break;
            default:
                co.Stop();
                throw new InvalidOperationException($"{co.Owner.Describe()}: a timed sequence cannot wait for a {co.Routine.Current.GetType().Name}.");
        }
    }

    private static void WaitFor(Coroutine inner, CoroutineRun waiter)
    {
        if (inner.Run is { } run)
        {
            run.Waiter = new Coroutine(waiter);
        }
    }

    private static double CheckedSeconds(CoroutineRun co, float seconds)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds))
        {
            co.Stop();
            throw new ArgumentOutOfRangeException(nameof(seconds), $"{co.Owner.Describe()}: a timed sequence cannot wait {seconds} s.");
        }
        return GameClock.Exact(seconds);
    }
}

internal sealed class InvokeScheduler(Runtime world)
{
    private readonly List<TimedCall> _calls = [];
    private readonly Stack<TimedCall> _free = new();

    public void Schedule(Component owner, string methodName, float delay, float repeatRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        if (!(delay >= 0f) || !float.IsFinite(delay))
        {
            throw new ArgumentOutOfRangeException(nameof(delay), $"{owner.Describe()}: timed call '{methodName}' cannot wait {delay} s.");
        }
        Action<Component> action = owner.NamedOperation(methodName);
        TimedCall call = _free.Count > 0 ? _free.Pop() : new TimedCall();
        call.Begin(owner, methodName, action, world.Clock.Time + GameClock.Exact(delay), GameClock.Exact(repeatRate));
        _calls.Add(call);
    }

    public void Cancel(Component owner, string? methodName)
    {
        foreach (TimedCall call in _calls)
        {
            if (call.Owner == owner && (methodName is null || call.Name == methodName))
            {
                call.Cancelled = true;
            }
        }
    }

    public bool IsPending(Component owner, string? methodName)
    {
        foreach (TimedCall call in _calls)
        {
            if (!call.Cancelled && call.Owner == owner && (methodName is null || call.Name == methodName))
            {
                return true;
            }
        }
        return false;
    }

    public void Tick()
    {
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            TimedCall call = _calls[i];
            if (call.Owner.IsDestroyed)
            {
                call.Cancelled = true;
            }
            while (!call.Cancelled && world.TimeReached(call.Due))
            {
                if (call.Rate > 0)
                {
                    call.Due += call.Rate;
                }
                else
                {
                    call.Cancelled = true;
                }
                try
                {
                    call.Action(call.Owner);
                }
                catch (Exception ex)
                {
                    world.ReportError(call.Owner, call.Name, ex);
                }
            }
        }
        Recycling.TakeOutOver(_calls, _free);
    }

    private sealed class TimedCall : IRecyclable
    {
        public Component Owner { get; private set; } = null!;
        public string Name { get; private set; } = null!;
        public Action<Component> Action { get; private set; } = null!;
        public double Due { get; set; }
        public double Rate { get; private set; }
        public bool Cancelled { get; set; }

        public bool IsOver => Cancelled;

        public void Begin(Component owner, string name, Action<Component> action, double due, double rate)
        {
            Owner = owner;
            Name = name;
            Action = action;
            Due = due;
            Rate = rate;
            Cancelled = false;
        }

        /// <summary>Lets go of the owner and its operation, so a recycled call keeps nothing of its scene alive.</summary>
        public void Recycle()
        {
            Owner = null!;
            Name = null!;
            Action = null!;
        }
    }
}
