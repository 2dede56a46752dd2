/*
 * Measures a game server and its PostgreSQL database in one process, talking over loopback HTTP.
 * The top-level statements run in a fixed order: create a database, seed a board, start the
 * server, sign the bench players in, time rank queries, then run the load phases. Submit, Page and
 * Mixed are the per-worker bodies handed to LoadRunner, and all of them go through Send. They
 * share the tokens, randoms and current arrays, so sign-in must finish before any load starts.
 * FaultRun comes last because it restarts the database, and it then compares what the server
 * acknowledged with what is stored.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using NpgsqlTypes;
using Quelvar.Online.Bench;
using Quelvar.Online.Contract;
using Quelvar.Online.Server;
using Quelvar.Online.Server.Security;
using Quelvar.Online.Server.Storage;
using Quelvar.Online.Tests.Support;

// The server on PostgreSQL under a bounded load on loopback; prints the figures. Options:
//   --players N (1000000)  --big N (10000000; 0 skips)  --seconds S (20)  --connections C (32)  --no-fault
var settings = Options.Parse(args);
const string Board = "total-score";
const string BigBoard = "big-board";
// Bench players are the board's ids total-score-0 to total-score-1999; this number also sizes the
// arrays indexed by player.
const int BenchPlayers = 2000;
var json = JsonSerializerOptions.Web;
var clock = Stopwatch.StartNew();
void Say(string text) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{clock.Elapsed.TotalSeconds,6:F1} s] {text}"));

using var cluster = new PostgresCluster(durable: true, "shared_buffers=1GB", "max_connections=300", "max_wal_size=4GB");
var connectionString = cluster.NewDatabase() + ";Maximum Pool Size=64";
// Opened and disposed once before any seeding, because the COPY into devices below needs its table
// to exist.
await (await GameStore.OpenAsync(connectionString)).DisposeAsync();

Say($"seeding a board of {settings.Players:N0} players");
await BoardSeeder.SeedAsync(connectionString, Board, settings.Players, withPlayers: true, seed: 1);
var benchValues = new long[BenchPlayers];
await using (var connection = new NpgsqlConnection(connectionString))
{
    await connection.OpenAsync();
    // Binary COPY does no type conversion, so the values must be written in the column order named
    // here and with the exact column types.
    await using (var devices = await connection.BeginBinaryImportAsync("COPY devices (id, player_id, secret_hash, created_ms) FROM STDIN (FORMAT BINARY)"))
    {
        for (var i = 0; i < BenchPlayers; i++)
        {
            await devices.StartRowAsync();
            await devices.WriteAsync($"bench-device-{i}", NpgsqlDbType.Text);
            await devices.WriteAsync($"{Board}-{i}", NpgsqlDbType.Text);
            // Only the hash is stored; sign-in later sends Secret(i) itself, which comes out the
            // same because it is computed from the index.
            await devices.WriteAsync(Secrets.Hash(Secret(i)), NpgsqlDbType.Text);
            await devices.WriteAsync(1_500_000_000_000L, NpgsqlDbType.Bigint);
        }

        // Disposing the importer without this call cancels the COPY, and no device would be
        // stored.
        await devices.CompleteAsync();
    }

    await using var read = new NpgsqlCommand("SELECT player_id, value FROM scores WHERE board = @board AND player_id LIKE @prefix", connection);
    read.Parameters.AddWithValue("board", Board);
    read.Parameters.AddWithValue("prefix", Board + "-%");
    read.CommandText += " AND player_id = ANY(@ids)";
    read.Parameters.AddWithValue("ids", Enumerable.Range(0, BenchPlayers).Select(i => $"{Board}-{i}").ToArray());
    // Rows come in no set order, so the index is parsed from the id: "total-score" has 11
    // characters, so "total-score-17" is cut at 12 and gives 17. A player without a row keeps 0.
    await using var reader = await read.ExecuteReaderAsync();
    while (await reader.ReadAsync()) benchValues[int.Parse(reader.GetString(0)[(Board.Length + 1)..], CultureInfo.InvariantCulture)] = reader.GetInt64(1);
}

var app = await GameServer.BuildAsync(["--urls", "http://127.0.0.1:0"], builder =>
{
    // Added after the default sources, so these values win over them. The signing key is new in
    // each run, and the request limits are set far above the load, since all of it comes from one
    // address.
    builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
    {
        ["GameServices:ConnectionString"] = connectionString,
        ["GameServices:SigningKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
        ["GameServices:PlayerRequestsPerMinute"] = "10000000",
        ["GameServices:AddressRequestsPerMinute"] = "100000000",
        ["GameServices:SignInsPerAddressPerMinute"] = "10000000",
    });
    // One line per request (or per failure, through the restart) at these rates would measure the terminal.
    builder.Logging.SetMinimumLevel(LogLevel.Error);
});
await app.StartAsync();
// Port 0 lets the system pick a free port, so the address can be read only after StartAsync.
// Single throws unless exactly one address is bound.
var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single() + "/");
// One connection per worker, kept for the whole run, so that reconnecting does not show up in the
// measured times.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = settings.Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
{
    BaseAddress = address,
    Timeout = TimeSpan.FromSeconds(30),
};

Say($"signing in {BenchPlayers} players of the board");
var tokens = new string[BenchPlayers];
// Each iteration writes only its own slot of tokens, so no lock is needed. One refused sign-in
// throws and ends the run.
await Parallel.ForEachAsync(Enumerable.Range(0, BenchPlayers), new ParallelOptions { MaxDegreeOfParallelism = settings.Connections }, async (i, cancellation) =>
{
    using var response = await http.PostAsJsonAsync(Paths.Sessions, new SignInRequest($"bench-device-{i}", Secret(i), null, false), json, cancellation);
    response.EnsureSuccessStatusCode();
    tokens[i] = (await response.Content.ReadFromJsonAsync<SessionAnswer>(json, cancellation))!.AccessToken;
});

await using (var store = await GameStore.OpenAsync(connectionString))
{
    await RankCost(store, connectionString, Board, settings.Players);
}

// Random is not thread-safe, so each worker has its own. The fixed seeds, from 100 up, give a
// worker the same sequence of draws in every run.
var randoms = Enumerable.Range(0, settings.Connections).Select(i => new Random(100 + i)).ToArray();
var current = (long[])benchValues.Clone();
Task<HttpStatusCode> Submit(int worker, CancellationToken cancellation)
{
    var player = randoms[worker].Next(BenchPlayers);
    // Two workers can draw the same player, hence the atomic add. It raises the score by 1 to 3,
    // so every submission for a player carries a new, higher value: 500 with a draw of 2 becomes
    // 503.
    var value = Interlocked.Add(ref current[player], 1 + randoms[worker].Next(3));
    return Send(HttpMethod.Post, Paths.Scores(Board), tokens[player], JsonContent.Create(new ScoreSubmission(value), options: json), cancellation);
}

Task<HttpStatusCode> Page(int worker, CancellationToken cancellation) =>
    Send(HttpMethod.Get, Paths.ScoresAroundMe(Board, 10), tokens[randoms[worker].Next(BenchPlayers)], null, cancellation);

// A short warm-up fills the pools and the JIT before anything is measured.
await LoadRunner.RunAsync("warm-up", settings.Connections, TimeSpan.FromSeconds(3), 20_000, (w, c) => w % 2 == 0 ? Submit(w, c) : Page(w, c));
// The request bound grows with the duration: 20 s gives 400,000.
var bound = settings.Seconds * 20_000;
Say((await LoadRunner.RunAsync("score submissions", settings.Connections, TimeSpan.FromSeconds(settings.Seconds), bound, Submit)).ToString());
Say((await LoadRunner.RunAsync("page reads (10 rows around the player)", settings.Connections, TimeSpan.FromSeconds(settings.Seconds), bound, Page)).ToString());

if (settings.Big > 0)
{
    Say($"seeding a second board of {settings.Big:N0} players");
    await BoardSeeder.SeedAsync(connectionString, BigBoard, settings.Big, withPlayers: false, seed: 2);
    await using var store = await GameStore.OpenAsync(connectionString);
    await RankCost(store, connectionString, BigBoard, settings.Big);
}

if (settings.Fault) await FaultRun();
await app.StopAsync();
return 0;

// Sends one authorised request and returns its status, whatever it is. The read callback runs only
// on a success status and before the response is disposed, so callers can treat it as the
// acknowledgement. Transport errors and timeouts are thrown, not turned into a status.
async Task<HttpStatusCode> Send(HttpMethod method, string path, string token, HttpContent? content, CancellationToken cancellation,
    Func<HttpResponseMessage, Task>? read = null, Action<HttpRequestMessage>? prepare = null)
{
    using var request = new HttpRequestMessage(method, path) { Content = content };
    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    prepare?.Invoke(request);
    using var response = await http.SendAsync(request, cancellation);
    if (response.IsSuccessStatusCode && read is not null) await read(response);
    return response.StatusCode;
}

// Times the store's rank lookup directly, without HTTP, against a plain count of the higher rows.
// Both use the median score, for which about half of the board lies above.
async Task RankCost(GameStore store, string connection, string board, int players)
{
    var median = await BoardSeeder.MedianAsync(connection, board);
    var times = new List<double>();
    long rank = 0;
    for (var i = 0; i < 300; i++)
    {
        var started = Stopwatch.GetTimestamp();
        rank = await store.RankAsync(board, median, CancellationToken.None);
        times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    await using var direct = new NpgsqlConnection(connection);
    await direct.OpenAsync();
    await using var count = new NpgsqlCommand("SELECT COUNT(*) FROM scores WHERE board = @board AND value > @value", direct);
    count.Parameters.AddWithValue("board", board);
    count.Parameters.AddWithValue("value", median);
    var counted = new List<double>();
    long full = 0;
    for (var i = 0; i < 5; i++)
    {
        var started = Stopwatch.GetTimestamp();
        // Rank is one more than the number of strictly higher scores, so ties share a rank:
        // 499,999 higher rows give 500,000.
        full = (long)(await count.ExecuteScalarAsync())! + 1;
        counted.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    // The percentiles are read by position, so the lists must be sorted first: of 300 times p50 is
    // index 150 and p99 index 297; of 5 counts the middle is index 2.
    times.Sort();
    counted.Sort();
    Say(string.Create(CultureInfo.InvariantCulture,
        $"rank of the median player ({median}) on {players:N0}: {rank:N0} (a full count says {full:N0}); by buckets p50 {times[times.Count / 2]:F2} ms, p99 {times[(int)(times.Count * 0.99)]:F2} ms; counting every higher row p50 {counted[counted.Count / 2]:F1} ms"));
}

async Task FaultRun()
{
    Say("mixed load with a PostgreSQL restart after 5 s");
    var acked = new long[BenchPlayers];
    const int SaveWorkers = 8, SavesPerWorker = 8;
    var lastSaved = new ConcurrentDictionary<int, (long Played, byte[] Data)>();
    var saveTurn = new int[SaveWorkers];
    long firstFailure = 0, lastFailure = 0;
    var restartedAt = 0L;
    var since = Stopwatch.StartNew();

    async Task<HttpStatusCode> Mixed(int worker, CancellationToken cancellation)
    {
        HttpStatusCode status;
        // Workers 0 to 7 save games and the rest submit scores. Worker 0 cycles through players
        // 1999 down to 1992 and worker 7 through 1943 down to 1936, which leaves 0 to 1935 for the
        // scores.
        if (worker < SaveWorkers)
        {
            // Each save worker owns its players, so its commits to one saved game come one after another.
            var player = BenchPlayers - 1 - (worker * SavesPerWorker + saveTurn[worker]++ % SavesPerWorker);
            SavedGameAnswer? opened = null;
            status = await Send(HttpMethod.Post, Paths.OpenSavedGame("bench"), tokens[player], null, cancellation,
                async response => opened = await response.Content.ReadFromJsonAsync<SavedGameAnswer>(json));
            // If the open failed, opened is still null: the upload is skipped and the status of
            // the open is returned.
            if (opened is { } game)
            {
                // Played time grows by 1000 with each save, so the check at the end can tell an
                // older copy from a newer one.
                var played = game.PlayedMilliseconds + 1000;
                var data = Encoding.UTF8.GetBytes($"{player}:{played}");
                status = await Send(HttpMethod.Put, Paths.SavedGameCopy("bench", game.CopyId), tokens[player], new ByteArrayContent(data), cancellation,
                    _ =>
                    {
                        // Reached only on success, so a save whose answer never came is not
                        // expected to be there later.
                        lastSaved[player] = (played, data);
                        return Task.CompletedTask;
                    },
                    request =>
                    {
                        request.Headers.Add(Paths.RevisionHeader, game.Revision.ToString(CultureInfo.InvariantCulture));
                        request.Headers.Add(Paths.PlayedHeader, played.ToString(CultureInfo.InvariantCulture));
                    });
            }
        }
        else
        {
            var player = randoms[worker].Next(BenchPlayers - SaveWorkers * SavesPerWorker);
            var value = Interlocked.Add(ref current[player], 1);
            status = await Send(HttpMethod.Post, Paths.Scores(Board), tokens[player], JsonContent.Create(new ScoreSubmission(value), options: json), cancellation,
                _ =>
                {
                    // Answers for one player can arrive out of order through different workers; if
                    // 12 is acknowledged before 11, 12 must stay.
                    InterlockedMax(ref acked[player], value);
                    return Task.CompletedTask;
                });
        }

        if ((int)status >= 500)
        {
            // Zero means no failure yet, so only the first 5xx sets firstFailure, while
            // lastFailure is overwritten by each later one.
            Interlocked.CompareExchange(ref firstFailure, since.ElapsedTicks, 0);
            Interlocked.Exchange(ref lastFailure, since.ElapsedTicks);
        }

        return status;
    }

    var restart = Task.Run(async () =>
    {
        await Task.Delay(TimeSpan.FromSeconds(5));
        var started = Stopwatch.GetTimestamp();
        cluster.Restart();
        restartedAt = since.ElapsedTicks;
        Say(string.Create(CultureInfo.InvariantCulture, $"PostgreSQL stopped and started again in {Stopwatch.GetElapsedTime(started).TotalSeconds:F1} s"));
    });
    var result = await LoadRunner.RunAsync("mixed load through a restart", settings.Connections, TimeSpan.FromSeconds(20), 400_000, Mixed);
    // Rethrows a failed restart and makes sure restartedAt is set before it is printed.
    await restart;
    Say(result.ToString());
    // ElapsedTicks counts in units of Stopwatch.Frequency, not in TimeSpan ticks, hence this
    // divisor.
    var seconds = (long ticks) => ticks / (double)Stopwatch.Frequency;
    Say(string.Create(CultureInfo.InvariantCulture,
        $"5xx from {seconds(firstFailure):F1} s to {seconds(lastFailure):F1} s; PostgreSQL was back at {seconds(restartedAt):F1} s, the last 5xx came {Math.Max(0, seconds(lastFailure) - seconds(restartedAt)):F2} s after"));

    var lost = 0;
    // The bench's own pooled connections did not live through the restart.
    NpgsqlConnection.ClearAllPools();
    await using (var connection = new NpgsqlConnection(connectionString))
    {
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT player_id, value FROM scores WHERE board = @board AND player_id = ANY(@ids)", connection);
        command.Parameters.AddWithValue("board", Board);
        command.Parameters.AddWithValue("ids", Enumerable.Range(0, BenchPlayers).Select(i => $"{Board}-{i}").ToArray());
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            var player = int.Parse(reader.GetString(0)[(Board.Length + 1)..], CultureInfo.InvariantCulture);
            // A stored score above the acknowledged one is no loss, since a write can commit while
            // its answer is cut off: with 105 acknowledged, 107 passes and 104 counts as lost.
            if (reader.GetInt64(1) < acked[player]) lost++;
        }
    }

    var lostSaves = 0;
    foreach (var (player, (played, data)) in lastSaved)
    {
        byte[]? stored = null;
        SavedGameAnswer? opened = null;
        await Send(HttpMethod.Post, Paths.OpenSavedGame("bench"), tokens[player], null, CancellationToken.None,
            async response => opened = await response.Content.ReadFromJsonAsync<SavedGameAnswer>(json));
        await Send(HttpMethod.Get, Paths.SavedGameCopy("bench", opened!.CopyId), tokens[player], null, CancellationToken.None,
            async response => stored = await response.Content.ReadAsByteArrayAsync());
        // A higher played time means a later, unacknowledged save was committed, so the bytes are
        // compared only when the times are equal.
        if (opened.PlayedMilliseconds < played || stored is null || (opened.PlayedMilliseconds == played && !stored.SequenceEqual(data))) lostSaves++;
    }

    Say($"acknowledged scores lost: {lost} of {acked.Count(a => a > 0)} players; acknowledged saves lost: {lostSaves} of {lastSaved.Count}");
}

// Raises target to value without a lock. If another thread changes 10 to 11 while 12 is being
// written, the exchange fails, seen becomes 11 and the loop tries again; had it become 13, the
// loop would end.
static void InterlockedMax(ref long target, long value)
{
    var seen = Volatile.Read(ref target);
    while (value > seen)
    {
        var previous = Interlocked.CompareExchange(ref target, value, seen);
        if (previous == seen) return;
        seen = previous;
    }
}

static string Secret(int i) => Secrets.Base64Url(SHA256.HashData(Encoding.UTF8.GetBytes($"bench-secret-{i}")));

internal sealed record Options(int Players, int Big, int Seconds, int Connections, bool Fault)
{
    public static Options Parse(string[] args)
    {
        // Reads the argument after the name. A missing name, or one with nothing after it, gives
        // the fallback; text that is not an integer throws.
        int Number(string name, int fallback)
        {
            var at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
        }

        return new Options(Number("--players", 1_000_000), Number("--big", 10_000_000), Math.Clamp(Number("--seconds", 20), 1, 120), Number("--connections", 32), !args.Contains("--no-fault"));
    }
}
