/*
 * Runs the benchmark from the command line and prints its report; help exits with 0, bad options
 * with 64.
 */
using FlockDash.Bench;

var options = BenchOptions.Parse(args);
if (options.ShowHelp)
{
    Console.WriteLine(BenchOptions.Usage);
    return 0;
}
if (options.Error != null)
{
    Console.Error.WriteLine($"FlockDash.Bench: {options.Error} (--help lists the options)");
    return 64;
}

var report = BenchRunner.Run(options);
Console.WriteLine(options.Json ? report.ToJson() : report.ToText());
return 0;
