using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;

namespace Quelvar.Platform.Rendering;

/// <summary>
/// Screenshots of the drawn frame. The game asks with <see cref="CaptureScreenshot"/>; after the
/// frame has been drawn the backend hands its pixels to <see cref="CompletePending"/>, which writes
/// each asked-for PNG (at the window's pixel size, replacing the file atomically) and reports
/// completion. Without a window the backend calls <see cref="FailPending"/> instead. The pending
/// requests belong to the current engine context.
/// </summary>
public static class ScreenCapture
{
    private static List<ScreenCaptureRequest> Pending => EngineContext.Current.PendingCaptures;

    public static bool HasPending => Pending.Count > 0;

    /// <summary>Asks for a PNG of the current frame at <paramref name="path"/>.</summary>
    public static ScreenCaptureRequest CaptureScreenshot(string path, Action<ScreenCaptureRequest>? completed = null)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A screenshot needs a file path.", nameof(path));
        var request = new ScreenCaptureRequest(System.IO.Path.GetFullPath(path), completed);
        Pending.Add(request);
        return request;
    }

    /// <summary>Writes every pending screenshot from <paramref name="frame"/> and completes it.</summary>
    public static void CompletePending(CapturedFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        foreach (var request in TakePending())
        {
            try
            {
                Write(request.Path, frame);
                request.Complete(true, null, frame.Width, frame.Height);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Warning($"Screenshot '{request.Path}' could not be written: {exception.Message}");
                request.Complete(false, exception.Message);
            }
        }
    }

    /// <summary>Completes every pending screenshot as failed, with <paramref name="reason"/>.</summary>
    public static void FailPending(string reason)
    {
        foreach (var request in TakePending())
        {
            Log.Warning($"Screenshot '{request.Path}' was not taken: {reason}");
            request.Complete(false, reason);
        }
    }

    private static ScreenCaptureRequest[] TakePending()
    {
        // Completion callbacks may ask for new screenshots; those wait for the next frame.
        var taken = Pending.ToArray();
        Pending.Clear();
        return taken;
    }

    private static void Write(string path, CapturedFrame frame)
    {
        var directory = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            PngEncoder.Encode(frame.Rgba, frame.Width, frame.Height, file);
        }

        File.Move(temporary, path, overwrite: true);
    }
}
