using Engine;
using Game.Desktop.Watch;

namespace Game.Desktop.Records;

/// <summary>Opens the RECORDS screen as the menu starts when the player comes back from watching a run picked there,
/// with the records of the runs thrown by clicking over it when the run watched was one of theirs.</summary>
public sealed class RecordsOnReturn : Component
{
    internal RecordsScreen? _screen;

    protected override void Start()
    {
        if (World.GetService<BackFromWatching>() is not { } back || _screen == null) return;
        _screen.Show();
        if (back.File is { } file && _screen.ClickToThrowScreen is { } clicked && IsClickedRun(Path.GetFileName(file))) clicked.Show();
    }

    private bool IsClickedRun(string file)
    {
        var records = RunRecords.Of(World);
        foreach (var mode in Game.Code.GameModes.Scenes.Append(Game.Code.GameModes.DAILY_SCENE))
            if (records.For(mode + FinishedRun.CLICK_TO_THROW_SUFFIX).Clips.ContainsValue(file)) return true;
        return false;
    }
}
