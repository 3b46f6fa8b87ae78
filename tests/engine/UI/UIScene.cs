using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Tests.Engine.UI;

/// <summary>A headless world with one overlay canvas, built by the test.</summary>
internal sealed class UIScene
{
    public UIScene(Action<World, Canvas> build)
    {
        Host = new HeadlessHost();
        Host.World.Scenes.Register("UI", w => build(w, UIElements.Canvas(w, "Canvas")));
        Host.Start("UI");
    }

    public HeadlessHost Host { get; }

    /// <summary>Presses at one screen point, holds for a frame, and releases at another.</summary>
    public void Drag(Vector2 press, Vector2 release)
    {
        Host.MovePointer(press.X, press.Y);
        Host.Step();
        Host.PressPointer();
        Host.Step();
        Host.MovePointer(release.X, release.Y);
        Host.ReleasePointer();
        Host.Step();
    }

    public void Click(Vector2 at) => Drag(at, at);
}
