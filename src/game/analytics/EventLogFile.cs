using System.Text;
using System.Text.Json;

namespace PixelSiege.Game.Analytics;

/// <summary>
/// Appends events as JSON lines to a file, flushed per line. At <see cref="MaxBytes"/> the file becomes
/// events.1.jsonl (older ones shift up) and at most <see cref="KeptFiles"/> rotated files are kept.
/// </summary>
public sealed class EventLogFile
{
    public const long MaxBytes = 1024 * 1024;
    public const int KeptFiles = 3;

    private readonly string folder;
    private readonly string baseName;

    /// <summary>A log at <paramref name="filePath"/> (for example &lt;data&gt;/analytics/events.jsonl); its folder is made on first write.</summary>
    public EventLogFile(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        folder = Path.GetDirectoryName(FilePath)!;
        baseName = Path.GetFileNameWithoutExtension(FilePath);
    }

    public string FilePath { get; }

    /// <summary>Writes one line: the time stamp, the service, the event and its fields.</summary>
    public void Append(string service, string eventName, Action<Utf8JsonWriter>? writeFields = null)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            // Wall time is only a stamp for the reader; game logic never sees it.
            json.WriteString("time", DateTimeOffset.UtcNow);
            json.WriteString("service", service);
            json.WriteString("event", eventName);
            writeFields?.Invoke(json);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        Directory.CreateDirectory(folder);
        if (File.Exists(FilePath) && new FileInfo(FilePath).Length + buffer.Length > MaxBytes) Rotate();
        using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        buffer.Position = 0;
        buffer.CopyTo(file);
    }

    /// <summary>The file of rotation <paramref name="n"/> (1 is the newest).</summary>
    public string RotatedPath(int n) => Path.Combine(folder, $"{baseName}.{n}.jsonl");

    /// <summary>Writes a parameter map as a JSON object under <paramref name="name"/>.</summary>
    public static void WriteParameters(Utf8JsonWriter json, string name, IReadOnlyDictionary<string, object> parameters)
    {
        json.WriteStartObject(name);
        foreach (var (key, value) in parameters)
        {
            switch (value)
            {
                case int i: json.WriteNumber(key, i); break;
                case long l: json.WriteNumber(key, l); break;
                case float f: json.WriteNumber(key, f); break;
                case double d: json.WriteNumber(key, d); break;
                case bool b: json.WriteBoolean(key, b); break;
                default: json.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        json.WriteEndObject();
    }

    private void Rotate()
    {
        File.Delete(RotatedPath(KeptFiles));
        for (int n = KeptFiles - 1; n >= 1; n--)
        {
            if (File.Exists(RotatedPath(n))) File.Move(RotatedPath(n), RotatedPath(n + 1));
        }
        File.Move(FilePath, RotatedPath(1));
    }

    /// <summary>All lines of the current file (for tools and tests).</summary>
    public IReadOnlyList<string> ReadLines() => File.Exists(FilePath) ? File.ReadAllLines(FilePath, Encoding.UTF8) : [];
}
