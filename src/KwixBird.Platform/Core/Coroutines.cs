using System.Collections;

namespace KwixBird.Platform;

/// <summary>Something a timed sequence can wait for, such as a web request.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>Wait a number of seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>The handle of a running timed sequence.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; }
    internal IEnumerator Routine { get; }
    internal WaitKind Kind { get; set; }
    internal double Until { get; set; }
    internal IAsyncOperation? Operation { get; set; }
    internal Coroutine? Inner { get; set; }

    /// <summary>The inner sequence runs a routine this one yielded directly, so it belongs to this one.</summary>
    internal bool OwnsInner { get; set; }

    /// <summary>The sequence waiting for this one to end.</summary>
    internal Coroutine? Waiter { get; set; }

    internal long YieldFrame { get; set; }

    public bool IsDone { get; private set; }

    internal void Stop()
    {
        if (!IsDone)
        {
            IsDone = true;
            Owner.RunningCoroutines--;
            if (OwnsInner)
            {
                Inner?.Stop();
            }
        }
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
    private readonly List<Coroutine> _running = [];

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"{owner.Describe()}: a timed sequence cannot start while the object is inactive.");
        }
        var co = new Coroutine(owner, routine);
        owner.RunningCoroutines++;
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void StopAll(Component owner)
    {
        if (owner.RunningCoroutines == 0)
        {
            return;
        }
        foreach (Coroutine co in _running)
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
        _running.RemoveAll(static c => c.IsDone);
    }

    /// <summary>Runs the next step of a sequence whose wait is over; one that ends lets its waiter go on in the same frame.</summary>
    private void Resume(Coroutine co)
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
        if (co.IsDone && co.Waiter is { } waiter)
        {
            co.Waiter = null;
            Resume(waiter);
        }
    }

    private bool Ready(Coroutine co) => co.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameTime => world.TimeReached(co.Until),
        WaitKind.RealTime => world.RealTimeReached(co.Until),
        WaitKind.Operation => co.Operation!.IsDone,
        WaitKind.Sequence => co.Inner!.IsDone,
        _ => true,
    };

    private void Advance(Coroutine co)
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
        co.Inner = null;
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
                inner.Waiter = co;
                break;
            case IEnumerator nested:
                co.Kind = WaitKind.Sequence;
                co.Inner = Start(co.Owner, nested);
                co.OwnsInner = true;
                co.Inner.Waiter = co;
                break;
            default:
                co.Stop();
                throw new InvalidOperationException($"{co.Owner.Describe()}: a timed sequence cannot wait for a {co.Routine.Current.GetType().Name}.");
        }
    }

    private static double CheckedSeconds(Coroutine co, float seconds)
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

    public void Schedule(Component owner, string methodName, float delay, float repeatRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        if (!(delay >= 0f) || !float.IsFinite(delay))
        {
            throw new ArgumentOutOfRangeException(nameof(delay), $"{owner.Describe()}: timed call '{methodName}' cannot wait {delay} s.");
        }
        Action action = owner.NamedOperation(methodName);
        _calls.Add(new TimedCall(owner, methodName, action, world.Clock.Time + GameClock.Exact(delay), GameClock.Exact(repeatRate)));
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
                    call.Action();
                }
                catch (Exception ex)
                {
                    world.ReportError(call.Owner, call.Name, ex);
                }
            }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    private sealed class TimedCall(Component owner, string name, Action action, double due, double rate)
    {
        public Component Owner { get; } = owner;
        public string Name { get; } = name;
        public Action Action { get; } = action;
        public double Due { get; set; } = due;
        public double Rate { get; } = rate;
        public bool Cancelled { get; set; }
    }
}
