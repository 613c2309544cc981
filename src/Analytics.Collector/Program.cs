/*
 * Runs the report when the first argument is exactly "report", otherwise the collector, whose
 * configuration errors become exit code 2.
 */
using Analytics.Collector.Hosting;
using Analytics.Collector.Report;

if (args.Length > 0 && args[0] == "report")
    return await ReportCommand.RunAsync(args[1..], Console.Out, Console.Error);

try
{
    await using var app = await CollectorApp.CreateAsync(args);
    await app.RunAsync();
    return 0;
}
catch (CollectorConfigurationException e)
{
    Console.Error.WriteLine($"Analytics collector: {e.Message}");
    return 2;
}
