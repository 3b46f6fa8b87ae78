using Engine.Hosting;
using Engine.UI;

namespace Tests.Modules.UserConsent;

/// <summary>Opens a consent question on the main thread and answers it with the pointer, as a player would.</summary>
public static class ConsentPopupDriver
{
    /// <summary>Starts <paramref name="ask"/> on the main thread and runs the frame that shows its popup.</summary>
    public static Func<Task> Open(ModuleTestWorld world, Func<Task> ask)
    {
        Task? task = null;
        world.World.MainThread.Post(_ => task = ask(), null);
        world.Host.Step();
        return () => task!;
    }

    public static Button? ButtonNamed(ModuleTestWorld world, string name) =>
        world.World.FindAll<Button>().SingleOrDefault(b => b.Name == name);

    /// <summary>Presses and releases the pointer over the middle of the named button, then lets the answer land.</summary>
    public static void Click(HeadlessHost host, Button button)
    {
        var (min, max) = button.Rect.WorldCorners;
        var centre = (min + max) / 2f;
        host.MovePointer(centre.X, centre.Y);
        host.Step();
        host.PressPointer();
        host.Step();
        host.ReleasePointer();
        host.Step(2);
    }
}
