using Tests.Modules;

namespace Tests.Window;

/// <summary>Flicks with the real X pointer at the practice monster, through <see cref="WindowFlickProgram"/> in a child
/// process, without precision aim; the flicks at heads are <see cref="WindowHeadFlickTests"/>, in a lane of their own.</summary>
[Collection(TestCollections.WindowLaneA)]
public class WindowFlickTests
{
    [XvfbFact(NeedsXTest = true)]
    public void Flicks_with_the_mouse_at_a_standing_monster_from_either_hand_hit_it_most_times()
    {
        // on an X server of its own, whose pointer no other window test moves, so the flicks run beside those tests
        using var server = XvfbFactAttribute.Start("-screen", "0", "1280x720x24");
        using var data = new TempDirectory();
        var (code, output, errors) = WindowChild.Run([WindowFlickProgram.Argument, data.Path], server.Display);
        Assert.True(code == 0, $"the game ended with exit code {code}: {errors}\n{output}");
        var throws = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("throw ", StringComparison.Ordinal)).ToList();
        foreach (var hand in new[] { "left", "right" })
        {
            var mine = throws.Where(l => l.StartsWith($"throw {hand} ", StringComparison.Ordinal)).ToList();
            var hits = mine.Count(l => l.Contains(" hit True", StringComparison.Ordinal));
            Assert.True(mine.Count >= WindowFlickProgram.TRIES_PER_HAND - 1, $"the {hand} hand threw {mine.Count} times: {output}");
            Assert.True(hits * 3 >= WindowFlickProgram.TRIES_PER_HAND * 2, $"the {hand} hand hit {hits} of {mine.Count}: {output}");
        }
    }
}

/// <summary>Flicks with the real X pointer at shield-bearers' heads, as <see cref="WindowFlickTests"/> flicks at bodies.</summary>
[Collection(TestCollections.WindowLaneB)]
public class WindowHeadFlickTests
{
    [XvfbFact(NeedsXTest = true)]
    public void Flicks_with_the_mouse_at_a_shield_bearer_s_head_above_its_shield_hit_the_head()
    {
        using var server = XvfbFactAttribute.Start("-screen", "0", "1280x720x24");
        using var data = new TempDirectory();
        var (code, output, errors) = WindowChild.Run([WindowFlickProgram.HeadArgument, data.Path], server.Display);
        Assert.True(code == 0, $"the game ended with exit code {code}: {errors}\n{output}");
        var throws = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("throw ", StringComparison.Ordinal)).ToList();
        Assert.True(throws.Count >= WindowFlickProgram.TRIES_PER_HAND, $"only {throws.Count} throws: {output}");
        // 7 of 12 struck the head on the steady clock, on every run, when this was written (8 of 10 on the real clock)
        var heads = throws.Count(l => l.EndsWith(" Head", StringComparison.Ordinal));
        Assert.True(heads * 3 >= throws.Count, $"{heads} of {throws.Count} flicks at a head struck it: {output}");
    }
}
