using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Akuru.Server.Hosting;

/// <summary>
/// One structured line a request: method, path, status and time. Never the query: board addresses carry tokens.
/// What the rate limit refused is left out, and so is what goes past a number of lines a second: the refusal
/// log counts both.
/// </summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log, RefusalLog refusals)
{
    public async Task InvokeAsync(HttpContext http)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(http);
        }
        finally
        {
            if (log.IsEnabled(LogLevel.Information) && !RefusalLog.WasRefused(http) && refusals.MayLogRequest())
                log.LogInformation("{Method} {Path} {Status} {Milliseconds:0.0} ms", http.Request.Method, http.Request.Path.Value, http.Response.StatusCode,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}

/// <summary>Hands log lines to the embedding game's log.</summary>
internal sealed class CallbackLoggerProvider(Action<LogLevel, string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, write);
    public void Dispose() { }

    private sealed class Logger(string category, Action<LogLevel, string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var line = category + ": " + formatter(state, exception);
            write(logLevel, exception == null ? line : line + " (" + exception.GetType().Name + ": " + exception.Message + ")");
        }
    }
}
