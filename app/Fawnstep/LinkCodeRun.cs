/*
 * Signs in to the server, asks for a link code and prints it, without starting the game or its
 * frame loop. Both requests answer through callbacks, so Run starts each one and then calls Pump,
 * which does the frame loop's part until the callback has set its captured variable or the rounds
 * run out.
 */
using Quelvar.Platform.Core;
using Quelvar.Platform.Services;
using Quelvar.Platform.Threading;

namespace Fawnstep;

/// <summary>Signs this device in to the game-services server and prints a code that lets another device join its account.</summary>
internal static class LinkCodeRun
{
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(30);

    public static int Run(LaunchOptions options)
    {
        if (options.Server is not { } server)
        {
            Console.Error.WriteLine($"--make-link-code needs --server URL (or {HttpGameServicesOptions.ServerEnvironmentVariable}).");
            return 2;
        }

        using var context = new EngineContext { DataFolder = options.DataFolder };
        var queue = new MainThreadQueue();
        using var client = new HttpGameServicesClient(queue, new HttpGameServicesOptions { Server = server, PlayerName = options.PlayerName });
        // Null means no answer yet, so the test after Pump treats a refusal and a missing answer
        // alike.
        bool? signedIn = null;
        client.Authenticate(success => signedIn = success);
        Pump(queue, client, () => signedIn is not null);
        if (signedIn != true)
        {
            Console.Error.WriteLine($"Could not sign in to {server}.");
            return 1;
        }

        // Kept apart from the code because a null code is an answer too; waiting for the code
        // alone would go on after a refusal.
        var answered = false;
        string? code = null;
        client.CreateLinkCode(answer => (code, answered) = (answer, true));
        Pump(queue, client, () => answered);
        if (code is null)
        {
            Console.Error.WriteLine($"{server} gave no link code.");
            return 1;
        }

        Console.WriteLine($"Link code: {code}");
        Console.WriteLine($"Within 10 minutes, start the game on the other device with --server {server} --link {code}");
        return 0;
    }

    /// <summary>Runs the answers in as the frame loop would, until <paramref name="done"/>.</summary>
    private static void Pump(MainThreadQueue queue, HttpGameServicesClient client, Func<bool> done)
    {
        // The condition is tested before each wait, so an answer already in ends the loop at once.
        // After ten rounds Pump simply returns, and the caller has to check its own variables.
        for (var round = 0; round < 10 && !done(); round++)
        {
            client.WaitForPendingWork(AnswerWait);
            queue.Drain();
        }
    }
}
