/*
 * Checks what covers what when world-space UI, walls and the HUD overlap. A child process draws
 * the depth scene and saves a screenshot, while a headless host starts the same scene here to
 * supply the camera. World positions are projected through that camera to image pixels, whose
 * colours show which object ended up in front. The image must stay loaded until the last sample,
 * as the local functions read from it.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Rendering.Color;

namespace Tests.Window;

[Collection(TestCollections.Window)]
public class WorldSpaceDepthTests
{
    [WindowFact]
    public void World_space_ui_is_hidden_by_nearer_walls_drawn_far_to_near_and_stays_under_the_hud()
    {
        var path = Path.Combine(Path.GetTempPath(), $"corridor-blades-depth-{Environment.ProcessId}.png");
        File.Delete(path);
        var (exitCode, _, errors) = WindowChild.Run(WindowSmokeProgram.DepthArgument, path);
        Assert.True(exitCode == 0, $"the window run failed with exit code {exitCode}: {errors}");
        var image = Raylib.LoadImage(path);
        try
        {
            var host = new HeadlessHost();
            DepthScene.Register(host.World);
            host.Start(DepthScene.Name);
            var camera = Camera.Main(host.World)!;
            (int X, int Y) At(Vector3 world)
            {
                // Flips the camera's upward y into an image row, then truncates to whole pixels.
                var p = camera.WorldToScreenPoint(world);
                return ((int)p.X, image.Height - (int)p.Y);
            }
            void AssertColour(Vector3 world, Color expected, string what)
            {
                var (x, y) = At(world);
                var c = Raylib.GetImageColor(image, x, y);
                Assert.True(Near(c, expected), $"{what}: expected {expected} at ({x}, {y}), got ({c.R}, {c.G}, {c.B})");
            }

            AssertColour(DepthScene.HiddenBarPosition, DepthScene.WallColor, "a bar behind the wall is hidden by it");
            AssertColour(DepthScene.ShownBarPosition, DepthScene.BarColor, "the same bar in front of the wall is drawn");
            // Text is thin and its exact pixels depend on the glyphs, so white pixels are counted
            // in an area instead of testing one point.
            Assert.True(WhitePixelsAround(At(DepthScene.ShownTextPosition)) > 20, "a floating text in front of the wall is drawn");
            // One white pixel fails this, so nothing else white may lie within the counted area
            // around the hidden text.
            Assert.Equal(0, WhitePixelsAround(At(DepthScene.HiddenTextPosition)));

            AssertColour(DepthScene.NearCardPosition, DepthScene.NearCardColor, "the nearer card covers the farther one made after it");
            // The shift of 0.4 along x moves the sample off the nearer card to where the farther
            // one is uncovered.
            AssertColour(DepthScene.FarCardPosition + new Vector3(0.4f, 0, 0), DepthScene.FarCardColor, "the farther card shows beside it");

            var (hx, hy, hw, hh) = DepthScene.HudPixels;
            var hud = Raylib.GetImageColor(image, hx + 10, hy + hh / 2);
            Assert.True(Near(hud, DepthScene.HudColor), $"the HUD is drawn over the world-space bar, got ({hud.R}, {hud.G}, {hud.B})");
            // Guards the check above: the sampled HUD column must fall between the bar's position
            // and 0.7 to its right. Otherwise the HUD colour would prove nothing about being drawn
            // over the bar.
            Assert.InRange(hx + 10, At(DepthScene.ShownBarPosition).X, At(DepthScene.ShownBarPosition + new Vector3(0.7f, 0, 0)).X);
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }

        // Scans 201 by 51 pixels centred on the point, 10251 in all, and counts those with red,
        // green and blue each above 220.
        int WhitePixelsAround((int X, int Y) centre)
        {
            var count = 0;
            for (var y = centre.Y - 25; y <= centre.Y + 25; y++)
                for (var x = centre.X - 100; x <= centre.X + 100; x++)
                    if (Raylib.GetImageColor(image, x, y) is { R: > 220, G: > 220, B: > 220 }) count++;
            return count;
        }
    }

    /// <summary>
    /// Compares byte channels with 0 to 1 channels scaled by 255, ignoring alpha; an expected 1
    /// accepts 231 to 255.
    /// </summary>
    private static bool Near(Raylib_cs.Color actual, Color expected, int tolerance = 24) =>
        Math.Abs(actual.R - expected.R * 255) <= tolerance && Math.Abs(actual.G - expected.G * 255) <= tolerance
        && Math.Abs(actual.B - expected.B * 255) <= tolerance;
}
