using CorridorBlades;

// a terminal's output sent to a full disk must not end the game: the lines are lost, the run and its exit code are not
Console.SetOut(new ForgivingWriter(Console.Out));
Console.SetError(new ForgivingWriter(Console.Error));
var options = CommandLine.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(Engine.Logging.MessageStyle.ErrorPrefix + error);
    return 2;
}
options = options with { Program = Invocation.Current(args.Length) };
using var signals = new QuitSignals();
return GameRunner.Run(options, Console.Out, Console.Error, signals);
