using Licencia.Engine;

namespace Licencia.host;

internal static class Monkey
{
    public static int Run(AppSettings app, long events, int seed)
    {
        Console.Error.WriteLine($"licencia: --monkey is not available in this build ({events} events, seed {seed}, step {app.FixedStep})");
        return 2;
    }
}

internal static class Benchmark
{
    public static int Run(AppSettings app, CliOptions options, long started)
    {
        Console.Error.WriteLine($"licencia: --benchmark is not available in this build ({app.FixedStep}, {options.Window}, {started})");
        return 2;
    }
}
