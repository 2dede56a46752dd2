/*
 * Drives the real HTTP client against a closed port, or through FlakyHandler against a SQLite
 * server, and checks what the game is told. Requests run in the background and their answers wait
 * in a MainThreadQueue, so a callback runs only when the queue is drained. The tests keep the two
 * stages apart by calling WaitForPendingWork first and Drain second. FlakyHandler sits below the
 * client's retries and therefore counts every attempt, not every call.
 */
using System.Net;
using System.Net.Sockets;
using Quelvar.Online.Tests.Support;
using Quelvar.Platform.Services;
using Quelvar.Platform.Threading;

namespace Quelvar.Online.Tests;

/// <summary>How the game's HTTP client copes with a server that is away, busy or slow.</summary>
public sealed class HttpClientBehaviourTests
{
    private const string Board = "total-score";

    [Fact]
    public void AnUnreachableServerMakesSignInFailAndEveryRequestAnswerAsFailed()
    {
        using var folder = new TestFolder();
        var (device, _) = Client(new Uri($"http://127.0.0.1:{ClosedPort()}/"), folder, handler: null);
        using (device)
        {
            var answers = new List<bool>();
            device.Client.Authenticate(answers.Add);
            Assert.Empty(answers);
            Assert.True(((HttpGameServicesClient)device.Client).WaitForPendingWork(TimeSpan.FromSeconds(30)));
            // The work is finished but the answer is still queued: callbacks must run on the
            // draining thread, never from the network code.
            Assert.Empty(answers);
            device.Queue.Drain();
            Assert.Equal([false], answers);
            Assert.False(device.Client.IsSignedIn);
            // The failed sign-in leaves the client signed out, and later requests still get an
            // answer instead of hanging.
            Assert.False(device.Report(10, Board));
            Assert.Equal(SavedGameRequestStatus.AuthenticationError, device.Answer<SavedGameMetadata?>(done => device.Client.OpenSavedGame("save", done)).Status);
        }
    }

    [Fact]
    public async Task RequestsSafeToRepeatAreRetriedAfterAFailureAndACommitIsNot()
    {
        await using var backend = new SqliteServerBackend();
        using var folder = new TestFolder();
        var flaky = new FlakyHandler();
        var (device, _) = Client(backend.Host.Address, folder, flaky);
        using (device)
        {
            Assert.True(device.SignIn());
            var game = device.Open("save");

            // Two failures fit into the default three attempts: the third request reaches the
            // server, and no failures left shows that both were met.
            flaky.FailNext(HttpStatusCode.ServiceUnavailable, 2);
            Assert.NotNull(device.Page(Board, 5));
            Assert.Equal(0, flaky.FailuresLeft);

            flaky.FailNext(HttpStatusCode.ServiceUnavailable, 1);
            var before = flaky.Sent;
            Assert.Equal(SavedGameRequestStatus.InternalError, device.Commit(game, TimeSpan.FromMinutes(1), [1]).Status);
            // After this failure the client cannot tell whether the commit was carried out, so it
            // must send it exactly once and report the error.
            Assert.Equal(before + 1, flaky.Sent);

            // Refused by the rate limiter, nothing was done: even a commit is sent again.
            game = device.Open("save");
            flaky.FailNext(HttpStatusCode.TooManyRequests, 1);
            Assert.Equal(SavedGameRequestStatus.Success, device.Commit(game, TimeSpan.FromMinutes(1), [1]).Status);
        }
    }

    [Fact]
    public async Task ASlowServerTimesOutWithoutHoldingAFrame()
    {
        await using var backend = new SqliteServerBackend();
        using var folder = new TestFolder();
        var flaky = new FlakyHandler();
        // A single attempt with a two-second limit ends well inside the thirty-second wait below.
        var (device, _) = Client(backend.Host.Address, folder, flaky, TimeSpan.FromSeconds(2), attempts: 1);
        using (device)
        {
            Assert.True(device.SignIn());
            // Set only after sign-in, which has to get through.
            flaky.Stall = true;
            var answered = false;
            device.Client.OpenSavedGame("save", (status, _) =>
            {
                answered = true;
                Assert.Equal(SavedGameRequestStatus.TimeoutError, status);
            });
            device.Queue.Drain();
            // Draining at once, without waiting, shows that the call returned while its request
            // was still open.
            Assert.False(answered);
            Assert.True(((HttpGameServicesClient)device.Client).WaitForPendingWork(TimeSpan.FromSeconds(30)));
            device.Queue.Drain();
            Assert.True(answered);
        }
    }

    /// <summary>
    /// Client and device share one queue, so draining the device's queue delivers the client's
    /// answers. The 20 ms first retry delay keeps the retry tests short.
    /// </summary>
    private static (Device Device, HttpGameServicesClient Client) Client(Uri server, TestFolder folder, HttpMessageHandler? handler, TimeSpan? timeout = null, int attempts = 3)
    {
        var queue = new MainThreadQueue();
        var client = new HttpGameServicesClient(queue, new HttpGameServicesOptions
        {
            Server = server,
            PlayerName = "Tester",
            DeviceFile = folder.File("device.json"),
            Handler = handler,
            RequestTimeout = timeout ?? TimeSpan.FromSeconds(10),
            Attempts = attempts,
            FirstRetryDelay = TimeSpan.FromMilliseconds(20),
        });
        return (new Device(client, queue, client.WaitForPendingWork), client);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. It is read while the listener is open, and the
    /// listener closes on return, leaving nothing to answer there.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Passes requests to the server, but answers some itself with a failure, or never answers.</summary>
    private sealed class FlakyHandler() : DelegatingHandler(new SocketsHttpHandler())
    {
        private int failures;
        private HttpStatusCode failure;
        private int sent;

        public bool Stall { get; set; }

        public int FailuresLeft => Volatile.Read(ref failures);

        public int Sent => Volatile.Read(ref sent);

        /// <summary>
        /// The status is written before the count: the volatile write publishes both, so a request
        /// that sees the new count also sees its status.
        /// </summary>
        public void FailNext(HttpStatusCode status, int count)
        {
            failure = status;
            Volatile.Write(ref failures, count);
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref sent);
            // Ends only through cancellation, which throws, so a stalled request never reaches the
            // server.
            if (Stall) await Task.Delay(Timeout.Infinite, cancellationToken);
            // Each request takes one failure. With a count of 2 the results are 1 and 0, both
            // refused, then -1, which passes; the count is then set back to 0 so that FailuresLeft
            // does not stay negative.
            if (Interlocked.Decrement(ref failures) >= 0)
            {
                var refused = new HttpResponseMessage(failure) { RequestMessage = request };
                refused.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.Zero);
                return refused;
            }

            Interlocked.Exchange(ref failures, 0);
            return await base.SendAsync(request, cancellationToken);
        }
    }
}
