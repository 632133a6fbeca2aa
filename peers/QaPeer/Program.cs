// A local stand-in of the maker's QA service and reward-claim service, for tests and for running offline. See
// QaPeerServer for what it answers. Start with "--urls http://127.0.0.1:0"; the bound address is printed as
// "LISTENING <address>". The peer stops when its standard input closes, so it never outlives the process that
// started it.
using QaPeer;

var urls = "http://127.0.0.1:5083";
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--urls") urls = args[i + 1];

await using var server = await QaPeerServer.StartAsync(urls);
foreach (var address in server.Addresses) Console.WriteLine("LISTENING " + address);
Console.Out.Flush();

var stdinClosed = Task.Run(() => { while (Console.In.ReadLine() is not null) { } });
await Task.WhenAny(stdinClosed, server.Stopping);
