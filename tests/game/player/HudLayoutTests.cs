/*
 * Measures the pieces of the run's HUD as screen rectangles and checks that they stay inside the
 * window, keep clear of one another, hold exact places at 1280x720 and follow a resize. RunIn
 * starts a scene and gives it a window size, and Pieces then reads the rectangles. What Pieces
 * returns is a snapshot, so after a resize a test must step the host and call it again. Rectangles
 * and the pointer share the same screen units, which lets one test click the middle of a measured
 * piece.
 */
using System.Numerics;
using Engine.UI;
using Game.Content.Dungeon;
using Game.Content;
using Game.Desktop;
using Game.Setup;
using Tests.Game.Dungeon;

namespace Tests.Game.Player;

/// <summary>The run's HUD at the window sizes players have: every piece on screen and none over another.</summary>
public class HudLayoutTests
{
    /// <summary>
    /// Pairs both scenes with eight sizes, sixteen cases in all; 600x900 is the narrowest, 640x480
    /// the lowest.
    /// </summary>
    public static TheoryData<string, int, int> ScenesAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { GameSetup.CLASSIC_SCENE, GameSetup.PRACTICE_SCENE })
            foreach (var (w, h) in new[] { (1280, 720), (800, 600), (600, 900), (1024, 768), (2560, 1080), (3840, 2160), (720, 1280), (640, 480) })
                data.Add(scene, w, h);
        return data;
    }

    /// <summary>The drawn pieces of the HUD by name: the back button, the progress bar, each heart, the ruby icon and
    /// the ruby amount; as screen rectangles (y up).</summary>
    private static List<(string Name, Vector3 Min, Vector3 Max)> Pieces(DungeonRun run)
    {
        var pieces = new List<(string, Vector3, Vector3)>();
        void Add(string name, RectTransform rect)
        {
            var (min, max) = rect.WorldCorners;
            pieces.Add((name, min, max));
        }
        var canvas = run.World.FindAll<Canvas>().First(c => c.GameObject.Name == "Run UI").Transform;
        Add("BACK", canvas.Find(RunUI.BACK_BUTTON)!.GameObject.GetComponent<RectTransform>()!);
        // The bar is optional because the Practice scene has none; the other pieces must exist or
        // the lookup throws.
        if (canvas.Find("Progress Bar") is { } bar) Add("progress bar", bar.GameObject.GetComponent<RectTransform>()!);
        var hearts = run.World.FindFirst<PlayerHealthUI>()!._heartContainer!.Transform;
        // The number is the child's place in the container, so a destroyed heart that is still
        // attached is skipped and leaves a gap in the names.
        for (var i = 0; i < hearts.ChildCount; i++)
            if (!hearts.GetChild(i).GameObject.IsDestroyed) Add($"heart {i + 1}", hearts.GetChild(i).GameObject.GetComponent<RectTransform>()!);
        var counter = run.World.FindFirst<PlayerWalletUI>()!;
        Add("ruby icon", counter._rubyIcon!);
        Add("ruby amount", counter._rubyText!.Rect);
        return pieces;
    }

    private static DungeonRun RunIn(string scene, int width, int height)
    {
        var run = new DungeonRun(scene);
        // One step at the starting size comes first, so the new size reaches a HUD that is already
        // running and has to react to the change.
        run.Host.Step();
        run.World.Screen.Width = width;
        run.World.Screen.Height = height;
        run.Host.Step(2);
        return run;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void Every_piece_of_the_hud_is_on_screen_and_clear_of_the_others(string scene, int width, int height)
    {
        var run = RunIn(scene, width, height);
        var pieces = Pieces(run);
        // Without this count a missing heart would go unnoticed, since the checks below see only
        // the pieces that were found.
        Assert.Equal(3, pieces.Count(p => p.Name.StartsWith("heart", StringComparison.Ordinal)));

        foreach (var (name, min, max) in pieces)
            Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= width && max.Y <= height,
                $"{scene} at {width}x{height}: the {name} lies at {min}-{max}, off the screen");
        for (var i = 0; i < pieces.Count; i++)
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var (a, b) = (pieces[i], pieces[j]);
                // Two rectangles are apart if one ends before the other begins on either axis.
                // Touching edges count as apart: a piece ending at x = 160 is clear of one
                // starting at 160.
                var apart = a.Max.X <= b.Min.X || b.Max.X <= a.Min.X || a.Max.Y <= b.Min.Y || b.Max.Y <= a.Min.Y;
                Assert.True(apart, $"{scene} at {width}x{height}: the {a.Name} ({a.Min}-{a.Max}) covers the {b.Name} ({b.Min}-{b.Max})");
            }
    }

    [Fact]
    public void At_1280x720_the_hud_keeps_its_authored_places_and_sizes()
    {
        var run = RunIn(GameSetup.CLASSIC_SCENE, 1280, 720);
        var pieces = Pieces(run).ToDictionary(p => p.Name);

        // With y up, BACK is 140 by 48, 20 from the left edge and 16 below the top (720 - 704).
        // The bar is centred on x = 640, and the last heart ends 20 from the right and top edges.
        Assert.Equal(new Vector3(20f, 656f, 0f), pieces["BACK"].Min);
        Assert.Equal(new Vector3(160f, 704f, 0f), pieces["BACK"].Max);
        Assert.Equal(new Vector3(640f - (RunUI.BAR_WIDTH + 8f) / 2f, 667f, 0f), pieces["progress bar"].Min);
        Assert.Equal(new Vector3(1260f, 700f, 0f), pieces["heart 3"].Max);
    }

    [Fact]
    public void A_window_resized_in_the_run_lays_the_hud_out_again_and_the_back_button_still_works()
    {
        var run = RunIn(GameSetup.CLASSIC_SCENE, 1280, 720);
        var before = Pieces(run);
        run.World.Screen.Width = 600;
        run.World.Screen.Height = 900;
        run.Host.Step();
        Assert.NotEqual(before.Select(p => p.Max), Pieces(run).Select(p => p.Max));

        run.World.Screen.Width = 1280;
        run.World.Screen.Height = 720;
        run.Host.Step();
        // Compared without tolerance: going to 600x900 and back must not leave any drift, so a
        // layout that scaled its own last result could fail here.
        Assert.Equal(before.Select(p => (p.Min, p.Max)), Pieces(run).Select(p => (p.Min, p.Max)));

        run.World.Screen.Width = 600;
        run.World.Screen.Height = 900;
        run.Host.Step();
        // The var pattern matches whatever First returns; it only names the piece so that its two
        // corners can be taken apart.
        var (min, max) = Pieces(run).First(p => p.Name == "BACK") is var back ? (back.Min, back.Max) : default;
        var centre = (min + max) / 2f;
        // The click goes to where BACK is drawn after the resize, so it fails if the clickable
        // area stayed behind. Move, press and release are separated by steps so that each is seen
        // in a frame of its own.
        run.Host.MovePointer(centre.X, centre.Y);
        run.Host.Step();
        run.Host.PressPointer();
        run.Host.Step();
        run.Host.ReleasePointer();
        run.Host.Step(2);
        Assert.True(run.World.FindFirst<PauseMenu>()!.IsOpen, "BACK did not pause the run");
    }
}
