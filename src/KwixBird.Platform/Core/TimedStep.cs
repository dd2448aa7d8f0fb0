using System.Collections;

namespace KwixBird.Platform;

/// <summary>
/// Timed sequences of the commonest shape: wait a number of seconds of game time, then run one step on a value.
/// Their routines are reused once their sequence has ended, so starting one allocates nothing once enough of them
/// have been made; give a step that captures nothing (a static lambda) to keep it that way.
/// </summary>
public static class TimedStep
{
    /// <summary>A routine for <see cref="Component.StartCoroutine"/>: waits <paramref name="seconds"/>, then calls <paramref name="step"/> with <paramref name="value"/>.</summary>
    public static IEnumerator After<T>(float seconds, Action<T> step, T value)
    {
        ArgumentNullException.ThrowIfNull(step);
        return TimedStepRoutine<T>.Take(seconds, step, value);
    }
}

/// <summary>One wait and one step; back in its pool when its sequence ends, however it ends.</summary>
internal sealed class TimedStepRoutine<T> : IEnumerator, IReusableRoutine
{
    private static readonly Stack<TimedStepRoutine<T>> s_free = new();

    private readonly WaitForSeconds _wait = new(0f);
    private Action<T>? _step;
    private T _value = default!;
    private bool _waited;
    private bool _ended;

    public object? Current => _wait;

    public static TimedStepRoutine<T> Take(float seconds, Action<T> step, T value)
    {
        TimedStepRoutine<T> routine = s_free.Count > 0 ? s_free.Pop() : new TimedStepRoutine<T>();
        routine._wait.Seconds = seconds;
        routine._step = step;
        routine._value = value;
        routine._waited = false;
        routine._ended = false;
        return routine;
    }

    public bool MoveNext()
    {
        if (_ended)
        {
            return false;
        }
        if (!_waited)
        {
            _waited = true;
            return true;
        }
        _step!(_value);
        return false;
    }

    public void Reset() => throw new NotSupportedException("A timed step runs once.");

    public void Ended()
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
        _step = null;
        _value = default!;
        s_free.Push(this);
    }
}
