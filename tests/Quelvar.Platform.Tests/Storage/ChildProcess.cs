using System.Diagnostics;
using Quelvar.Platform.Storage;

namespace Quelvar.Platform.Tests.Storage;

/// <summary>
/// The entry point of the test assembly when it runs as a child process that a test kills in the
/// middle of its work, and the tests' way of starting it.
/// </summary>
public static class ChildProcess
{
    public const string Ready = "ready";
    public const int ContentLength = 1 << 20;

    public static int Main(string[] args)
    {
        if (args is ["atomic-writer", var path])
        {
            WriteForever(path);
        }

        Console.Error.WriteLine("usage: atomic-writer <file>");
        return 2;
    }

    /// <summary>Starts this assembly as a child process with <paramref name="arguments"/>, its output redirected.</summary>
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

    /// <summary>Content of generation <paramref name="generation"/>: its number in the first 4 bytes, then that number's low byte.</summary>
    public static byte[] Content(int generation)
    {
        var content = new byte[ContentLength];
        Array.Fill(content, (byte)generation);
        BitConverter.TryWriteBytes(content, generation);
        return content;
    }

    /// <summary>Whether <paramref name="content"/> is one whole generation.</summary>
    public static bool IsWhole(byte[] content)
    {
        if (content.Length != ContentLength)
        {
            return false;
        }

        var generation = BitConverter.ToInt32(content);
        return content.AsSpan(4).IndexOfAnyExcept((byte)generation) < 0;
    }

    /// <summary>Writes as a serializer does, piece by piece, so a kill can land between two pieces.</summary>
    public static void WriteInChunks(Stream stream, byte[] content)
    {
        for (var offset = 0; offset < content.Length; offset += 4096)
        {
            stream.Write(content, offset, Math.Min(4096, content.Length - offset));
            stream.Flush();
        }
    }

    private static void WriteForever(string path)
    {
        for (var generation = 1; ; generation++)
        {
            var content = Content(generation);
            AtomicFile.Write(path, stream => WriteInChunks(stream, content));
            if (generation == 1)
            {
                Console.WriteLine(Ready);
                Console.Out.Flush();
            }
        }
    }
}
