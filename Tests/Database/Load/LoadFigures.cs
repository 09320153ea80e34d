using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tests.Database.Load;

/// <summary>
/// What a load run measured, per operation: the time of every answer (a refusal is an answer too), the
/// refusals by their text, and the failures (no answer: a lost connection, a time-out) with their first few
/// messages. Thread-safe; the bots of a run share one.
/// </summary>
internal sealed class LoadFigures
{
    readonly ConcurrentDictionary<string, Operation> operations = new(StringComparer.Ordinal);

    sealed class Operation
    {
        public readonly List<double> Ms = [];
        public readonly ConcurrentDictionary<string, int> Refusals = new(StringComparer.Ordinal);
        public readonly ConcurrentQueue<string> Failures = new();
        public int Failed;
    }

    Operation Of(string name) => operations.GetOrAdd(name, _ => new Operation());

    /// <summary>Milliseconds since a <see cref="Stopwatch.GetTimestamp"/>.</summary>
    public static double Since(long start) => Stopwatch.GetElapsedTime(start).TotalMilliseconds;

    public void Took(string operation, double ms)
    {
        var o = Of(operation);
        lock (o.Ms) o.Ms.Add(ms);
    }

    /// <summary>A refusal, counted with the others of its text (its numbers left out: "wait 27 seconds" and "wait 21 seconds" are one).</summary>
    public void Refused(string operation, string why) =>
        Of(operation).Refusals.AddOrUpdate(Regex.Replace(why, @"\d+", "N"), 1, (_, n) => n + 1);

    public void Failed(string operation, string why)
    {
        var o = Of(operation);
        if (Interlocked.Increment(ref o.Failed) <= 5) o.Failures.Enqueue(why);
    }

    /// <summary>Calls that got no answer, over every operation.</summary>
    public int Failures => operations.Values.Sum(o => o.Failed);

    /// <summary>The answers of one operation.</summary>
    public int Count(string operation) => operations.TryGetValue(operation, out var o) ? o.Ms.Count : 0;

    /// <summary>A percentile of one operation's times, in milliseconds.</summary>
    public double Percentile(string operation, double p)
    {
        if (!operations.TryGetValue(operation, out var o)) return double.NaN;
        double[] sorted;
        lock (o.Ms) sorted = [.. o.Ms.Order()];
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    public IEnumerable<string> Operations => operations.Keys.Order(StringComparer.Ordinal);

    /// <summary>A table of every operation: answers, p50, p99, refusals and failures.</summary>
    public string Table(double seconds)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{"operation",-16} {"answers",8} {"per s",7} {"p50 ms",8} {"p99 ms",8}  refusals / failures");
        foreach (var name in Operations)
        {
            var o = operations[name];
            var refusals = string.Join("; ", o.Refusals.OrderByDescending(r => r.Value).Select(r => $"{r.Value}× \"{r.Key}\""));
            var failures = o.Failed == 0 ? "" : $" | {o.Failed} failed: " + string.Join("; ", o.Failures);
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{name,-16} {Count(name),8} {Count(name) / seconds,7:F1} {Percentile(name, 0.50),8:F1} {Percentile(name, 0.99),8:F1}  {refusals}{failures}");
        }
        return text.ToString();
    }
}
