/*
 * Runs the operator's command when the first argument is "admin", otherwise the web server.
 */
using Quelvar.Online.Server;

if (args.Length > 0 && args[0] == "admin")
{
    return await AdminCommand.RunAsync(args[1..], Console.Out);
}

var app = await GameServer.BuildAsync(args);
await app.RunAsync();
return 0;
