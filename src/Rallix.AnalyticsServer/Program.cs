using System.Net.Sockets;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Rallix.AnalyticsServer;

Log.WriteToStandardError = true;
var options = ServerOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("error: " + error);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}

IEventStore store;
try
{
    store = PostgresEventStore.IsPostgres(options.Database)
        ? new PostgresEventStore(options.Database)
        : new SqliteEventStore(options.Database);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 2;
}

if (options.Report)
{
    using (store)
    {
        try
        {
            var report = store.ReadReport();
            Console.Write(ReportPrinter.Text(report));
            if (options.Png != null)
            {
                ReportPrinter.Chart(report, options.Png);
                Console.WriteLine($"Level funnel chart written to {Path.GetFullPath(options.Png)}");
            }
            return 0;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot read {store.Description}: {e.Message}");
            return 1;
        }
    }
}

AnalyticsServerHost host;
try
{
    host = new AnalyticsServerHost(options.Port, store, bind: options.Bind);
}
catch (Exception e) when (e is SocketException or System.Data.Common.DbException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"error: cannot start: {e.Message}");
    store.Dispose();
    return 1;
}

Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    host.Stop();
};
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    host.Stop();
});

Log.Info("Analytics server listening on UDP {0}, storing in {1}", host.LocalEndPoint, store.Description);
host.Run();
Log.Info("Stopping: writing {0} accepted record(s)", host.Writer.Backlog);
host.Dispose();
Log.Info("Stopped: {0} message(s) received, {1} record(s) written, {2} new, {3} rejected", host.Received, host.Writer.Written, host.Writer.Stored, host.Rejections.Total);
return 0;
