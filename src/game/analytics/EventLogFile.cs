using System.Text;
using System.Text.Json;
using PixelSiege.Engine.Hosting;

namespace PixelSiege.Game.Analytics;

/// <summary>
/// Appends events as JSON lines to a file, flushed per line. At <see cref="MaxBytes"/> the file becomes
/// events.1.jsonl (older ones shift up) and at most <see cref="KeptFiles"/> rotated files are kept.
/// Analytics never stop play: an event that cannot be written is dropped, and that is said once until writing works again.
/// </summary>
public sealed class EventLogFile
{
    public const long MaxBytes = 1024 * 1024;
    public const int KeptFiles = 3;

    private readonly string folder;
    private readonly string baseName;
    private readonly Action<string>? problem;
    private bool failing;
    // A kill or a failed write can leave the last line torn; the next line must not be glued onto it.
    private bool checkLastLine = true;

    /// <summary>
    /// A log at <paramref name="filePath"/> (for example &lt;data&gt;/analytics/events.jsonl); its folder is made on
    /// first write. <paramref name="problem"/> hears of dropped events (by default the running host's notices).
    /// </summary>
    public EventLogFile(string filePath, Action<string>? problem = null)
    {
        FilePath = Path.GetFullPath(filePath);
        folder = Path.GetDirectoryName(FilePath)!;
        baseName = Path.GetFileNameWithoutExtension(FilePath);
        this.problem = problem;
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
        try
        {
            Write(buffer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            checkLastLine = true;
            if (failing) return;
            failing = true;
            var line = $"The analytics log '{FilePath}' could not be written ({e.Message.TrimEnd('.')}): events are dropped " +
                "until it can be; play goes on. Check that its folder is a writable folder with free space.";
            if (problem is not null) problem(line);
            else if (GameHost.Current is { } host) host.Notices.Say(line);
            else Console.Error.WriteLine(line);
            return;
        }
        failing = false;
    }

    private void Write(MemoryStream line)
    {
        Directory.CreateDirectory(folder);
        if (File.Exists(FilePath) && new FileInfo(FilePath).Length + line.Length > MaxBytes) Rotate();
        using var file = checkLastLine
            ? new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read)
            : new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        if (checkLastLine && file.CanSeek)
        {
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                if (file.ReadByte() != '\n') file.WriteByte((byte)'\n');
            }
            file.Seek(0, SeekOrigin.End);
        }
        line.Position = 0;
        line.CopyTo(file);
        file.Flush();
        checkLastLine = false;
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
