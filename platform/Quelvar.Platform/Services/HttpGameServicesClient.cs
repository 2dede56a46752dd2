/*
 * Turns each public call into one background task: arguments are checked on the caller's thread,
 * Run starts the work, and the answer or its failure value is posted to the main-thread queue.
 * Work for a signed-in player goes through SendSignedIn, which gets a session from CurrentSession
 * and hands the request to Send for timeouts and retries. Session changes take place one at a time
 * under a gate. Saved games need a fixed order: opening yields a handle, reading may use it
 * repeatedly, and a commit uses it up.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Quelvar.Online.Contract;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Threading;

namespace Quelvar.Platform.Services;

/// <summary>
/// Game services of a shared server over HTTP. Requests run in the background and every answer is
/// posted to the main-thread queue, so no frame waits on the network. Each attempt has a timeout;
/// requests that are safe to repeat are retried with a doubling delay when the server is unreachable
/// or busy (a 429's Retry-After is honoured). An expired access token is renewed with the refresh
/// token, or else with the device's secret. Failures are logged as warnings and answered as failed
/// requests; a server that cannot be reached makes sign-in fail.
/// </summary>
public sealed class HttpGameServicesClient : IBackgroundGameServicesClient
{
    private static readonly JsonSerializerOptions Json = JsonSerializerOptions.Web;
    /// <summary>
    /// A token with 30 seconds or less to live is treated as expired, so it does not run out while
    /// a request is on its way.
    /// </summary>
    private static readonly TimeSpan RenewAhead = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Caps the server's Retry-After as well as the doubling delay.
    /// </summary>
    private static readonly TimeSpan LongestRetryWait = TimeSpan.FromSeconds(5);

    private readonly MainThreadQueue mainThread;
    private readonly HttpGameServicesOptions options;
    private readonly HttpClient http;
    private readonly string deviceFile;
    private readonly string playerName;
    /// <summary>
    /// Cancelled once, by Dispose; its token reaches the background work through Run.
    /// </summary>
    private readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Admits one sign-in or refresh at a time, so requests that find the same token expired do not
    /// each try to renew it.
    /// </summary>
    private readonly SemaphoreSlim sessionGate = new(1, 1);
    /// <summary>
    /// Maps a handle to the server's answer for that opened game, whose copy id and revision are
    /// needed for reading and committing. Background tasks use it at the same time.
    /// </summary>
    private readonly ConcurrentDictionary<long, SavedGameAnswer> openGames = new();
    private readonly object pendingLock = new();
    /// <summary>
    /// Requests whose answer has not been posted yet; read and changed under pendingLock.
    /// </summary>
    private int pending;
    /// <summary>
    /// Handles start at 1, which leaves 0 for metadata that refers to no open game.
    /// </summary>
    private long lastHandle;
    /// <summary>
    /// Sent with interactive sign-ins until one succeeds, then dropped. Used only while the session
    /// gate is held.
    /// </summary>
    private string? linkCode;
    /// <summary>
    /// Volatile because CurrentSession first reads it without the gate. The record is immutable and
    /// is replaced whole.
    /// </summary>
    private volatile Session? session;

    public HttpGameServicesClient(MainThreadQueue mainThread, HttpGameServicesOptions options)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(options);
        this.mainThread = mainThread;
        this.options = options;
        // HttpClient disposes its handler along with itself, including one passed in the options.
        // The default handler replaces connections after two minutes, so later changes of the
        // server's address are noticed.
        http = new HttpClient(options.Handler ?? new SocketsHttpHandler { ConnectTimeout = options.RequestTimeout, PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            // The client's own timeout is switched off because Send sets one for each attempt.
            BaseAddress = options.Server,
            Timeout = Timeout.InfiniteTimeSpan,
        };
        deviceFile = options.DeviceFile ?? DeviceIdentity.DefaultFile(options.Server);
        playerName = string.IsNullOrWhiteSpace(options.PlayerName) ? Environment.UserName : options.PlayerName.Trim();
        linkCode = options.LinkCode;
    }

    public bool IsOnline => true;

    /// <summary>
    /// Follows the last sign-in's answer, not the token's state, so a request can still fail as
    /// unauthorized while this is true.
    /// </summary>
    public bool IsSignedIn => LocalUserId is not null;

    public string? LocalUserId { get; private set; }

    public void Authenticate(Action<bool> callback) => SignIn(interactive: true, callback);

    public void AuthenticateSilently(Action<bool> callback) => SignIn(interactive: false, callback);

    public void ReportScore(long value, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Scores from 0 up to and including the limit are accepted. A refusal is posted like any
        // other answer, so the callback does not run inside this call.
        if (!IsSignedIn || !Limits.IsValidLeaderboardId(leaderboardId) || value is < 0 or > Limits.MaxScore)
        {
            mainThread.Post(() => callback(false));
            return;
        }

        Run("report a score", callback, _ => false, async cancellation =>
        {
            // Takes a function instead of a request, because an HttpRequestMessage can be sent
            // only once and a retry needs a new one.
            using var response = await SendSignedIn(() => new HttpRequestMessage(HttpMethod.Post, Paths.Scores(leaderboardId))
            {
                Content = JsonContent.Create(new ScoreSubmission(value), options: Json),
            }, repeatable: true, cancellation);
            var answer = await Read<ScoreAnswer>(response, cancellation);
            // A score held back for review still counts as reported: the result is Stored, not
            // Public.
            if (!answer.Public) Log.Info($"The score {value} waits for a review before it shows on the online leaderboard.");
            return answer.Stored;
        });
    }

    public void LoadPlayerCentredScores(string leaderboardId, int rowCount, Action<LeaderboardScorePage> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsSignedIn || !Limits.IsValidLeaderboardId(leaderboardId) || rowCount <= 0)
        {
            mainThread.Post(() => callback(LeaderboardScorePage.Empty));
            return;
        }

        // A larger request is cut down to the limit, not refused.
        var rows = Math.Min(rowCount, Limits.MaxPageRows);
        Run("load scores", callback, _ => LeaderboardScorePage.Empty, async cancellation =>
        {
            using var response = await SendSignedIn(() => new HttpRequestMessage(HttpMethod.Get, Paths.ScoresAroundMe(leaderboardId, rows)), repeatable: true, cancellation);
            var page = await Read<ScorePageAnswer>(response, cancellation);
            // The count is raised to 0 before the cast, since a negative number would turn into a
            // huge unsigned one. Own stays null when the server sends no row for the player.
            return new LeaderboardScorePage(page.Rows.Select(Score).ToArray(), page.Own is null ? null : Score(page.Own), (ulong)Math.Max(0, page.ApproximateCount));
        });
    }

    public void LoadUsers(IReadOnlyList<string> userIds, Action<UserProfile[]> callback)
    {
        ArgumentNullException.ThrowIfNull(userIds);
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsSignedIn || userIds.Count == 0)
        {
            mainThread.Post(() => callback([]));
            return;
        }

        // Duplicates are dropped and the ids copied here, so the caller may change its list once
        // this returns.
        var ids = userIds.Distinct(StringComparer.Ordinal).ToArray();
        Run("load users", callback, _ => [], async cancellation =>
        {
            var profiles = new List<UserProfile>(ids.Length);
            // Chunks are sent one after another; with a limit of 50, 120 ids would make requests
            // of 50, 50 and 20. If one fails, the whole lookup answers with an empty array, even
            // when earlier chunks arrived.
            foreach (var chunk in ids.Chunk(Limits.MaxUsersPerLookup))
            {
                using var response = await SendSignedIn(() => new HttpRequestMessage(HttpMethod.Post, Paths.Users)
                {
                    Content = JsonContent.Create(new UsersRequest(chunk), options: Json),
                }, repeatable: true, cancellation);
                profiles.AddRange((await Read<ProfileAnswer[]>(response, cancellation)).Select(p => new UserProfile(p.Id, p.DisplayName)));
            }

            return profiles.ToArray();
        });
    }

    public void OpenSavedGame(string name, Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Refusal(Limits.IsValidSavedGameName(name)) is { } refusal)
        {
            mainThread.Post(() => callback(refusal, null));
            return;
        }

        // Run carries a single result, so status and game travel as a tuple and are split again
        // for the callback.
        Run<(SavedGameRequestStatus Status, SavedGameMetadata? Game)>("open a saved game", answer => callback(answer.Status, answer.Game), e => (StatusOf(e), null), async cancellation =>
        {
            using var response = await SendSignedIn(() => new HttpRequestMessage(HttpMethod.Post, Paths.OpenSavedGame(name)), repeatable: true, cancellation);
            var game = await Read<SavedGameAnswer>(response, cancellation);
            // Several opens may finish at once on different threads, so the counter is raised
            // atomically. Opening the same name twice gives two separate handles.
            var handle = Interlocked.Increment(ref lastHandle);
            openGames[handle] = game;
            return (SavedGameRequestStatus.Success, Metadata(game, handle));
        });
    }

    public void ReadSavedGameData(SavedGameMetadata? game, Action<SavedGameRequestStatus, byte[]> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Refusal(game is not null) is { } refusal)
        {
            mainThread.Post(() => callback(refusal, []));
            return;
        }

        var handle = game!.Handle;
        Run<(SavedGameRequestStatus Status, byte[] Data)>("read a saved game", answer => callback(answer.Status, answer.Data), e => (StatusOf(e), []), async cancellation =>
        {
            // An unknown handle, or one already used by a commit, ends here without a request.
            if (!openGames.TryGetValue(handle, out var opened)) return (SavedGameRequestStatus.BadInputError, []);
            using var response = await SendSignedIn(() => new HttpRequestMessage(HttpMethod.Get, Paths.SavedGameCopy(opened.Name, opened.CopyId)), repeatable: true, cancellation);
            // A copy another device's open has settled away is gone: the game must open again.
            if (response.StatusCode == HttpStatusCode.NotFound) throw new ServiceException(HttpStatusCode.InternalServerError, "the opened copy no longer exists");
            await EnsureSuccess(response, cancellation);
            return (SavedGameRequestStatus.Success, await response.Content.ReadAsByteArrayAsync(cancellation));
        });
    }

    public void CommitSavedGame(SavedGameMetadata game, TimeSpan totalPlayedTime, byte[] data, Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // An empty array is valid data; null, a negative play time or too many bytes is refused.
        var valid = game is not null && data is not null && totalPlayedTime >= TimeSpan.Zero && data.Length <= Limits.MaxSavedGameBytes;
        if (Refusal(valid) is { } refusal)
        {
            mainThread.Post(() => callback(refusal, null));
            return;
        }

        var handle = game!.Handle;
        // Copied before the background work starts, so the caller can reuse its buffer at once.
        var copy = (byte[])data!.Clone();
        var played = (long)totalPlayedTime.TotalMilliseconds;
        Run<(SavedGameRequestStatus Status, SavedGameMetadata? Game)>("commit a saved game", answer => callback(answer.Status, answer.Game), e => (StatusOf(e), null), async cancellation =>
        {
            // The handle is used up before anything is sent, so a second commit with it is
            // refused, also after a failed first one. The game has to be opened again.
            if (!openGames.TryRemove(handle, out var opened)) return (SavedGameRequestStatus.BadInputError, null);
            // Not repeated after a lost answer: the first attempt may have been stored.
            using var response = await SendSignedIn(() =>
            {
                var request = new HttpRequestMessage(HttpMethod.Put, Paths.SavedGameCopy(opened.Name, opened.CopyId)) { Content = new ByteArrayContent(copy) };
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                // The revision sent is the one received at opening, which tells the server what
                // state this commit is based on.
                request.Headers.Add(Paths.RevisionHeader, opened.Revision.ToString(CultureInfo.InvariantCulture));
                request.Headers.Add(Paths.PlayedHeader, played.ToString(CultureInfo.InvariantCulture));
                return request;
            }, repeatable: false, cancellation);
            // Handle 0 matches no open game, so the returned metadata can be shown but not read
            // from or committed to.
            return (SavedGameRequestStatus.Success, Metadata(await Read<SavedGameAnswer>(response, cancellation), 0));
        });
    }

    /// <summary>Asks the server for a code that lets another device join this account; null when it fails.</summary>
    public void CreateLinkCode(Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsSignedIn)
        {
            mainThread.Post(() => callback(null));
            return;
        }

        Run<string?>("create a link code", callback, _ => null, async cancellation =>
        {
            // Not repeated after a timeout or a lost connection; the caller gets null and may ask
            // again.
            using var response = await SendSignedIn(() => new HttpRequestMessage(HttpMethod.Post, Paths.LinkCodes), repeatable: false, cancellation);
            return (await Read<LinkCodeAnswer>(response, cancellation)).Code;
        });
    }

    /// <summary>Blocks until every request asked for so far has been answered into the queue.</summary>
    public bool WaitForPendingWork(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (pendingLock)
        {
            // Each finished request pulses the lock, so the count is checked again after every
            // wake-up. Requests started during the wait count too.
            while (pending > 0)
            {
                var left = deadline - DateTime.UtcNow;
                // Monitor.Wait lets go of the lock while waiting, which lets finishing tasks lower
                // the count. On a timeout the count decides the result, as the last task may just
                // have ended.
                if (left <= TimeSpan.Zero || !Monitor.Wait(pendingLock, left)) return pending == 0;
            }
        }

        // The answers are now in the queue, but their callbacks run only when the main thread
        // works through it.
        return true;
    }

    public void Dispose()
    {
        // A second call does nothing.
        if (stopping.IsCancellationRequested) return;
        // Work in progress ends with a cancellation, which Run turns into a failure answer.
        stopping.Cancel();
        http.Dispose();
    }

    /// <summary>
    /// Ranks below 1 are raised to 1, which also keeps a negative one from wrapping in the unsigned
    /// cast.
    /// </summary>
    private static LeaderboardScore Score(ScoreRow row) => new(row.PlayerId, row.Value, (ulong)Math.Max(1, row.Rank));

    private static SavedGameMetadata Metadata(SavedGameAnswer game, long handle) =>
        new(game.Name, TimeSpan.FromMilliseconds(game.PlayedMilliseconds), DateTimeOffset.FromUnixTimeMilliseconds(game.ModifiedUnixMilliseconds).UtcDateTime, handle);

    /// <summary>
    /// A 404 counts as bad input here; ReadSavedGameData replaces its own 404 with a 500 so that a
    /// vanished copy becomes an internal error instead.
    /// </summary>
    private static SavedGameRequestStatus StatusOf(Exception exception) => exception switch
    {
        TimeoutException => SavedGameRequestStatus.TimeoutError,
        ServiceException { Status: HttpStatusCode.Unauthorized } => SavedGameRequestStatus.AuthenticationError,
        ServiceException { Status: HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.NotFound } => SavedGameRequestStatus.BadInputError,
        _ => SavedGameRequestStatus.InternalError,
    };

    /// <summary>
    /// Null means the call may go ahead. Sign-in is checked first, so a signed-out player with a
    /// bad argument gets the authentication error.
    /// </summary>
    private SavedGameRequestStatus? Refusal(bool valid) =>
        !IsSignedIn ? SavedGameRequestStatus.AuthenticationError
        : !valid ? SavedGameRequestStatus.BadInputError
        : null;

    private void SignIn(bool interactive, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // A failed or refused sign-in yields a null id, which also clears the id of an earlier
        // sign-in.
        Run(interactive ? "sign in" : "sign in silently", (Action<string?>)(id =>
        {
            // Set here, on the main thread, so the state never changes between two frames' reads.
            LocalUserId = id;
            callback(id is not null);
        }), _ => null, cancellation => StartSession(interactive, cancellation));
    }

    /// <summary>Runs <paramref name="work"/> in the background and posts its result, or the failure's answer after a warning.</summary>
    private void Run<T>(string what, Action<T> answer, Func<Exception, T> failed, Func<CancellationToken, Task<T>> work)
    {
        // Counted before the task starts, so a WaitForPendingWork right after the call already
        // sees it.
        lock (pendingLock) pending++;
        _ = Task.Run(async () =>
        {
            T result;
            try
            {
                result = await work(stopping.Token);
            }
            catch (Exception exception) when (exception is HttpRequestException or TimeoutException or ServiceException or JsonException or IOException or OperationCanceledException or ObjectDisposedException)
            {
                Log.Warning($"Game services could not {what}: {exception.Message}");
                result = failed(exception);
            }

            // Posted before the count drops, so whoever is waiting finds the answer in the queue
            // once the count is zero.
            mainThread.Post(() => answer(result));
            lock (pendingLock)
            {
                pending--;
                Monitor.PulseAll(pendingLock);
            }
        });
    }

    /// <summary>
    /// Starts a session: a silent sign-in renews a held one, or signs in with a device identity made
    /// before; an interactive one makes the identity (and the account) when there is none. Null when refused.
    /// </summary>
    private async Task<string?> StartSession(bool interactive, CancellationToken cancellation)
    {
        await sessionGate.WaitAsync(cancellation);
        try
        {
            // A refused refresh falls through to the device sign-in; a network failure throws and
            // ends the attempt. Interactive sign-ins skip the refresh.
            if (!interactive && session is not null && await Refresh(session, cancellation) is { } renewed) return renewed.PlayerId;
            return (await SignInWithDevice(interactive, cancellation))?.PlayerId;
        }
        finally
        {
            sessionGate.Release();
        }
    }

    private async Task<Session?> SignInWithDevice(bool interactive, CancellationToken cancellation)
    {
        var identity = DeviceIdentity.Load(deviceFile);
        if (identity is null)
        {
            // Without a stored identity, a silent sign-in ends here and sends nothing.
            if (!interactive) return session = null;
            identity = DeviceIdentity.Create(deviceFile);
        }

        var code = interactive ? linkCode : null;
        using var response = await Send(() => new HttpRequestMessage(HttpMethod.Post, Paths.Sessions)
        {
            Content = JsonContent.Create(new SignInRequest(identity.DeviceId, identity.Secret, playerName, interactive, code), options: Json),
        }, token: null, repeatable: true, cancellation);
        // A refusal is an ordinary result, not an exception: the held session is dropped and the
        // caller gets null.
        if (response.StatusCode == HttpStatusCode.Unauthorized) return session = null;
        var started = Session.From(await Read<SessionAnswer>(response, cancellation));
        // Cleared only after the answer was read successfully, so a failed attempt keeps the code
        // for the next one.
        if (code is not null) linkCode = null;
        return session = started;
    }

    /// <summary>Trades the refresh token for a new session; null when the server refuses it.</summary>
    private async Task<Session?> Refresh(Session current, CancellationToken cancellation)
    {
        using var response = await Send(() => new HttpRequestMessage(HttpMethod.Post, Paths.Refresh)
        {
            Content = JsonContent.Create(new RefreshRequest(current.RefreshToken), options: Json),
        }, token: null, repeatable: false, cancellation);
        // The held session is left in place; both callers then go on to SignInWithDevice, which
        // replaces or clears it.
        if (response.StatusCode == HttpStatusCode.Unauthorized) return null;
        return session = Session.From(await Read<SessionAnswer>(response, cancellation));
    }

    /// <summary>A session whose access token is good for a while yet, renewing it when needed; null when none can be had.</summary>
    private async Task<Session?> CurrentSession(Session? rejected, CancellationToken cancellation)
    {
        var held = session;
        // The quick path, without the gate. The rejected session is excluded even when its expiry
        // time looks fine. With 31 seconds left the token is used, with 30 it is renewed.
        if (held is not null && held != rejected && held.ExpiresUtc - DateTime.UtcNow > RenewAhead) return held;
        await sessionGate.WaitAsync(cancellation);
        try
        {
            // Read again, since another request may have renewed the session while this one waited
            // for the gate.
            held = session;
            if (held is not null && held != rejected && held.ExpiresUtc - DateTime.UtcNow > RenewAhead) return held;
            if (held is not null && await Refresh(held, cancellation) is { } renewed) return renewed;
            // Silent, so a background request does not create an identity.
            return await SignInWithDevice(interactive: false, cancellation);
        }
        finally
        {
            sessionGate.Release();
        }
    }

    /// <summary>Sends a request of the signed-in player; a refused token is renewed once and the request sent again.</summary>
    private async Task<HttpResponseMessage> SendSignedIn(Func<HttpRequestMessage> make, bool repeatable, CancellationToken cancellation)
    {
        var current = await CurrentSession(null, cancellation) ?? throw new ServiceException(HttpStatusCode.Unauthorized, "not signed in");
        var response = await Send(make, current.AccessToken, repeatable, cancellation);
        if (response.StatusCode != HttpStatusCode.Unauthorized) return response;
        response.Dispose();
        // If another request has already replaced the refused session, that newer one is returned
        // without a further refresh.
        var renewed = await CurrentSession(current, cancellation) ?? throw new ServiceException(HttpStatusCode.Unauthorized, "the session ended");
        // A second 401 is not retried; it goes back to the caller, whose status check turns it
        // into a failure.
        return await Send(make, renewed.AccessToken, repeatable, cancellation);
    }

    /// <summary>
    /// Sends a request with a timeout per attempt. A 429 is always tried again (nothing was done);
    /// unreachable servers, timeouts and 502 to 504 only when <paramref name="repeatable"/>.
    /// </summary>
    private async Task<HttpResponseMessage> Send(Func<HttpRequestMessage> make, string? token, bool repeatable, CancellationToken cancellation)
    {
        var delay = options.FirstRetryDelay;
        for (var attempt = 1; ; attempt++)
        {
            // An attempt count below 1 in the options still gives one attempt.
            var last = attempt >= Math.Max(1, options.Attempts);
            // Fires when the time is up or when the client is disposed; the catch filter below
            // tells the two apart by looking at the outer token.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            timeout.CancelAfter(options.RequestTimeout);
            TimeSpan? wait = null;
            try
            {
                using var request = make();
                if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                // Returns only once the whole body has been received, so the timeout covers the
                // download too.
                var response = await http.SendAsync(request, timeout.Token);
                var busy = response.StatusCode == HttpStatusCode.TooManyRequests
                           || (repeatable && response.StatusCode is HttpStatusCode.BadGateway or HttpStatusCode.ServiceUnavailable or HttpStatusCode.GatewayTimeout);
                // On the last attempt a busy answer is returned as it is, and the caller reports
                // its status.
                if (!busy || last) return response;
                // Only the form given in seconds is read; a Retry-After with a date leaves this
                // null, and the doubling delay applies.
                wait = response.Headers.RetryAfter?.Delta;
                response.Dispose();
            }
            catch (HttpRequestException) when (repeatable && !last)
            {
            }
            catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
            {
                // Becomes a TimeoutException so that StatusOf can tell a slow server from other
                // failures.
                if (!repeatable || last) throw new TimeoutException($"The game-services server did not answer within {options.RequestTimeout.TotalSeconds:0.#} s.");
            }

            // Takes the longer of the two waits, then the cap. With a delay of 1 second, a
            // Retry-After of 3 waits 3 seconds and one of 60 waits 5.
            var pause = wait is { } after && after > delay ? after : delay;
            await Task.Delay(pause < LongestRetryWait ? pause : LongestRetryWait, cancellation);
            // Doubles without regard to the cap: starting from 1 second, the waits are 1, 2, 4, 5,
            // 5.
            delay *= 2;
        }
    }

    private static async Task<T> Read<T>(HttpResponseMessage response, CancellationToken cancellation)
    {
        // The status is checked first, because an error body has a different shape from T.
        await EnsureSuccess(response, cancellation);
        return await response.Content.ReadFromJsonAsync<T>(Json, cancellation) ?? throw new JsonException("The server answered with an empty body.");
    }

    private static async Task EnsureSuccess(HttpResponseMessage response, CancellationToken cancellation)
    {
        if (response.IsSuccessStatusCode) return;
        var reason = string.Empty;
        try
        {
            // The reason only adds detail: a body that is not valid JSON leaves it empty, and the
            // status is still thrown.
            reason = (await response.Content.ReadFromJsonAsync<ErrorAnswer>(Json, cancellation))?.Error ?? string.Empty;
        }
        catch (JsonException)
        {
        }

        throw new ServiceException(response.StatusCode, reason);
    }

    private sealed record Session(string PlayerId, string AccessToken, string RefreshToken, DateTime ExpiresUtc)
    {
        /// <summary>
        /// The expiry is counted from this device's clock when the answer arrives, so a difference
        /// from the server's clock does not matter.
        /// </summary>
        public static Session From(SessionAnswer answer) =>
            new(answer.PlayerId, answer.AccessToken, answer.RefreshToken, DateTime.UtcNow.AddSeconds(answer.ExpiresInSeconds));
    }

    /// <summary>
    /// Also thrown without a server answer, for example when no session can be had. Status drives
    /// StatusOf; the message goes to the log.
    /// </summary>
    private sealed class ServiceException(HttpStatusCode status, string reason)
        : Exception($"the server answered {(int)status} {status}{(reason.Length > 0 ? ": " + reason : string.Empty)}")
    {
        public HttpStatusCode Status { get; } = status;
    }
}
