/*
 * Runs requests against a live server and checks both the status code of each refusal and, through
 * later requests or the database file, what the refusal left unchanged. xUnit builds a new
 * instance of the class for each test, so every test gets its own folder, database and server from
 * InitializeAsync. Rules that depend on time are reached by moving the host's clock, not by
 * waiting. Admin and RowsMentioning go round HTTP and open the same database file as the running
 * server, one through the operator's command and the other with plain SQL. The flood and log tests
 * start a second server, because they need other settings or a captured log.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Quelvar.Online.Contract;
using Quelvar.Online.Server;
using Quelvar.Online.Tests.Support;

namespace Quelvar.Online.Tests;

/// <summary>What the server refuses and what it leaves behind, over plain HTTP on the SQLite store.</summary>
public sealed class ServerSecurityTests : IAsyncLifetime
{
    private const string Board = "total-score";
    private const string Save = "savedata";
    private readonly TestFolder folder = new();
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits after the constructor and before the test
    /// body, so tests may use it without a null check.
    /// </summary>
    private ServerHost host = null!;
    private RawClient raw = null!;

    private string DatabasePath => folder.File("server.db");

    public async Task InitializeAsync()
    {
        host = await ServerHost.StartAsync($"Data Source={DatabasePath}");
        raw = new RawClient(host.Address);
    }

    public async Task DisposeAsync()
    {
        raw.Dispose();
        await host.DisposeAsync();
        // Microsoft.Data.Sqlite keeps pooled connections, and with them the file, open after they
        // are disposed. The pools are cleared once the server has stopped and before the folder
        // that holds the database goes.
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    [Fact]
    public async Task AnotherPlayersTokenNeitherReadsNorOverwritesASave()
    {
        var owner = await raw.SignIn("Owner");
        var intruder = await raw.SignIn("Intruder");
        var game = await raw.Json<SavedGameAnswer>(HttpMethod.Post, Paths.OpenSavedGame(Save), owner.AccessToken);
        Assert.Equal(HttpStatusCode.OK, (await raw.Commit(owner.AccessToken, game, "mine"u8.ToArray(), 1000)).StatusCode);
        // Opened again after the commit, because the copy id used against the owner below comes
        // from this second answer.
        var committed = await raw.Json<SavedGameAnswer>(HttpMethod.Post, Paths.OpenSavedGame(Save), owner.AccessToken);

        using (var read = await raw.Send(HttpMethod.Get, Paths.SavedGameCopy(Save, committed.CopyId), intruder.AccessToken))
        {
            // The refusal is 404 and not 403, so the answer does not confirm that the copy id
            // belongs to somebody.
            Assert.Equal(HttpStatusCode.NotFound, read.StatusCode);
        }

        // A commit aimed at the owner's copy lands in the intruder's own saved game, never the owner's.
        await raw.Commit(intruder.AccessToken, committed, "stolen"u8.ToArray(), 999_999);
        // Both reads are needed: the first shows the owner's bytes survived a commit that carried
        // 999,999 against the owner's 1000, the second that the commit was really carried out,
        // only under the other player.
        Assert.Equal("mine"u8.ToArray(), await raw.ReadSave(owner.AccessToken, Save));
        Assert.Equal("stolen"u8.ToArray(), await raw.ReadSave(intruder.AccessToken, Save));
    }

    [Fact]
    public async Task TamperedExpiredAndReplayedTokensAreRefused()
    {
        var session = await raw.SignIn("Player");
        var other = await raw.SignIn("Other");
        // The test relies on an access token being three parts joined by dots, the middle one
        // base64url text that contains the player id.
        var parts = session.AccessToken.Split('.');
        // Decodes the middle part, swaps in the other player's id and encodes it again. Padding is
        // cut and the two special characters are mapped back to the URL alphabet, so the token is
        // refused for its content and not for its spelling.
        var forgedPayload = Convert.ToBase64String(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Convert.FromBase64String(Pad(parts[1]))).Replace(session.PlayerId, other.PlayerId)))
            .TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // Four ways to be wrong: another player's id under the old third part, a changed third
        // part, a refresh token used as an access token, and empty parts. In the second, a leading
        // A becomes B and any other character becomes A, so the result differs whatever the token
        // was.
        string[] bad =
        [
            $"{parts[0]}.{forgedPayload}.{parts[2]}",
            $"{parts[0]}.{parts[1]}.{(parts[2][0] == 'A' ? 'B' : 'A')}{parts[2][1..]}",
            session.RefreshToken,
            "v1..",
        ];
        foreach (var token in bad)
        {
            using var response = await raw.Send(HttpMethod.Get, Paths.MeExport, token);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        }

        // The control case: the untouched token passes on the same route, so the refusals above
        // come from the changes made to it.
        using (var good = await raw.Send(HttpMethod.Get, Paths.MeExport, session.AccessToken)) Assert.Equal(HttpStatusCode.OK, good.StatusCode);
        // The clock moves by exactly the lifetime and the token must already be refused, so the
        // end of the lifetime is not itself a valid moment.
        host.Clock.Advance(ServerHost.AccessTokenLifetime);
        using (var expired = await raw.Send(HttpMethod.Get, Paths.MeExport, session.AccessToken)) Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);

        // A refresh token works once; spending it again revokes the whole family, its successor included.
        var renewed = await raw.Json<SessionAnswer>(HttpMethod.Post, Paths.Refresh, null, new RefreshRequest(session.RefreshToken));
        using (var export = await raw.Send(HttpMethod.Get, Paths.MeExport, renewed.AccessToken)) Assert.Equal(HttpStatusCode.OK, export.StatusCode);
        // The order matters. Spending the old token a second time is what revokes the family; the
        // successor has not been used yet and is refused only because of that. Tried first, it
        // would still be good.
        foreach (var token in new[] { session.RefreshToken, renewed.RefreshToken })
        {
            using var replay = await raw.Send(HttpMethod.Post, Paths.Refresh, null, JsonContent.Create(new RefreshRequest(token), options: JsonSerializerOptions.Web));
            Assert.Equal(HttpStatusCode.Unauthorized, replay.StatusCode);
        }
    }

    [Fact]
    public async Task OversizedOrMalformedRequestsGet4xxAndChangeNothing()
    {
        var token = (await raw.SignIn("Player")).AccessToken;
        // A score is shown only if the time passed makes the gain possible. The hour lets the 50
        // appear on the page that is read at the end.
        host.Clock.Advance(TimeSpan.FromHours(1));
        await raw.Json<ScoreAnswer>(HttpMethod.Post, Paths.Scores(Board), token, new ScoreSubmission(50));
        var game = await raw.Json<SavedGameAnswer>(HttpMethod.Post, Paths.OpenSavedGame(Save), token);
        Assert.Equal(HttpStatusCode.OK, (await raw.Commit(token, game, "kept"u8.ToArray(), 1000)).StatusCode);
        var opened = await raw.Json<SavedGameAnswer>(HttpMethod.Post, Paths.OpenSavedGame(Save), token);

        // Builds the body from raw text, since a serializer would not produce the broken JSON that
        // some cases need.
        StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");
        (HttpContent Body, HttpStatusCode Expected)[] scores =
        [
            (Json("{\"value\":"), HttpStatusCode.BadRequest),
            (Json("{\"value\":[900]}"), HttpStatusCode.BadRequest),
            (Json($"{{\"value\":{Limits.MaxScore + 1}}}"), HttpStatusCode.BadRequest),
            (Json("{\"value\":-5}"), HttpStatusCode.BadRequest),
            (Json("{\"value\":900,\"pad\":\"" + new string('x', 20_000) + "\"}"), HttpStatusCode.RequestEntityTooLarge),
        ];
        // The cases are JSON cut off in the middle, an array in place of a number, one more than
        // the maximum, a negative number, and a well-formed 900 with 20,000 characters of padding.
        // The last must fail on size alone, hence 413 where the others give 400.
        foreach (var (body, expected) in scores)
        {
            using var response = await raw.Send(HttpMethod.Post, Paths.Scores(Board), token, body);
            Assert.Equal(expected, response.StatusCode);
        }

        // One byte above the limit, the smallest upload that has to be refused for its size.
        using (var huge = await raw.Commit(token, opened, new byte[Limits.MaxSavedGameBytes + 1], 5000)) Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
        // Goes past raw.Commit and sends a bare one-byte body, so the size is fine and the request
        // is refused with 400 for what it lacks.
        using (var headless = await raw.Send(HttpMethod.Put, Paths.SavedGameCopy(Save, opened.CopyId), token, new ByteArrayContent([1])))
        {
            Assert.Equal(HttpStatusCode.BadRequest, headless.StatusCode);
        }

        var page = await raw.Json<ScorePageAnswer>(HttpMethod.Get, Paths.ScoresAroundMe(Board, 5), token);
        // A single row with 50 shows that none of the refused bodies counted; an accepted 900
        // would have been the better score.
        Assert.Equal(50, Assert.Single(page.Rows).Value);
        Assert.Equal("kept"u8.ToArray(), await raw.ReadSave(token, Save));

        // The largest value a board takes is accepted.
        Assert.True((await raw.Json<ScoreAnswer>(HttpMethod.Post, Paths.Scores(Board), token, new ScoreSubmission(Limits.MaxScore))).Stored);
    }

    [Fact]
    public async Task DeletingAnAccountLeavesNothingOfItBehind()
    {
        // The test picks the device id itself so that it can search the database for it after the
        // deletion.
        var deviceId = "device-of-leaver";
        var secret = RawClient.NewSecret();
        var leaver = await raw.SignIn("Leaver", deviceId, secret);
        var stays = await raw.SignIn("Stays");
        host.Clock.Advance(TimeSpan.FromHours(1));
        foreach (var (session, value) in new[] { (leaver, 70L), (stays, 40L) })
        {
            await raw.Json<ScoreAnswer>(HttpMethod.Post, Paths.Scores(Board), session.AccessToken, new ScoreSubmission(value));
        }

        // The clock has not moved since the 70, so this gain cannot be public. It is kept beside
        // the 70, which is why the export below counts two scores on one board.
        await raw.Json<ScoreAnswer>(HttpMethod.Post, Paths.Scores(Board), leaver.AccessToken, new ScoreSubmission(1_000_000));
        var game = await raw.Json<SavedGameAnswer>(HttpMethod.Post, Paths.OpenSavedGame(Save), leaver.AccessToken);
        await raw.Commit(leaver.AccessToken, game, [1, 2, 3], 10);
        var code = await raw.Json<LinkCodeAnswer>(HttpMethod.Post, Paths.LinkCodes, leaver.AccessToken);
        // Redeeming the code makes this a second device of the same player. The code requested
        // next is left unspent, so the deletion also meets an open link code.
        await raw.SignIn("Second device", linkCode: code.Code);
        await raw.Json<LinkCodeAnswer>(HttpMethod.Post, Paths.LinkCodes, leaver.AccessToken);
        var export = await raw.Json<ExportAnswer>(HttpMethod.Get, Paths.MeExport, leaver.AccessToken);
        // Proves that there are devices, scores and a saved game to delete; without it, the empty
        // search below could pass because nothing had been stored.
        Assert.Equal((2, 2, 1), (export.Devices.Count, export.Scores.Count, export.SavedGames.Count));

        using (var delete = await raw.Send(HttpMethod.Delete, Paths.Me, leaver.AccessToken)) Assert.Equal(HttpStatusCode.NoContent, delete.StatusCode);

        Assert.Empty(RowsMentioning(leaver.PlayerId, deviceId));
        var page = await raw.Json<ScorePageAnswer>(HttpMethod.Get, Paths.ScoresAroundMe(Board, 5), stays.AccessToken);
        // With the leaver's 70 gone, the player with 40 is the only one counted and moves up to
        // rank 1.
        Assert.Equal((1L, 1L), (page.ApproximateCount, page.Own!.Rank));
        // The clock has not moved since the export accepted this same token, so the refusal comes
        // from the deleted account and not from the token's age.
        using (var submit = await raw.Send(HttpMethod.Post, Paths.Scores(Board), leaver.AccessToken, JsonContent.Create(new ScoreSubmission(5))))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, submit.StatusCode);
        }

        using (var open = await raw.Send(HttpMethod.Post, Paths.OpenSavedGame(Save), leaver.AccessToken)) Assert.Equal(HttpStatusCode.Unauthorized, open.StatusCode);
        using (var refresh = await raw.Send(HttpMethod.Post, Paths.Refresh, null, JsonContent.Create(new RefreshRequest(leaver.RefreshToken))))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, refresh.StatusCode);
        }

        // Searched a second time because the score, save and refresh calls made after the deletion
        // must not have brought any row back.
        Assert.Empty(RowsMentioning(leaver.PlayerId, deviceId));
    }

    [Fact]
    public async Task AnImpossibleGainIsStoredButShowsOnlyOnceAnOperatorApprovesIt()
    {
        var player = await raw.SignIn("Fast");
        // No time has passed since the sign-in, so a gain of 5000 is not possible. The expected
        // answer reads stored, but not public.
        var first = await raw.Json<ScoreAnswer>(HttpMethod.Post, Paths.Scores(Board), player.AccessToken, new ScoreSubmission(5000));
        Assert.Equal(new ScoreAnswer(true, false), first);
        var page = await raw.Json<ScorePageAnswer>(HttpMethod.Get, Paths.ScoresAroundMe(Board, 5), player.AccessToken);
        // The held score is hidden from its own player too: no rows, no own row and a count of
        // zero.
        Assert.Equal((0, (ScoreRow?)null, 0L), (page.Rows.Count, page.Own, page.ApproximateCount));

        var listing = await Admin("held");
        // The listing has one line for each held score with fields split by tabs; the first field
        // is the id that the approve command takes.
        var id = Assert.Single(listing.Split('\n', StringSplitOptions.RemoveEmptyEntries)).Split('\t')[0];
        Assert.Contains($"\t{player.PlayerId}\tFast\t5000\t", listing);
        Assert.Contains("Approved", await Admin("approve", id));
        page = await raw.Json<ScorePageAnswer>(HttpMethod.Get, Paths.ScoresAroundMe(Board, 5), player.AccessToken);
        Assert.Equal(new ScoreRow(player.PlayerId, 5000, 1), page.Own);

        // A gain the game can make in the time since is public at once: a minute is room for 200 tiles and 40 starts.
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(new ScoreAnswer(true, true), await raw.Json<ScoreAnswer>(HttpMethod.Post, Paths.Scores(Board), player.AccessToken, new ScoreSubmission(5300)));
        // No time passes after the 5300, so the further gain of 3700 is held, while the gain of
        // 300 after a minute was public at once.
        Assert.Equal(new ScoreAnswer(true, false), await raw.Json<ScoreAnswer>(HttpMethod.Post, Paths.Scores(Board), player.AccessToken, new ScoreSubmission(9000)));

        // Hiding works on the player and not on one score: the approved 5000 and the public 5300
        // leave the board, the profile lookup returns nothing, and lines still held carry the
        // hidden mark.
        Assert.Contains("Hid player", await Admin("hide-player", player.PlayerId));
        page = await raw.Json<ScorePageAnswer>(HttpMethod.Get, Paths.ScoresAroundMe(Board, 5), player.AccessToken);
        Assert.Equal((0, 0L), (page.Rows.Count, page.ApproximateCount));
        Assert.Empty(await raw.Json<ProfileAnswer[]>(HttpMethod.Post, Paths.Users, player.AccessToken, new UsersRequest([player.PlayerId])));
        Assert.All((await Admin("held")).Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.EndsWith("\thidden", line));
    }

    [Fact]
    public async Task FloodsOfOnePlayerOrOneAddressGet429WithRetryAfter()
    {
        // A server and database of its own, since limits this low would get in the way of ordinary
        // requests.
        await using var limited = await ServerHost.StartAsync($"Data Source={folder.File("limited.db")}", new Dictionary<string, string?>
        {
            ["GameServices:PlayerRequestsPerMinute"] = "3",
            ["GameServices:SignInsPerAddressPerMinute"] = "2",
        });
        using var client = new RawClient(limited.Address);
        // These two sign-ins use up the address's allowance of two, which is what makes the third
        // one fail at the end.
        var busy = await client.SignIn("Busy");
        var calm = await client.SignIn("Calm");

        var statuses = new List<HttpStatusCode>();
        // Four requests against a limit of three: the first three pass and the fourth is turned
        // away.
        for (var i = 0; i < 4; i++)
        {
            using var response = await client.Send(HttpMethod.Get, Paths.ScoresAroundMe(Board, 3), busy.AccessToken);
            statuses.Add(response.StatusCode);
            // A missing header fails here as well, because comparing null with a time span gives
            // false.
            if (response.StatusCode == HttpStatusCode.TooManyRequests) Assert.True(response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
        // Another player is not held back by the first one's flood.
        using (var other = await client.Send(HttpMethod.Get, Paths.ScoresAroundMe(Board, 3), calm.AccessToken)) Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        // A new device id and secret make no difference, since sign-ins are counted by address.
        using var signIn = await client.Send(HttpMethod.Post, Paths.Sessions, null,
            JsonContent.Create(new SignInRequest("device-third", RawClient.NewSecret(), "Third", true), options: JsonSerializerOptions.Web));
        Assert.Equal(HttpStatusCode.TooManyRequests, signIn.StatusCode);
        Assert.NotNull(signIn.Headers.RetryAfter);
    }

    [Fact]
    public async Task NoSecretTokenNameOrPlayerIdReachesTheLog()
    {
        var lines = new List<string>();
        await using var logged = await ServerHost.StartAsync($"Data Source={folder.File("logged.db")}", log: lines);
        using var client = new RawClient(logged.Address);
        var secret = RawClient.NewSecret();
        var session = await client.SignIn("Secret Name", "device-logged", secret);
        var renewed = await client.Json<SessionAnswer>(HttpMethod.Post, Paths.Refresh, null, new RefreshRequest(session.RefreshToken));
        await client.Json<ScorePageAnswer>(HttpMethod.Get, Paths.ScoresAroundMe(Board, 3), renewed.AccessToken);
        // A refused token is sent too, so that the log also covers a failed sign-in check.
        using (await client.Send(HttpMethod.Get, Paths.MeExport, "v1.bad.token")) { }

        string[] secrets = [secret, session.AccessToken, session.RefreshToken, renewed.AccessToken, renewed.RefreshToken, "Secret Name", session.PlayerId, "device-logged"];
        // The server may still be logging, so the list is read under the same lock that the
        // collecting logger takes to add a line.
        lock (lines)
        {
            // Shows that lines were collected and that the refresh request is among them. On an
            // empty list the next check would pass without testing anything.
            Assert.Contains(lines, line => line.Contains("/v1/sessions/refresh"));
            Assert.All(lines, line => Assert.DoesNotContain(secrets, line.Contains));
        }
    }

    private async Task<string> Admin(params string[] words)
    {
        using var output = new StringWriter();
        // Runs the operator's command inside the test process; the connection string is added as a
        // last argument so that it works on this test's database.
        await AdminCommand.RunAsync([.. words, $"--GameServices:ConnectionString=Data Source={DatabasePath}"], output);
        return output.ToString();
    }

    /// <summary>Every row of every table that holds one of these values in any column.</summary>
    private List<string> RowsMentioning(params string[] values)
    {
        // Unpooled, so the file is let go as soon as the connection is disposed.
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        var tables = new List<string>();
        using (var list = connection.CreateCommand())
        {
            // Table names come from the schema itself, so a table added later is searched without
            // a change here; SQLite's internal tables are left out.
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite%'";
            using var reader = list.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }

        var found = new List<string>();
        foreach (var table in tables)
        {
            using var select = connection.CreateCommand();
            select.CommandText = $"SELECT * FROM \"{table}\"";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                for (var i = 0; i < reader.FieldCount; i++)
                {
                    // Compares text values as a whole: an id counts when it fills the column, not
                    // when it is part of a longer text.
                    if (reader.GetValue(i) is string text && values.Contains(text)) found.Add($"{table}: {text}");
                }
            }
        }

        return found;
    }

    private static string Pad(string base64Url)
    {
        // Restores the standard alphabet and the padding that base64url drops. A length of 10
        // leaves 2 over and gets two signs; for a length of 8 the outer remainder turns 4 into 0,
        // so none are added.
        var text = base64Url.Replace('-', '+').Replace('_', '/');
        return text + new string('=', (4 - text.Length % 4) % 4);
    }
}
