/*
 * Checks the real window output from outside: a child process runs a chosen mode of the window
 * program, and the tests judge its exit code, printed text and the screenshot it saves. RunChild
 * starts the child and blocks for its result; Pixel, Projected and Near then turn the saved image
 * into colour checks. The path to the image is the link between the two processes, so a test
 * deletes any old file, runs the child, and only then reads. The last two tests cover starts that
 * must end early with an exit code and a single error line.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.Window;
using Raylib_cs;

namespace Tests.Window;

/// <summary>
/// xUnit runs the tests of one collection one after another, so test classes sharing this name do
/// not have their windows open at the same time.
/// </summary>
[Collection(TestCollections.Window)]
public class WindowSmokeTests
{
    /// <summary>Runs the smoke scene in a window in a child process and returns its exit code and error output.</summary>
    /// <param name="display">The X display to use; none takes this process's, "" runs with no DISPLAY set.</param>
    private static (int ExitCode, string Errors) RunChild(string screenshot, string? display = null)
    {
        // The collection expression selects the string[] overload below; the child's standard
        // output is dropped here, so a test that needs it calls that overload itself.
        var (exitCode, _, errors) = RunChild([WindowSmokeProgram.Argument, screenshot], display);
        return (exitCode, errors);
    }

    private static (int ExitCode, string Output, string Errors) RunChild(string[] arguments, string? display = null) =>
        WindowChild.Run(arguments, display);

    private static (byte R, byte G, byte B) Pixel(Raylib_cs.Image image, int x, int y)
    {
        // Coordinates count from the top-left corner of the image, y downwards; alpha is left out,
        // so comparisons are on the three colour channels.
        var c = Raylib.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }

    /// <summary>The screenshot's pixel where the headless camera of <paramref name="host"/> projects a world point.</summary>
    private static (byte R, byte G, byte B) Projected(HeadlessHost host, Raylib_cs.Image image, System.Numerics.Vector3 world)
    {
        // The camera's y grows upwards and image rows grow downwards, hence the subtraction: y 500
        // in a 720-pixel image is row 220. The scene must already be started on the host so that a
        // main camera exists, and the projection only fits an image of the host's screen size.
        var p = Camera.Main(host.World)!.WorldToScreenPoint(world);
        return Pixel(image, (int)p.X, image.Height - (int)p.Y);
    }

    /// <summary>
    /// Engine colours run from 0 to 1 and are scaled to bytes; the tolerance holds per channel. An
    /// expected 0.5 becomes 127.5, so with 24 the values 104 to 151 pass.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) actual, global::Engine.Rendering.Color expected, int tolerance = 24) =>
        Math.Abs(actual.R - expected.R * 255) <= tolerance && Math.Abs(actual.G - expected.G * 255) <= tolerance
        && Math.Abs(actual.B - expected.B * 255) <= tolerance;

    [WindowFact]
    public void A_scene_with_meshes_fog_and_ui_is_drawn_and_saved_as_a_screenshot()
    {
        // The process id keeps test runs going on at the same time from writing to one file.
        var path = Path.Combine(Path.GetTempPath(), $"corridor-blades-smoke-{Environment.ProcessId}.png");
        // Without this, a file left by an earlier run could satisfy the existence check; deleting
        // a missing file does nothing.
        File.Delete(path);
        var (exitCode, errors) = RunChild(path);
        Assert.True(exitCode == 0, $"the window run failed with exit code {exitCode}: {errors}");
        Assert.True(File.Exists(path), "the screenshot was written at the full path given");

        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            // The grid takes 32 columns by 18 rows, 576 samples; a blank or single-colour frame
            // would leave just one entry in the set.
            for (var y = 10; y < 720; y += 40)
                for (var x = 10; x < 1280; x += 40)
                    colours.Add(Pixel(image, x, y));
            Assert.True(colours.Count >= 10, $"a drawn scene has many colours, the screenshot has {colours.Count}");

            var (px, py, pw, ph) = SmokeScene.PanelPixels;
            Assert.True(Near(Pixel(image, px + pw / 2, py + ph / 2), SmokeScene.PanelColor), "the UI panel is in the top-left corner");
            // Thirty pixels below the bottom edge, in the same column, so a panel stretched too
            // far down fails.
            Assert.False(Near(Pixel(image, px + pw / 2, py + ph + 30), SmokeScene.PanelColor), "and ends where its rectangle ends");
            Assert.True(Near(Pixel(image, 640, 8), SmokeScene.Background), "the sky shows the background colour");

            // the world is left-handed with x to the right: the red box (+x) must be on the right, the blue one on the left
            var right = Pixel(image, 930, 420);
            // The two sample points are fixed for this scene and size; a picture mirrored left to
            // right would swap the colours and fail both checks.
            var left = Pixel(image, 350, 420);
            Assert.True(right.R > 150 && right.B < 80, $"red box on the right, got {right}");
            Assert.True(left.B > 150 && left.R < 80, $"blue box on the left, got {left}");
            Assert.True(Near(Pixel(image, 540, 240), SmokeScene.Fog, 30), $"the far wall is lost in the fog, got {Pixel(image, 540, 240)}");

            // the managed projection used headless lands on the bar the GPU drew
            var host = new HeadlessHost();
            // The scene has to be registered before it can be started by name. This second,
            // windowless copy supplies a camera whose computed positions are compared with what
            // the child drew.
            SmokeScene.Register(host.World);
            host.Start(SmokeScene.Name);
            var projected = Camera.Main(host.World)!.WorldToScreenPoint(SmokeScene.HealthBarPosition);
            var onBar = Pixel(image, (int)projected.X, 720 - (int)projected.Y);
            Assert.True(Near(onBar, SmokeScene.HealthBarColor), $"the world-space health bar is drawn where the camera projects it, got {onBar}");

            // the mirror into raylib's frame must keep the faces turned to the camera and drop the ones turned away
            var facing = Projected(host, image, SmokeScene.FacingCardPosition);
            // Expecting the background here works because a culled card leaves it visible at that
            // point; a card drawn from behind would show its own colour.
            var turned = Projected(host, image, SmokeScene.TurnedCardPosition);
            Assert.True(Near(facing, SmokeScene.CardColor), $"a face turned to the camera is drawn, got {facing}");
            Assert.True(Near(turned, SmokeScene.Background), $"a face turned away from the camera is culled, got {turned}");

            var (cx, cy, cw, ch) = SmokeScene.CheckerPixels;
            var cell = cw / 4; // the 64-pixel checker of 16-pixel squares is stretched over the picture
            // Samples are taken at the centres of the first two squares of the top row, away from
            // blended edges: with a width of 200 a cell is 50, and the points lie 25 and 75 pixels
            // in.
            var first = Pixel(image, cx + cell / 2, cy + cell / 2);
            var second = Pixel(image, cx + cell + cell / 2, cy + cell / 2);
            Assert.True(Near(first, SmokeScene.CheckerA, 40) && Near(second, SmokeScene.CheckerB, 40),
                $"the picture file is drawn on the image, got {first} and {second}");

            // Both points lie on one row, 160 pixels to either side of the middle column 640, so a
            // half-filled slider must differ between them.
            var fill = Pixel(image, 480, 690);
            var empty = Pixel(image, 800, 690);
            Assert.True(fill.R > 200 && fill.G < 40, $"the slider at half shows its fill on the left half, got {fill}");
            Assert.True(empty.R < 40, $"and not on the right half, got {empty}");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [WindowFact]
    public void A_screenshot_is_written_as_png_even_when_the_file_name_has_another_ending()
    {
        var path = Path.Combine(Path.GetTempPath(), $"corridor-blades-shot-{Environment.ProcessId}.frame");
        File.Delete(path);
        try
        {
            var (exitCode, errors) = RunChild(path);
            Assert.True(exitCode == 0, $"the window run failed with exit code {exitCode}: {errors}");
            // Reading throws if the child wrote no file, so a missing screenshot fails the test as
            // well.
            var bytes = File.ReadAllBytes(path);
            // These are the first four bytes of the PNG signature, which tell the format whatever
            // the file name says.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes.Take(4));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact]
    public void After_the_window_is_resized_the_ui_keeps_to_its_anchors()
    {
        var path = Path.Combine(Path.GetTempPath(), $"corridor-blades-resize-{Environment.ProcessId}.png");
        File.Delete(path);
        var (exitCode, _, errors) = RunChild([WindowSmokeProgram.ResizeArgument, path]);
        Assert.True(exitCode == 0, $"the window run failed with exit code {exitCode}: {errors}");
        var image = Raylib.LoadImage(path);
        try
        {
            var (w, h) = WindowSmokeProgram.ResizedTo;
            Assert.Equal((w, h), (image.Width, image.Height));
            // Half the side reaches the centre of the square from the right and top edges. With a
            // side of 40 the first sample is 20 pixels in from both; the second, at row 60, is 20
            // below the square's lower edge.
            var inside = WindowSmokeProgram.CornerSquare / 2;
            var corner = Pixel(image, w - inside, inside);
            Assert.True(corner is (255, 255, 255), $"the square anchored top-right is in the new top-right corner, got {corner}");
            Assert.True(Pixel(image, w - inside, inside + WindowSmokeProgram.CornerSquare) is not (255, 255, 255), "and ends where it should");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [WindowFact(NeedsXdotool = true)]
    public void A_real_mouse_click_reaches_the_button_under_it_with_the_screen_flipped_to_y_up()
    {
        var (exitCode, output, errors) = RunChild([WindowSmokeProgram.ClickArgument]);
        Assert.True(exitCode == 0, $"the window run failed with exit code {exitCode}: {errors}");
        // The child reports the click as "clicked x y" among its other output; a null here means
        // the button's handler printed nothing.
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("clicked ", StringComparison.Ordinal));
        Assert.True(line != null, $"the button was not clicked; output: {output} {errors}");
        var parts = line.Split(' ');
        Assert.Equal(WindowSmokeProgram.ClickPixel.X, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        // The click is given in rows from the top but reported from the bottom of the 720-pixel
        // window: row 200 would be reported as 520. The invariant culture keeps parsing
        // independent of the machine's decimal sign.
        Assert.Equal(720 - WindowSmokeProgram.ClickPixel.Y, float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains("quit hook", output); // the click quits the game, and the host runs the quit hooks as it closes
    }

    /// <summary>
    /// A plain Fact, since this case needs no display and must also run on machines without one.
    /// </summary>
    [Fact]
    public void Without_a_display_the_window_host_says_so_in_one_line_and_exits_with_its_code()
    {
        var (exitCode, errors) = RunChild(Path.Combine(Path.GetTempPath(), "never-written.png"), display: "");
        Assert.Equal(WindowHost.NoDisplayExitCode, exitCode);
        // Dropping empty entries removes the piece after the final newline, so Single counts only
        // lines with text.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line);
    }

    [XvfbFact]
    public void A_display_without_opengl_ends_the_start_with_its_exit_code_and_one_line_instead_of_a_crash()
    {
        // The server is started with GLX switched off and stays up until the test ends, so the
        // child can connect to it and fails at OpenGL instead.
        using var server = XvfbFactAttribute.Start("-extension", "GLX");
        var (exitCode, errors) = RunChild(Path.Combine(Path.GetTempPath(), "never-written.png"), server.Display);
        Assert.True(exitCode == WindowHost.NoDisplayExitCode, $"exit code {exitCode}: {errors}");
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no GLX extension", line);
    }
}
