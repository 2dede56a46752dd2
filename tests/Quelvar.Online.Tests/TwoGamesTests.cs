/*
 * Plays the built game as child processes against an in-process server and compares the totals
 * they print with what the server reports. Game launches one run and returns its standard output,
 * from which Total and the LinkCode pattern pick the values. The steps depend on each other: Ann
 * and Bob must play before the board is read, and Ann's first folder must hold her account before
 * a link code can be made from it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quelvar.Online.Contract;
using Quelvar.Online.Tests.Support;

namespace Quelvar.Online.Tests;

/// <summary>Whole game processes on one machine, pointed at one server.</summary>
public sealed partial class TwoGamesTests
{
    private const string Board = "fawnstep-total-score";

    [Fact]
    public async Task GamesOnOneServerSeeEachOthersTotalsAndAJoinedDeviceReadsTheSavedGame()
    {
        // Declared before the host and so disposed after it, when the server has stopped using the
        // database file in this folder.
        using var folder = new TestFolder();
        await using var host = await ServerHost.StartAsync($"Data Source={folder.File("server.db")}");
        // The headless games play faster than real time; the server's clock keeps pace so their totals count as plausible.
        host.Clock.StepPerReading = TimeSpan.FromMinutes(1);
        var server = host.Address.ToString();

        // Each data folder plays the part of a separate computer, and the different seeds give the
        // two players different runs.
        var ann = Total(await Game("--headless", "7200", "--seed", "3", "--data", folder.File("ann"), "--server", server, "--player", "Ann"));
        var bob = Total(await Game("--headless", "7200", "--seed", "4", "--data", folder.File("bob"), "--server", server, "--player", "Bob"));
        Assert.True(ann > 0 && bob > 0, $"totals {ann} and {bob}");

        using var raw = new RawClient(host.Address);
        var viewer = await raw.SignIn("Viewer");
        var page = await raw.Json<ScorePageAnswer>(HttpMethod.Get, Paths.ScoresAroundMe(Board, 10), viewer.AccessToken);
        // Board rows carry player ids, so the display names take a second request; Single below
        // throws if an id comes back without a name or twice.
        var names = await raw.Json<ProfileAnswer[]>(HttpMethod.Post, Paths.Users, viewer.AccessToken, new UsersRequest(page.Rows.Select(r => r.PlayerId).ToArray()));
        var board = page.Rows.Select(r => (names.Single(n => n.Id == r.PlayerId).DisplayName, r.Value)).ToHashSet();
        // The set has no order, so sorting by name puts Ann before Bob. The viewer has no score
        // and must not appear.
        Assert.Equal([("Ann", ann), ("Bob", bob)], board.OrderBy(b => b.DisplayName));

        // Ann's second computer joins her account and starts from the saved game her first one committed
        // (the game writes that copy on its 15-second tick, so it may be a run behind the first computer's total).
        var code = LinkCode().Match(await Game("--make-link-code", "--data", folder.File("ann"), "--server", server)).Groups[1].Value;
        var second = Total(await Game("--headless", "60", "--data", folder.File("ann-laptop"), "--server", server, "--link", code));
        // At least 1 shows that progress came across with the link; more than Ann's own total
        // would mean points from elsewhere.
        Assert.InRange(second, 1, ann);
        // The same player name without a link code must not open Bob's account, so this new folder
        // starts at 0.
        var bobsLaptop = Total(await Game("--headless", "60", "--data", folder.File("bob-laptop"), "--server", server, "--player", "Bob"));
        Assert.Equal(0, bobsLaptop);
    }

    private static async Task<string> Game(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fawnstep.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        // Without this variable the child finds no X display, so a run that tried to open a window
        // there would fail.
        start.Environment.Remove("DISPLAY");
        using var game = Process.Start(start)!;
        // Both streams are read before waiting for the exit, because a child that fills an unread
        // pipe blocks and would not finish.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await game.WaitForExitAsync(limit.Token);
        Assert.True(game.ExitCode == 0, await errors);
        return await output;
    }

    /// <summary>
    /// If the line is missing, the group is empty and long.Parse throws, which fails the test.
    /// </summary>
    private static long Total(string summary) =>
        long.Parse(TotalLine().Match(summary).Groups[1].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"total score: (\d+)")]
    private static partial Regex TotalLine();

    [GeneratedRegex(@"Link code: (\w+)")]
    private static partial Regex LinkCode();
}
