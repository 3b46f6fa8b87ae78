using Engine.Input;
using Engine;

namespace Game.Code;

/// <summary>The keys the player can change, one each.</summary>
public enum GameKey
{
    PrecisionAim,
    LeftHandSet,
    RightHandSet,
    Mute,
    Help,
    HelpSecond,
    Fullscreen,
    Back,
    Charge,
}

/// <summary>Which key does what: every key the game uses (B, C, V, M, F1 and H, F11, Escape by default) can be set to
/// another, one key per use, kept in the preferences store ("Keys_" and the use's name). A key already in use is
/// refused; the defaults come back on request. Read tolerantly: a stored key that is no key, or two uses sharing one,
/// give one warning and the defaults.</summary>
/// <remarks>The three toggle keys are read through the run's input actions, built with the scene from the keys set
/// then; a change made during a run points the run's actions at the new key, so every key counts at once.</remarks>
public sealed class KeyBindings
{
    public const string PREFS_PREFIX = "Keys_";

    public static IReadOnlyList<GameKey> All { get; } = Enum.GetValues<GameKey>();

    private static readonly IReadOnlyList<Key> Defaults = [Key.B, Key.C, Key.V, Key.M, Key.F1, Key.H, Key.F11, Key.Escape, Key.Space];
    private static readonly IReadOnlyList<string> ActionPaths = ["<Keyboard>/b", "<Keyboard>/c", "<Keyboard>/v"];

    private readonly World _world;
    private readonly Key[] _keys = [.. Defaults];
    private int _takenFrame = -1;

    private KeyBindings(World world)
    {
        _world = world;
        Load();
    }

    public static KeyBindings Of(World world) => world.GetOrAddService(static w => new KeyBindings(w));

    public static Key Default(GameKey use) => Defaults[(int)use];

    public Key this[GameKey use] => _keys[(int)use];

    /// <summary>The uses set to other than their default key, for a recording's header.</summary>
    public IReadOnlyList<(int Use, int Key)> Changed =>
        All.Where(u => _keys[(int)u] != Defaults[(int)u]).Select(u => ((int)u, (int)_keys[(int)u])).ToArray();

    /// <summary>Whether the key of <paramref name="use"/> was pressed this frame; never while a screen takes the
    /// frame's keys (one being set).</summary>
    /// <summary>The key of <paramref name="use"/> is held down this frame.</summary>
    public bool IsHeld(GameKey use) => _world.Input.IsKeyDown(_keys[(int)use]);

    public bool WasPressed(GameKey use) => _takenFrame != _world.Time.FrameCount && _world.Input.WasKeyPressed(_keys[(int)use]);

    /// <summary>This frame's keys are not the game's: a key is being set.</summary>
    public void TakeThisFrame() => _takenFrame = _world.Time.FrameCount;

    /// <summary>Sets <paramref name="use"/> to <paramref name="key"/> and stores it; none, or the one line that says why
    /// it was refused (the key does something else already).</summary>
    public string? Set(GameKey use, Key key)
    {
        if (key == Key.None) return "That key cannot be used.";
        var other = All.FirstOrDefault(u => u != use && _keys[(int)u] == key, use);
        if (other != use) return $"{Name(key)} already does {Label(other)}.";
        _keys[(int)use] = key;
        _world.Preferences.SetInt(PREFS_PREFIX + use, (int)key);
        _world.Preferences.Save();
        if ((int)use < ActionPaths.Count) Input.Of(_world)?.FollowKeyBindings();
        return null;
    }

    /// <summary>Every key back to its default, stored.</summary>
    public void ResetDefaults()
    {
        UseDefaults();
        foreach (var use in All) _world.Preferences.DeleteKey(PREFS_PREFIX + use);
        _world.Preferences.Save();
        Input.Of(_world)?.FollowKeyBindings();
    }

    /// <summary>Plays this launch with <paramref name="changed"/> instead of the stored keys, without storing them: a
    /// replay plays with the keys its recording was made with.</summary>
    public void PlayWith(IReadOnlyList<(int Use, int Key)> changed)
    {
        UseDefaults();
        foreach (var (use, key) in changed)
            if (use >= 0 && use < _keys.Length && Enum.IsDefined((Key)key)) _keys[use] = (Key)key;
        Input.Of(_world)?.FollowKeyBindings();
    }

    /// <summary>The run's input actions as authored, with the three toggle keys as they are set now.</summary>
    public string Apply(string actionsJson)
    {
        // through placeholders first, so that B set to C and C to B do not undo each other
        var json = actionsJson;
        for (var i = 0; i < ActionPaths.Count; i++) json = json.Replace($"\"{ActionPaths[i]}\"", $"\"@key{i}@\"", StringComparison.Ordinal);
        for (var i = 0; i < ActionPaths.Count; i++) json = json.Replace($"\"@key{i}@\"", $"\"{PathOf(_keys[i])}\"", StringComparison.Ordinal);
        return json;
    }

    /// <summary>The control path of <paramref name="key"/>: "&lt;Keyboard&gt;/b".</summary>
    internal static string PathOf(Key key) => $"<Keyboard>/{PathName(key)}";

    /// <summary>A key as a control path names it: "b", "f1", "upArrow".</summary>
    private static string PathName(Key key)
    {
        var name = key.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    private void UseDefaults()
    {
        for (var i = 0; i < _keys.Length; i++) _keys[i] = Defaults[i];
    }

    /// <summary>"B", "F11", "Escape": a key as the screens name it.</summary>
    public static string Name(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>What a use does, as the KEYS screen says it.</summary>
    public static string Label(GameKey use) => use switch
    {
        GameKey.PrecisionAim => "precision aim",
        GameKey.LeftHandSet => "left hand's weapons",
        GameKey.RightHandSet => "right hand's weapons",
        GameKey.Mute => "sound off or on",
        GameKey.Help => "help",
        GameKey.HelpSecond => "help (second key)",
        GameKey.Fullscreen => "fullscreen",
        GameKey.Charge => "charge (click to throw)",
        _ => "pause, back",
    };

    private void Load()
    {
        var problem = (string?)null;
        foreach (var use in All)
        {
            var name = PREFS_PREFIX + use;
            if (!_world.Preferences.HasKey(name)) continue;
            var value = _world.Preferences.GetInt(name, -1);
            if (value <= 0 || !Enum.IsDefined((Key)value)) problem ??= $"'{name}' is not a key";
            else _keys[(int)use] = (Key)value;
        }
        if (problem == null && _keys.Distinct().Count() != _keys.Length) problem = "two uses share one key";
        if (problem == null) return;
        UseDefaults();
        _world.Log.Warning($"The stored keys could not be used ({problem}); the default keys are used instead.");
    }
}
