namespace Nursery.Tests.Replays;

/// <summary>Runs the program in this process with its output caught, guarded against a run that never ends.</summary>
internal static class ReplayProgram
{
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var run = Task.Factory.StartNew(() => Program.Run(args, output, error), TaskCreationOptions.LongRunning);
        // Only a guard: a hang fails here instead of stopping the suite; nothing is timed.
        if (!run.Wait(TimeSpan.FromMinutes(2))) Assert.Fail($"the program did not end: {string.Join(' ', args)}");
        return (run.Result, output.ToString(), error.ToString());
    }
}
