using System.Runtime.InteropServices;

namespace Quelvar.Platform.Threading;

/// <summary>
/// Makes the calling thread give way to every other thread of the machine, for work that can wait
/// (a cache filled ahead). On Linux .NET's thread priorities change nothing, so the thread alone
/// gets the lowest scheduling priority there (nice 19); elsewhere the lowest thread priority.
/// </summary>
public static partial class BackgroundPriority
{
    private const int ProcessPriority = 0;
    private const int Lowest = 19;

    public static void LowerCurrentThread()
    {
        if (!OperatingSystem.IsLinux())
        {
            Thread.CurrentThread.Priority = ThreadPriority.Lowest;
            return;
        }

        try
        {
            // For one thread id Linux sets that thread's priority only.
            _ = setpriority(ProcessPriority, (uint)gettid(), Lowest);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without gettid: the thread keeps its priority.
        }
    }

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("libc")]
    private static partial int setpriority(int which, uint who, int priority);
}
