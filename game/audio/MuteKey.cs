using Engine.Audio;
using Engine.Input;
using Engine;

namespace Game.Audio;

/// <summary>M (or the key set for it) switches the sound off and on; the choice is kept for the next launch.</summary>
public sealed class MuteKey : Component
{
    public const string PREFS_KEY = "Audio_Muted";

    protected override void Update()
    {
        if (!Game.Code.KeyBindings.Of(World).WasPressed(Game.Code.GameKey.Mute)) return;
        var audio = AudioSystem.Of(World);
        audio.Muted = !audio.Muted;
        World.Preferences.SetInt(PREFS_KEY, audio.Muted ? 1 : 0);
        World.Preferences.Save();
    }
}
