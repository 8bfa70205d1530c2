using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Akuru.Server.Hosting;

/// <summary>
/// The service's own meter: what players' requests came to (saves kept or refused and why, sign-ins), what the
/// rate limit turned away, and how long the database takes. Exported beside ASP.NET Core's meters.
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    public const string MeterName = "Akuru.Server";

    private readonly Meter meter;
    private readonly Counter<long> saves, signIns, rateLimited;
    private readonly Histogram<double> database;

    public ServerMetrics(IMeterFactory meters)
    {
        meter = meters.Create(MeterName);
        saves = meter.CreateCounter<long>("akuru.score_saves", "{save}", "Score saves, by outcome (accepted, refused) and the reason of a refusal");
        signIns = meter.CreateCounter<long>("akuru.sign_ins", "{sign-in}", "Sign-ins, by outcome (succeeded, failed, held_back)");
        rateLimited = meter.CreateCounter<long>("akuru.rate_limit.refusals", "{request}", "Requests the per-client rate limit refused");
        database = meter.CreateHistogram<double>("akuru.database.duration", "s", "How long a database operation took, by operation", tags: null,
            new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5] });
    }

    public void SaveAccepted() => saves.Add(1, new KeyValuePair<string, object?>("outcome", "accepted"));

    public void SaveRefused(string reason) =>
        saves.Add(1, new KeyValuePair<string, object?>("outcome", "refused"), new KeyValuePair<string, object?>("reason", reason));

    public void SignIn(string outcome) => signIns.Add(1, new KeyValuePair<string, object?>("outcome", outcome));

    public void RateLimited() => rateLimited.Add(1);

    /// <summary>Times a database operation from now until the returned value is disposed.</summary>
    public Timing Database(string operation) => new(database, operation, Stopwatch.GetTimestamp());

    public readonly struct Timing(Histogram<double> histogram, string operation, long started) : IDisposable
    {
        public void Dispose() =>
            histogram.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, new KeyValuePair<string, object?>("operation", operation));
    }

    public void Dispose() => meter.Dispose();
}
