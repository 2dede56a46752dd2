using Fawnstep;
using Quelvar.Platform.Diagnostics;

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (FormatException exception)
{
    Console.Error.WriteLine(exception.Message);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

if (options.FindPathProblem() is { } problem)
{
    Console.Error.WriteLine(problem);
    return 2;
}

// From here on a termination signal waits for the game's next frame, also while it is still starting.
using var signals = new ShutdownSignals();
try
{
    return options.MakeLinkCode ? LinkCodeRun.Run(options)
        : options.HeadlessFrames is { } frames ? HeadlessRun.Run(options, frames, signals)
        : WindowRun.Run(options, signals);
}
catch (Exception exception)
{
    Log.Exception(exception);
    Console.Error.WriteLine($"Fawnstep stopped because of an error: {exception.Message}");
    return 1;
}
