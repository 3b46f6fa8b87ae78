using System.Text.Json;

namespace Corvane.Analytics;

/// <summary>A record stored as one JSON object whose keys are its stored field names, in a fixed order.</summary>
public interface IJsonRecord
{
    /// <summary>Writes the record's fields (base-class fields first, then declaration order) into the open object.</summary>
    void WriteFields(Utf8JsonWriter writer);

    /// <summary>Fills the fields whose keys are present in <paramref name="record"/>; the others keep their values.
    /// Throws <see cref="FormatException"/> when a present key holds the wrong kind of value.</summary>
    void ReadFields(JsonElement record);
}
