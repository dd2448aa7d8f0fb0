/*
 * Keeps one lazily built object per derived type, as each T has its own static fields. Instance
 * takes the lock only when the field reads null, then reads again and lets Create build the
 * object. Dispose and the ProgramState reset both empty the field, so the next read of Instance
 * builds a new object.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// Base of plain objects created lazily and safely from any thread, through a private or protected
/// parameterless constructor of <typeparamref name="T"/>.
/// </summary>
public abstract class Singleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicConstructors)] T> : IDisposable where T : Singleton<T>
{
    private static readonly object _lock = new();
    private static T? _instance;

    /// <summary>
    /// The reset only drops the reference: OnDispose does not run.
    /// </summary>
    static Singleton() => ProgramState.OnReset(static () => Write(null));

    public static T Instance
    {
        get
        {
            T? current = Read();
            if (current is null)
            {
                lock (_lock)
                {
                    // Another thread may have built the object while this one waited for the lock;
                    // without this second read there would be two.
                    current = Read();
                    if (current is null)
                    {
                        current = Create();
                        Write(current);
                    }
                }
            }
            return current;
        }
    }

    public void Dispose()
    {
        OnDispose();
        Write(null);
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDispose()
    {
    }

    private static T Create()
    {
        ConstructorInfo? ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        // The NonPublic search also finds internal and protected internal constructors, which the
        // rest of the assembly could call, so both are refused.
        if (ctor is null || ctor.IsAssembly || ctor.IsFamilyOrAssembly)
        {
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "A private or protected constructor is missing for '{0}'.", typeof(T).Name));
        }
        try
        {
            return (T)ctor.Invoke(null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Surfaces the constructor's own exception, stack trace kept, instead of reflection's
            // wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
            throw;
        }
    }

    private static T? Read()
    {
        Interlocked.MemoryBarrier();
        T? value = _instance;
        Interlocked.MemoryBarrier();
        return value;
    }

    private static void Write(T? value)
    {
        Interlocked.MemoryBarrier();
        _instance = value;
        Interlocked.MemoryBarrier();
    }
}
