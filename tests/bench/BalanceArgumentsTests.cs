/*
 * Pins how the balance run's command line is parsed: the defaults, the two options, and the exact
 * message for each kind of refusal. ParseArguments returns the seeds and modes, or null with the
 * reason in its out parameter.
 */
using Bench;

namespace Tests.Bench;

public class BalanceArgumentsTests
{
    [Fact]
    public void Without_arguments_every_dungeon_mode_is_played_over_fifty_seeds()
    {
        var (seeds, modes) = Balance.ParseArguments([], out var error)!.Value;
        Assert.Null(error);
        Assert.Equal(50, seeds);
        Assert.Equal(["Classic", "Outsmart", "Arcade"], modes);
        (seeds, modes) = Balance.ParseArguments(["--mode", "Arcade", "--seeds", "7"], out _)!.Value;
        Assert.Equal(7, seeds);
        Assert.Equal(["Arcade"], modes);
    }

    /// <summary>
    /// Mode names are case-sensitive, and a repeated option is refused even when both values are
    /// valid. Splitting on spaces turns a lone "--mode" into a one-element array, which is the
    /// missing-value case.
    /// </summary>
    [Theory]
    [InlineData("--mode classic", "unknown mode 'classic'; the modes are Classic, Outsmart, Arcade")]
    [InlineData("--mode", "--mode needs a value")]
    [InlineData("--seeds 0", "--seeds expects a whole number of at least 1, got '0'")]
    [InlineData("--seeds many", "--seeds expects a whole number of at least 1, got 'many'")]
    [InlineData("--seeds 5 --seeds 9", "--seeds is given more than once")]
    [InlineData("--mode Classic --mode Arcade", "--mode is given more than once")]
    [InlineData("--fast", "unexpected argument '--fast'; use --seeds N and --mode Classic|Outsmart|Arcade")]
    public void A_bad_argument_is_refused_naming_it(string args, string message)
    {
        Assert.Null(Balance.ParseArguments(args.Split(' '), out var error));
        Assert.Equal(message, error);
    }
}
