/*
 * Collects log output in memory for tests. Each logger the provider creates appends to the one
 * queue the provider owns, so lines from different categories end up together in the order they
 * were enqueued.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace KwixBird.Server.Tests;

/// <summary>Keeps every line logged at the levels configuration lets through.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    public ConcurrentQueue<(string Category, LogLevel Level, string Text, bool WithException)> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, Lines);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<(string, LogLevel, string, bool)> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The text is formatted at once, and of the exception itself only its presence is kept.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue((category, logLevel, formatter(state, exception), exception is not null));
    }
}
