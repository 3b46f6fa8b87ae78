using CorridorBlades;

var options = CommandLine.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(Engine.Logging.MessageStyle.ErrorPrefix + error);
    return 2;
}
options = options with { Program = Invocation.Current(args.Length) };
using var signals = new QuitSignals();
return GameRunner.Run(options, Console.Out, Console.Error, signals);
