/*
 * Creates and runs a private PostgreSQL server for tests. The constructor finds the binaries, runs
 * initdb, picks a port and starts the server; it returns only once a connection succeeds.
 * NewDatabase then hands each test its own database on that server. Restart and Dispose both go
 * through Stop, which signals the server by the process id in its own pid file.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Quelvar.Online.Tests.Support;

/// <summary>
/// A throwaway PostgreSQL cluster for the test run: initdb into a temporary folder, a server on a
/// free port of 127.0.0.1 (run as the postgres user when the tests run as root), removed at the end.
/// Each test asks for a database of its own.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private readonly string folder;
    private readonly int port;
    /// <summary>
    /// PostgreSQL refuses to run as root, so in that case initdb and the server are started through
    /// runuser as postgres.
    /// </summary>
    private readonly bool asRoot;
    /// <summary>
    /// The whole command line, program first, kept so that Restart launches the server with the
    /// same port, data and settings.
    /// </summary>
    private readonly string[] serve;
    private Process server;
    private int databases;

    public PostgresCluster()
        : this(durable: false)
    {
    }

    /// <summary>A cluster that syncs its writes when <paramref name="durable"/> (the tests need no crash safety), with more server settings.</summary>
    internal PostgresCluster(bool durable, params string[] settings)
    {
        var bin = FindBinaries() ?? throw new InvalidOperationException(
            "PostgreSQL's initdb was not found under /usr/lib/postgresql; install Debian's postgresql package (.ci/run does).");
        folder = Directory.CreateTempSubdirectory("fawnstep-pg-").FullName;
        asRoot = Environment.UserName == "root";
        // Must come before initdb, which runs as postgres and has to write into this folder.
        if (asRoot) Run("chown", ["-R", "postgres", folder]);
        var data = Path.Combine(folder, "data");
        Run(asRoot ? "runuser" : Path.Combine(bin, "initdb"),
            [.. asRoot ? ["-u", "postgres", "--", Path.Combine(bin, "initdb")] : Array.Empty<string>(), "-D", data, "-A", "trust", "-U", "postgres", "--no-sync", "-E", "UTF8"]);
        // Chosen once for the cluster's life, so connection strings handed out earlier still fit
        // after a restart.
        port = FreePort();
        // Each extra setting gets its own -c in front, so two settings become four arguments.
        serve =
        [
            Path.Combine(bin, "postgres"), "-D", data, "-p", port.ToString(CultureInfo.InvariantCulture), "-k", folder, "-c", "listen_addresses=127.0.0.1",
            "-c", $"fsync={(durable ? "on" : "off")}", "-c", "max_connections=200", .. settings.SelectMany(setting => new[] { "-c", setting }),
        ];
        server = Start();
    }

    /// <summary>Stops the server the fast way (open sessions are cut off) and starts it again on the same port and data.</summary>
    public void Restart()
    {
        Stop();
        server.Dispose();
        server = Start();
    }

    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = port, Username = "postgres", Database = database, Pooling = true, MaxPoolSize = 50 }.ToString();

    /// <summary>A new, empty database.</summary>
    public string NewDatabase()
    {
        // The atomic counter keeps names unique when tests run in parallel. The name goes straight
        // into the SQL because CREATE DATABASE takes no parameters; it is only a fixed prefix and
        // a number.
        var name = $"test_{Interlocked.Increment(ref databases)}";
        using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        connection.Open();
        using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        command.ExecuteNonQuery();
        return ConnectionString(name);
    }

    public void Dispose()
    {
        try
        {
            Stop();
        }
        finally
        {
            server.Dispose();
            // A folder that cannot be removed because of an I/O error is left behind and does not
            // fail the run.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private Process Start()
    {
        var start = new ProcessStartInfo(asRoot ? "runuser" : serve[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in asRoot ? ["-u", "postgres", "--", .. serve] : serve[1..]) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        // Both redirected streams are read all the time; a full pipe would otherwise block the
        // server.
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        WaitUntilReady(process);
        return process;
    }

    /// <summary>SIGINT to the postmaster asks for a fast shutdown; it is waited for.</summary>
    private void Stop()
    {
        // The first line of this file is the server's process id. It is read from there because
        // under root the process held here is runuser, not PostgreSQL.
        var pidFile = Path.Combine(folder, "data", "postmaster.pid");
        if (File.Exists(pidFile)) Process.Start("kill", ["-INT", File.ReadLines(pidFile).First()])?.WaitForExit();
        // After 30 seconds without an exit, the whole process tree is killed.
        if (!server.WaitForExit(30_000)) server.Kill(entireProcessTree: true);
        // Waits for the pid file to go as well, since the wrapper's exit alone does not show that
        // the server has finished with its data folder.
        var deadline = Stopwatch.StartNew();
        while (File.Exists(pidFile) && deadline.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
    }

    /// <summary>
    /// Takes the last version folder in text order that really contains initdb, so 16 is preferred
    /// to 15; null if there is none.
    /// </summary>
    private static string? FindBinaries() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderDescending().FirstOrDefault()
            : null;

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is released again on return for the
        // server to take.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private void WaitUntilReady(Process process)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            // A refused connection is tried again every 100 ms, but only within 30 seconds and
            // while the process lives; after that the exception reaches the caller.
            try
            {
                using var connection = new NpgsqlConnection(ConnectionString("postgres"));
                connection.Open();
                return;
            }
            catch (NpgsqlException) when (deadline.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited)
            {
                Thread.Sleep(100);
            }
        }
    }

    private static void Run(string file, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Errors are read in the background while output is read here, so the child cannot stall
        // on either pipe being full.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} failed: {errors.Result}");
    }
}
