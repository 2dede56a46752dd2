/*
 * Drives a send function from several workers at once and sums up latencies and outcomes. RunAsync
 * starts the workers, which share only a request counter and a stop signal and keep their own
 * records; once all have finished, the records are merged into a Result that works out rates and
 * percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Quelvar.Online.Bench;

/// <summary>A closed-loop load: a fixed number of workers, each sending its next request when the last is answered, bounded in time and count.</summary>
internal static class LoadRunner
{
    public sealed record Result(string Name, int Requests, double Seconds, double[] LatenciesMs, IReadOnlyDictionary<string, int> Outcomes)
    {
        public double PerSecond => Requests / Seconds;

        /// <summary>
        /// Keys are status codes as text, such as "503", or "error" for a request that threw.
        /// </summary>
        public int ServerErrors => Outcomes.Where(o => o.Key.StartsWith('5') || o.Key == "error").Sum(o => o.Value);

        public double Percentile(double p)
        {
            if (LatenciesMs.Length == 0) return double.NaN;
            var sorted = LatenciesMs.Order().ToArray();

            // Nearest rank: with 5 values, p = 0.5 gives ceil(2.5) - 1 = 2, the middle one. The
            // clamp turns the -1 of p = 0 into the smallest value.
            return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Name}: {Requests} requests in {Seconds:F1} s = {PerSecond:F0}/s; p50 {Percentile(0.5):F1} ms, p99 {Percentile(0.99):F1} ms, max {Percentile(1):F1} ms; {string.Join(", ", Outcomes.OrderBy(o => o.Key).Select(o => $"{o.Key}: {o.Value}"))}");
    }

    public static async Task<Result> RunAsync(string name, int workers, TimeSpan duration, int maxRequests, Func<int, CancellationToken, Task<HttpStatusCode>> send)
    {
        // Each worker writes only to its own slot, so recording needs no lock; the slots are read
        // after all workers have ended.
        var latencies = new List<double>[workers];
        var outcomes = new Dictionary<string, int>[workers];
        var sent = 0;
        using var stop = new CancellationTokenSource(duration);
        var clock = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, workers).Select(worker => Task.Run(async () =>
        {
            var mine = latencies[worker] = new List<double>();
            var counted = outcomes[worker] = new Dictionary<string, int>();
            // Claims a request before sending it, so the workers together never exceed
            // maxRequests. Failed claims raise the counter too, which is why the total is taken
            // from the latencies.
            while (!stop.IsCancellationRequested && Interlocked.Increment(ref sent) <= maxRequests)
            {
                var started = Stopwatch.GetTimestamp();
                string outcome;
                try
                {
                    // The stop token is not passed on: a request under way at the deadline is
                    // finished and counted, so a run can outlast its duration.
                    outcome = ((int)await send(worker, CancellationToken.None)).ToString(CultureInfo.InvariantCulture);
                }
                catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException or IOException)
                {
                    // Failed requests keep their latency and are counted; any other exception ends
                    // the worker and surfaces from WhenAll.
                    outcome = "error";
                }

                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                counted[outcome] = counted.GetValueOrDefault(outcome) + 1;
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        var seconds = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).ToArray();
        var merged = outcomes.SelectMany(o => o).GroupBy(o => o.Key).ToDictionary(g => g.Key, g => g.Sum(o => o.Value));
        return new Result(name, all.Length, seconds, all, merged);
    }
}
