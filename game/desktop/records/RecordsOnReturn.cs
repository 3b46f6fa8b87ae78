using Engine;
using Game.Desktop.Watch;

namespace Game.Desktop.Records;

/// <summary>Opens the RECORDS screen as the menu starts when the player comes back from watching a run picked there.</summary>
public sealed class RecordsOnReturn : Component
{
    internal RecordsScreen? _screen;

    protected override void Start()
    {
        if (World.GetService<BackFromWatching>() != null) _screen?.Show();
    }
}
