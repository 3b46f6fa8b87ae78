using System.Text.Json;

namespace Corvane.Analytics;

/// <summary>A tracker's record of facts about the user, stored as JSON under its preferences key and copied into the
/// user properties of every tracked event.</summary>
public abstract class AUserData : IJsonRecord
{
    /// <summary>The preferences key the record is saved under; stored with it, so a reloaded record carries it.</summary>
    public string? playerPrefsKey;

    /// <summary>Fills a brand-new record.</summary>
    public abstract void InitializeUserData();

    /// <summary>Whether a reloaded record may be used.</summary>
    public abstract bool IsValid();

    /// <summary>Adds this record's user properties to <paramref name="dictionary"/>, which must not hold their keys yet.</summary>
    public abstract void Populate(ref PropertyMap dictionary);

    /// <summary>Writes the record into the preferences store under <see cref="playerPrefsKey"/>; the store reaches the
    /// disk when someone saves it.</summary>
    public void Save()
    {
        if (string.IsNullOrEmpty(playerPrefsKey))
            throw new InvalidOperationException($"{GetType().Name} has no preferences key to be saved under");
        ModuleRuntime.World.Preferences.SetString(playerPrefsKey, ToJson());
    }

    /// <summary>The record's stored JSON text.</summary>
    public string ToJson() => JsonRecord.ToJson(this);

    /// <summary>Writes the stored fields; overrides call the base first so base-class keys come first.</summary>
    protected virtual void WriteFields(Utf8JsonWriter writer) => JsonRecord.WriteText(writer, "playerPrefsKey", playerPrefsKey);

    /// <summary>Reads the stored fields that are present; overrides call the base first.</summary>
    protected virtual void ReadFields(JsonElement record) => JsonRecord.Read(record, "playerPrefsKey", ref playerPrefsKey);

    void IJsonRecord.WriteFields(Utf8JsonWriter writer) => WriteFields(writer);

    void IJsonRecord.ReadFields(JsonElement record) => ReadFields(record);
}
