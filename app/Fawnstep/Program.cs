using Quelvar.Platform.Core;
using Quelvar.Platform.Raylib;
using Quelvar.Platform.Raylib.Demo;
using Quelvar.Platform.Raylib.Window;
using Quelvar.Platform.Timing;

if (args.Contains("--render-demo"))
{
    try
    {
        using var host = new RaylibHost();
        var engine = new Engine(new StopwatchClock());
        host.Attach(engine);
        RenderDemoScene.Build();
        host.Run();
        return 0;
    }
    catch (DisplayUnavailableException exception)
    {
        Console.Error.WriteLine(exception.Message);
        return 1;
    }
}

Console.WriteLine("Fawnstep");
return 0;
