/*
 * Runs one review command against the score database and gives the process its exit code. RunAsync
 * splits the arguments into command words and "--" settings, opens its own GameStore from the
 * GameServices section, and matches the words against the known commands. Report turns the store's
 * true or false into one line of text and exit code 0 or 1. Words that form no command print the
 * usage text and give 2.
 */
using System.Globalization;
using Quelvar.Online.Server.Storage;

namespace Quelvar.Online.Server;

/// <summary>
/// The operator's command for scores held for review, run on the server's machine against its
/// database (the same configuration as the server; nothing of it is reachable over the network).
/// </summary>
public static class AdminCommand
{
    public const string Usage = """
        Usage: Quelvar.Online.Server admin COMMAND [--GameServices:ConnectionString=...]
          held                 list the scores held for review (id, board, player, name, value, submitted, state)
          approve ID           put held score ID on the public board
          hide ID              keep held score ID off the board for good
          hide-player PLAYER   take the player's name and scores off the public boards
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output)
    {
        // A setting must be written as --name=value. In "held --name value" the last word has no
        // dashes, so the words become "held" and "value", which match no command.
        var words = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        // Later sources win: the command line overrides the environment, which overrides
        // appsettings.json.
        var configuration = new ConfigurationBuilder()
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToArray())
            .Build();
        var options = configuration.GetSection("GameServices").Get<GameServerOptions>() ?? new GameServerOptions();
        if (words.Length == 0)
        {
            await output.WriteLineAsync(Usage);
            return 2;
        }

        await using var store = await GameStore.OpenAsync(options.ConnectionString);
        switch (words)
        {
            case ["held"]:
                foreach (var held in await store.ListHeldAsync(CancellationToken.None))
                {
                    var submitted = DateTimeOffset.FromUnixTimeMilliseconds(held.SubmittedMs).ToString("u", CultureInfo.InvariantCulture);
                    await output.WriteLineAsync($"{held.Id}\t{held.Board}\t{held.PlayerId}\t{held.DisplayName}\t{held.Value}\t{submitted}\t{held.State}");
                }

                return 0;
            // An ID that is not a whole number fails the guard and falls to the default case, so
            // "approve abc" prints the usage text and returns 2 without asking the store to change
            // anything.
            case ["approve", var id] when long.TryParse(id, out var number):
                return await Report(output, await store.ApproveHeldAsync(number, CancellationToken.None), $"Approved held score {number}.", $"No held score {number}.");
            case ["hide", var id] when long.TryParse(id, out var number):
                return await Report(output, await store.HideHeldAsync(number, CancellationToken.None), $"Hid held score {number}.", $"No held score {number}.");
            case ["hide-player", var player]:
                return await Report(output, await store.HidePlayerAsync(player, CancellationToken.None), $"Hid player {player}.", $"No player {player}.");
            default:
                await output.WriteLineAsync(Usage);
                return 2;
        }
    }

    private static async Task<int> Report(TextWriter output, bool done, string success, string failure)
    {
        await output.WriteLineAsync(done ? success : failure);
        return done ? 0 : 1;
    }
}
