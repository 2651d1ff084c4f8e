using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Keysmith.Engine.Diagnostics;

namespace Keysmith.Engine.Platform;

/// <summary>
/// Appends each event as one JSON line to analytics.jsonl in the data folder, for example
/// <c>{"time":"2025-01-31T18:04:05.123Z","event":"Finish Key","parameters":{"Key":4}}</c>.
/// Every line reaches the OS before the call returns. Failures are logged once and never thrown; after
/// the file fails, events are dropped. Safe to call from any thread.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        // The file is read by people and scripts, never embedded in a page, so HTML-safe escaping
        // would only make names and text unreadable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly object _gate = new();
    readonly ILog _log;
    readonly Func<DateTime> _utcNow;
    readonly ArrayBufferWriter<byte> _line = new(256);
    FileStream? _file;

    public JsonLinesAnalytics(string dataFolder, ILog log)
        : this(dataFolder, log, () => DateTime.UtcNow)
    {
    }

    internal JsonLinesAnalytics(string dataFolder, ILog log, Func<DateTime> utcNow)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(utcNow);
        _log = log;
        _utcNow = utcNow;

        string? path = null;
        try
        {
            path = AppendOnlyFile.PathIn(dataFolder, FileName);
            _file = AppendOnlyFile.Open(path);
            FilePath = path;
            Task.Run(Warm);
        }
        catch (Exception e) when (AppendOnlyFile.IsProblem(e))
        {
            _log.Error($"cannot open the analytics file {path ?? dataFolder} ({e.Message}); analytics events are dropped");
        }
    }

    /// <summary>Full path of the file, or null when events are being dropped.</summary>
    public string? FilePath { get; private set; }

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            _log.Error("analytics event without a name dropped");
            return;
        }

        lock (_gate)
        {
            if (_file == null)
                return;

            // The whole line is built first so a value that cannot be written never leaves half a line.
            try
            {
                BuildLine(_line, AppendOnlyFile.Stamp(_utcNow()), eventName, parameters);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
            {
                _log.Error($"analytics event {LogText.Quote(eventName)} could not be written as JSON ({e.Message}); dropped");
                return;
            }

            try
            {
                AppendOnlyFile.Append(_file, _line.WrittenSpan);
            }
            catch (Exception e) when (AppendOnlyFile.IsProblem(e))
            {
                _log.Error($"cannot write the analytics file {FilePath} ({e.Message}); analytics events are dropped from now on");
                CloseFile();
                FilePath = null;
            }
        }
    }

    /// <summary>
    /// Reads back the events of a file as written here. A line that is not a whole event (torn by a kill
    /// or a full disk, or edited by hand) is skipped with a log line; the events around it still count.
    /// </summary>
    public static IReadOnlyList<AnalyticsEvent> Read(string path, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var events = new List<AnalyticsEvent>();
        string[] lines;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            lines = reader.ReadToEnd().Split('\n');
        }
        catch (Exception e) when (AppendOnlyFile.IsProblem(e))
        {
            log.Error($"cannot read the analytics file {path} ({e.Message})");
            return events;
        }

        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
                continue;
            AnalyticsEvent? read = ParseLine(lines[i]);
            if (read == null)
                log.Error($"analytics file {path}: line {i + 1} is not a whole event; skipped");
            else
                events.Add(read);
        }
        return events;
    }

    static AnalyticsEvent? ParseLine(string line)
    {
        try
        {
            using var json = JsonDocument.Parse(line);
            JsonElement root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("event", out JsonElement name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("parameters", out JsonElement parameters) || parameters.ValueKind != JsonValueKind.Object)
                return null;
            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (JsonProperty parameter in parameters.EnumerateObject())
                values[parameter.Name] = parameter.Value.ValueKind switch
                {
                    JsonValueKind.String => parameter.Value.GetString(),
                    JsonValueKind.Number when parameter.Value.TryGetInt64(out long whole) => whole,
                    JsonValueKind.Number => parameter.Value.GetDouble(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Null => null,
                    _ => parameter.Value.GetRawText(),
                };
            // A string element always reads as a string.
            return new AnalyticsEvent(name.GetString()!, values);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseFile();
        }
    }

    static void BuildLine(ArrayBufferWriter<byte> line, string stamp, string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        line.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(line, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", stamp);
            json.WriteString("event", eventName);
            json.WriteStartObject("parameters");
            if (parameters != null)
            {
                foreach (KeyValuePair<string, object?> parameter in parameters)
                {
                    json.WritePropertyName(parameter.Key ?? "");
                    WriteValue(json, parameter.Value);
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        line.Write("\n"u8);
    }

    // The writer, its escaping tables and the time stamp cost ~5 ms the first time they run; that first
    // time is spent on a worker at start-up, into a line of its own, rather than on the frame of the first event.
    static void Warm() => BuildLine(new ArrayBufferWriter<byte>(256), AppendOnlyFile.Stamp(DateTime.UtcNow), "warm",
        new Dictionary<string, object?> { ["text"] = "é", ["count"] = 1, ["share"] = 0.5, ["on"] = true });

    static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string text:
                json.WriteStringValue(text);
                break;
            case bool flag:
                json.WriteBooleanValue(flag);
                break;
            case Enum choice:
                json.WriteStringValue(choice.ToString());
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong big:
                json.WriteNumberValue(big);
                break;
            case decimal money:
                json.WriteNumberValue(money);
                break;
            // JSON has no NaN or infinity: those are written as text rather than losing the event.
            case float single when float.IsFinite(single):
                json.WriteNumberValue(single);
                break;
            case double number when double.IsFinite(number):
                json.WriteNumberValue(number);
                break;
            case DateTime time:
                json.WriteStringValue(AppendOnlyFile.Stamp(time.ToUniversalTime()));
                break;
            case IFormattable formattable:
                json.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteStringValue(value.ToString());
                break;
        }
    }

    void CloseFile()
    {
        AppendOnlyFile.CloseQuietly(_file);
        _file = null;
    }
}
