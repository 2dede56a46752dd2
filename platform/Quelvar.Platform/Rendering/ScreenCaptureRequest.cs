namespace Quelvar.Platform.Rendering;

/// <summary>
/// One asked-for screenshot. It completes after the frame in which it was asked for has been
/// drawn, on the main thread, successfully with the PNG written to <see cref="Path"/> or with
/// an <see cref="Error"/>.
/// </summary>
public sealed class ScreenCaptureRequest
{
    private readonly Action<ScreenCaptureRequest>? completed;

    internal ScreenCaptureRequest(string path, Action<ScreenCaptureRequest>? completed)
    {
        Path = path;
        this.completed = completed;
    }

    public string Path { get; }

    public bool IsDone { get; private set; }

    public bool Succeeded { get; private set; }

    public string? Error { get; private set; }

    /// <summary>Pixel size of the written image, when it succeeded.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    internal void Complete(bool succeeded, string? error, int width = 0, int height = 0)
    {
        IsDone = true;
        Succeeded = succeeded;
        Error = error;
        Width = width;
        Height = height;
        completed?.Invoke(this);
    }
}
