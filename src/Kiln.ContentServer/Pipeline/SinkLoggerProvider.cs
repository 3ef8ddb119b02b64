using Microsoft.Extensions.Logging;

namespace Kiln.ContentServer.Pipeline;

/// <summary>
/// Sends the hosting stack's warnings and errors to the server's log sink; everything quieter is
/// dropped, and so is the hosting layer's complaint about a response that a fault cut short on
/// purpose (the request's own log line already says what happened).
/// </summary>
internal sealed class SinkLoggerProvider(Action<string> sink, Func<string, bool> isCutOnPurpose) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new SinkLogger(sink, isCutOnPurpose, categoryName);

    public void Dispose()
    {
    }

    private sealed class SinkLogger(Action<string> sink, Func<string, bool> isCutOnPurpose, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel) || AboutDeliberateCut(state))
                return;
            string message = formatter(state, exception);
            if (exception is not null)
                message += " (" + exception.GetType().Name + ": " + exception.Message + ")";
            sink($"{logLevel} {category}: {message}");
        }

        private bool AboutDeliberateCut<TState>(TState state)
        {
            if (state is not IReadOnlyList<KeyValuePair<string, object?>> fields)
                return false;
            foreach (KeyValuePair<string, object?> field in fields)
            {
                if (field.Value is string text && isCutOnPurpose(text))
                    return true;
            }
            return false;
        }
    }
}
