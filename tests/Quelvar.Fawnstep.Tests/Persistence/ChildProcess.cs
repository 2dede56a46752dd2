/*
 * Lets a test run saving in a separate process. Start launches this same assembly, and Main picks
 * the mode from the arguments: one large save followed by exit, or saves without end. Both point
 * DataFolder at the given folder before they create the store.
 */
using System.Diagnostics;
using System.Globalization;
using Assets.Common.Scripts.Managers;
using Assets.Scripts.Models;
using Quelvar.Platform.Storage;

namespace Quelvar.Fawnstep.Tests.Persistence;

/// <summary>
/// The entry point of the test assembly when it runs as a child process that saves game states
/// into a data folder, and the tests' way of starting it.
/// </summary>
public static class ChildProcess
{
    /// <summary>
    /// Printed once the first write has finished, so a parent that reads it knows a save exists.
    /// </summary>
    public const string Ready = "ready";

    /// <summary>Enough track ids that one write of the state takes a while (about 1 MB).</summary>
    public const int TrackCount = 30000;

    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["save-forever", var folder]:
                SaveForever(folder);
                return 0;
            case ["save-and-exit", var folder]:
                DataFolder.Configure(folder);
                // Unlike SaveForever, this does not wait for pending writes: the process exits as
                // soon as Save returns.
                new BinaryFileManager<GameState>("save.data").Save(BigState(42));
                return 0;
            default:
                Console.Error.WriteLine("usage: save-forever <folder> | save-and-exit <folder>");
                return 2;
        }
    }

    public static Process Start(params string[] arguments)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("The child process did not start.");
    }

    /// <summary>
    /// Ids are the index as 32 hex digits, so 255 becomes thirty zeros and \"ff\", and no two are
    /// equal.
    /// </summary>
    public static GameState BigState(int gems)
    {
        var state = new GameState { GemsCount = gems, TotalScore = gems * 1000L };
        for (var index = 0; index < TrackCount; index++)
        {
            state.OpenedTrackIds.Add(index.ToString("x32", CultureInfo.InvariantCulture));
        }

        return state;
    }

    /// <summary>
    /// Never returns, so the parent has to kill the process. Waiting after each save completes one
    /// write before the next state is queued.
    /// </summary>
    private static void SaveForever(string folder)
    {
        DataFolder.Configure(folder);
        var store = new BinaryFileManager<GameState>("save.data");
        var state = BigState(0);
        for (var gems = 1; ; gems++)
        {
            state.GemsCount = gems;
            store.Save(state);
            BackgroundFileWriter.Shared.WaitForPendingWrites(Timeout.InfiniteTimeSpan);
            if (gems == 1)
            {
                Console.WriteLine(Ready);
                Console.Out.Flush();
            }
        }
    }
}
