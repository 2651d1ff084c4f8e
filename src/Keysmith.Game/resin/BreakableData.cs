using System.Text.Json;
using System.Text.Json.Serialization;
using Keysmith.Engine;

namespace Keysmith.Resin;

/// <summary>The stored look of a remade resin key: catalogue indices of its ornament and base texture, and its tint.</summary>
public class BreakableData
{
    public int ornament;
    public Color color;
    public int texture;

    /// <summary>
    /// A record holds two small numbers and four channels, well under a few hundred characters; a longer
    /// stored string is refused before it is parsed, so a huge value costs no memory.
    /// </summary>
    public const int MaxJsonLength = 4096;

    public string ToJson() => JsonSerializer.Serialize(this, BreakableDataJson.Default.BreakableData);

    static int _warmed;

    /// <summary>
    /// Writes and reads one record on a worker, once: the serializer's first use sets itself up for
    /// 10-15 ms (JIT build), which would otherwise land on the frame a cast key goes home.
    /// </summary>
    public static void WarmUpAhead()
    {
        if (System.Threading.Interlocked.Exchange(ref _warmed, 1) != 0) return;
        System.Threading.Tasks.Task.Run(() => FromJson(new BreakableData().ToJson()));
    }

    /// <summary>The record in a stored string, or null when the string is not one.</summary>
    public static BreakableData FromJson(string json) => FromJson(json, out _);

    /// <summary>
    /// The record in a stored string, or null with the reason when it is not a complete one: every
    /// field must be there, so a damaged record never passes for a key cast black and transparent.
    /// </summary>
    public static BreakableData FromJson(string json, out string problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(json)) { problem = "it is empty"; return null; }
        if (json.Length > MaxJsonLength) { problem = $"it is {json.Length} characters long, more than a record can be ({MaxJsonLength})"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "it is not a JSON object"; return null; }
            if (!Int(root, "ornament", out int orn) || !Int(root, "texture", out int tex))
            {
                problem = "its ornament or texture index is missing or not a whole number";
                return null;
            }
            if (!root.TryGetProperty("color", out var c) || c.ValueKind != JsonValueKind.Object
                || !Channel(c, "r", out float r) || !Channel(c, "g", out float g) || !Channel(c, "b", out float b) || !Channel(c, "a", out float a))
            {
                problem = "its colour is missing a channel";
                return null;
            }
            return new BreakableData { ornament = orn, color = new Color(r, g, b, a), texture = tex };
        }
        catch (JsonException e)
        {
            problem = "it is not JSON (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Brings tint channels outside 0-1 (a hand-edited record) back into range; false when all were in range.</summary>
    public bool ClampColor()
    {
        var c = color;
        var clamped = new Color(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), Math.Clamp(c.a, 0f, 1f));
        if (clamped == c) return false;
        color = clamped;
        return true;
    }

    static bool Int(JsonElement obj, string name, out int value)
    {
        value = 0;
        if (!obj.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt32(out value)) return true;
        // Any number form, so "3.0" reads as 3; a fraction is not an index.
        if (!e.TryGetDouble(out double d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    static bool Channel(JsonElement obj, string name, out float value)
    {
        value = 0f;
        if (!obj.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d)) return false;
        value = (float)d;
        return float.IsFinite(value);
    }
}

/// <summary>The record's writer, made at compile time so an ahead-of-time build needs no reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BreakableData))]
internal partial class BreakableDataJson : JsonSerializerContext { }
