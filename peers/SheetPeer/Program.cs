// A local stand-in of the spreadsheet export service, for tests and for running offline.
//   GET /spreadsheets/d/{docId}/export?format=csv&gid={gid}[&range={range}]
// Documents:
//   "demo"      the sheet of gid "0" (quotes, commas and line feeds in cells, no line end after the last line);
//               any other gid answers 400, as the service does for a sheet id it does not know
//   "echo"      a one-row CSV naming the format, gid and range it was asked for
//   "private"   the sign-in page the service answers for a sheet that is not shared
//   "broken"    a failing status (500)
//   "lexary"    a localization sheet in two tabs, in csv or tsv as asked: gid "0" lists English, Spanish and
//               Hebrew and ends with an "END" row followed by a row that must not be read; gid "1" lists Hebrew and
//               English only (no Spanish), with a comma, a line feed and quote marks in its cells; gid "9" fails (500)
//   anything else: 404
// Start with "--urls http://127.0.0.1:0"; the bound address is printed as "LISTENING <address>". The peer stops
// when its standard input closes, so it never outlives the process that started it.
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

var builder = WebApplication.CreateBuilder(args);
builder.Logging.ClearProviders();
var app = builder.Build();

const string DemoSheet =
    "Key,English,Spanish\r\n" +
    "HELLO,\"Hello, friend\",\"Hola, amigo\"\r\n" +
    "QUOTE,\"She said \"\"cluck\"\"\",\"Dijo \"\"cloc\"\"\"\r\n" +
    "MULTI,\"Line one\nLine two\",\"Línea uno\nLínea dos\"\r\n" +
    "LAST,Bye,Adiós";

const string LexaryFirstCsv =
    "STRING ID,English,Spanish,Hebrew\r\n" +
    "HELLO,Hello,Hola,שלום\r\n" +
    "QUOTE,\"Say \"\"hi\"\"\",Di hola,תגיד שלום\r\n" +
    "END,,,\r\n" +
    "HIDDEN,never,nunca,אף פעם\r\n";

const string LexarySecondCsv =
    "STRING ID,Hebrew,English\r\n" +
    "BYE,להתראות,\"Bye, friend\"\r\n" +
    "NOTE,הערה,\"Line one\nLine two\"\r\n" +
    "CLUCK,קרקור,\"She said \"\"cluck\"\"\"";

const string LexaryFirstTsv = "STRING ID\tEnglish\tSpanish\tHebrew\nHELLO\tHello\tHola\tשלום\nEND\t\t\t\nHIDDEN\tnever\tnunca\tאף פעם\n";
const string LexarySecondTsv = "STRING ID\tHebrew\tEnglish\nBYE\tלהתראות\tBye, friend";

const string PrivatePage =
    "<!DOCTYPE html><html lang=\"en\"><head><title>Sign in</title></head>" +
    "<body><p>You need access to this spreadsheet. Sign in or ask the owner to share it.</p></body></html>";

app.MapGet("/spreadsheets/d/{docId}/export", (string docId, string? format, string? gid, string? range) =>
{
    switch (docId)
    {
        case "demo":
            return gid == "0"
                ? Results.Text(DemoSheet, "text/csv; charset=utf-8")
                : Results.Text("unknown sheet", "text/plain", statusCode: 400);
        case "echo":
            return Results.Text($"format,gid,range\n{format},{gid},{range ?? "(none)"}", "text/csv; charset=utf-8");
        case "private":
            return Results.Text(PrivatePage, "text/html; charset=utf-8");
        case "lexary":
            var tsv = format == "tsv";
            return gid switch
            {
                "0" => Results.Text(tsv ? LexaryFirstTsv : LexaryFirstCsv, "text/plain; charset=utf-8"),
                "1" => Results.Text(tsv ? LexarySecondTsv : LexarySecondCsv, "text/plain; charset=utf-8"),
                "9" => Results.Text("internal error", "text/plain", statusCode: 500),
                _ => Results.Text("unknown sheet", "text/plain", statusCode: 400),
            };
        case "broken":
            return Results.Text("internal error", "text/plain", statusCode: 500);
        default:
            return Results.NotFound();
    }
});

await app.StartAsync();
var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
foreach (var address in addresses) Console.WriteLine("LISTENING " + address);
Console.Out.Flush();

var stdinClosed = Task.Run(() => { while (Console.In.ReadLine() is not null) { } });
var lifetime = app.Services.GetRequiredService<IHostApplicationLifetime>();
var stopping = Task.Delay(Timeout.Infinite, lifetime.ApplicationStopping);
await Task.WhenAny(stdinClosed, stopping);
await app.StopAsync();
