/*
 * Fills a board with 400 scores and compares the store's ranks and pages with plain counts over
 * the same array. The abstract class holds the test, and the derived classes only choose the
 * database by its connection string. ScoreBucketTests checks the bucket arithmetic on its own,
 * without a store.
 */
using Quelvar.Online.Contract;
using Quelvar.Online.Server.Storage;
using Quelvar.Online.Tests.Support;

namespace Quelvar.Online.Tests;

/// <summary>Ranks from bucket counts agree with counting every higher row, across bucket edges and ties.</summary>
public abstract class RankTests(Func<TestFolder, string> connectionString)
{
    private const string Board = "total-score";

    [Fact]
    public async Task RanksAndPagesMatchACountOfEveryHigherValue()
    {
        using var folder = new TestFolder();
        await using var store = await GameStore.OpenAsync(connectionString(folder));
        // The fixed seed gives the same scores for both databases.
        var random = new Random(14);
        // Values on both sides of bucket edges, over many magnitudes, with plenty of ties.
        long[] edges = [0, 1, 511, 512, 1023, 1024, 1025, 2046, 2047, 2048, 4096, 1 << 20];
        // A quarter are edge values, a quarter spread evenly over the magnitudes from 1 to a
        // billion, and half lie below 3000, where ties are common.
        var values = Enumerable.Range(0, 400).Select(i => i % 4 == 0 ? edges[random.Next(edges.Length)]
            : i % 4 == 1 ? (long)Math.Pow(10, random.NextDouble() * 9)
            : random.Next(3000)).ToArray();
        var players = new List<(string Id, long Value)>();
        const long now = 1_000_000_000_000;
        for (var i = 0; i < values.Length; i++)
        {
            var account = await store.SignInAsync($"device{i}", $"hash{i}", $"P{i}", true, null, 0, CancellationToken.None);
            // Two steps for some, so a best that moved between buckets is counted once.
            if (i % 3 == 0 && values[i] > 1) await store.SubmitScoreAsync(Board, account!.PlayerId, values[i] / 2, now / 2 + i, CancellationToken.None);
            // Times grow with i and are later than those of the halved first submissions, so equal
            // values rank in sign-in order, as the expected order below assumes.
            Assert.Equal(new ScoreAnswer(true, true), await store.SubmitScoreAsync(Board, account!.PlayerId, values[i], now + values.Length + i, CancellationToken.None));
            players.Add((account.PlayerId, values[i]));
        }

        // Probes need not be on the board: 3,000,000,000 is above every score, so its rank is 1.
        foreach (var probe in values.Concat(edges).Concat([3_000_000_000L, 1025L, 999L]))
        {
            Assert.Equal(1 + values.Count(v => v > probe), await store.RankAsync(Board, probe, CancellationToken.None));
        }

        // Board order: higher first, then the earlier achiever (here, the earlier sign-in).
        var order = players.Select((p, i) => (p.Id, p.Value, i)).OrderByDescending(p => p.Value).ThenBy(p => p.i).ToList();
        foreach (var index in new[] { 0, 1, 57, 200, 398, 399 })
        {
            var page = await store.LoadPageAsync(Board, order[index].Id, 7, CancellationToken.None);
            // Seven rows with the player in the middle, shifted to stay on the board: index 200
            // starts at 197, index 1 at 0, and index 399 at 393 instead of 396.
            var first = Math.Clamp(index - 3, 0, order.Count - 7);
            var expected = order.Skip(first).Take(7).Select(p => new ScoreRow(p.Id, p.Value, 1 + values.Count(v => v > p.Value)));
            Assert.Equal(expected, page.Rows);
            Assert.Equal(400, page.ApproximateCount);
        }
    }
}

public sealed class ScoreBucketTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(1023L)]
    [InlineData(1024L)]
    [InlineData(2047L)]
    [InlineData(2048L)]
    [InlineData(1_000_003L)]
    [InlineData(Limits.MaxScore)]
    public void EveryValueFallsInsideItsFineBucket(long value)
    {
        var fine = ScoreBuckets.Fine(value);
        // Together these checks leave no gap or overlap: the next start lies above the value and
        // belongs to the following bucket, while the number just before it is still in this one.
        Assert.True(ScoreBuckets.NextFineStart(fine) > value);
        Assert.Equal(fine + 1, ScoreBuckets.Fine(ScoreBuckets.NextFineStart(fine)));
        Assert.Equal(fine, ScoreBuckets.Fine(ScoreBuckets.NextFineStart(fine) - 1));
        if (value > 0) Assert.True(ScoreBuckets.Fine(value - 1) <= fine);
    }
}

public sealed class SqliteRankTests() : RankTests(folder => $"Data Source={folder.File("ranks.db")}");

/// <summary>
/// The folder is ignored here, because the database comes from the cluster and not from a file.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresRankTests(PostgresCluster cluster) : RankTests(_ => cluster.NewDatabase());
