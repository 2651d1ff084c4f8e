using System.Text.Json;
using Keysmith.Engine;

namespace Keysmith.Resin;

/// <summary>The stored look of a remade resin key: catalogue indices of its ornament and base texture, and its tint.</summary>
public class BreakableData
{
    public int ornament;
    public Color color;
    public int texture;

    static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>The record in a stored string, or null when the string is not one.</summary>
    public static BreakableData FromJson(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<BreakableData>(json, s_json);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
