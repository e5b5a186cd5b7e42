using System.Globalization;
using System.Text;

namespace PixelSiege.Game.Flow;

/// <summary>
/// Base of the record tables: each table class is both the record and the holder of its rows, which are
/// written in code and put into <see cref="msData"/> on first use, in row order.
/// </summary>
public abstract class RecordTable<T> where T : RecordTable<T>, new()
{
    /// <summary>Every record under its key text, in the order the rows were added.</summary>
    public static readonly OrderedDictionary<string, T> msData = [];

    private static readonly Dictionary<int, T?> ByNumber = [];

    /// <summary>False until the rows have been added.</summary>
    public static bool msIsInit;

    /// <summary>The record's key text: its key parts joined with ":".</summary>
    public string key = "";

    /// <summary>The table's rows, in table order.</summary>
    protected abstract IEnumerable<T> Rows();

    /// <summary>The filled table.</summary>
    public static OrderedDictionary<string, T> Dic()
    {
        if (msIsInit) return msData;
        msIsInit = true;
        foreach (var row in new T().Rows()) msData.Add(row.key, row);
        return msData;
    }

    /// <summary>The record whose key text is <paramref name="keys"/> joined with ":", or null.</summary>
    public static T? Tem(params object[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A record lookup needs at least one key part.", nameof(keys));
        var data = Dic();
        var text = new StringBuilder(KeyText(keys[0]));
        for (int i = 1; i < keys.Length; i++) text.Append(':').Append(KeyText(keys[i]));
        return data.TryGetValue(text.ToString(), out var record) ? record : null;
    }

    /// <summary>The record whose key text is <paramref name="key"/>, or null. Answers are kept by number, so a
    /// repeated lookup (every new ball looks up its level) allocates nothing.</summary>
    public static T? Tem(int key)
    {
        if (!ByNumber.TryGetValue(key, out var record)) ByNumber[key] = record = Tem((object)key);
        return record;
    }

    /// <summary>Every record whose key text is the joined parts or starts with them and ":", in row order; all records for no parts.</summary>
    public static List<T> Lis(params object[] keys)
    {
        var data = Dic();
        var prefix = new StringBuilder();
        foreach (var part in keys) prefix.Append(KeyText(part)).Append(':');
        var p = prefix.ToString();
        var result = new List<T>();
        foreach (var (k, record) in data)
        {
            // The ":" after the key keeps "1" from matching "10".
            if ((k + ":").StartsWith(p, StringComparison.Ordinal)) result.Add(record);
        }
        return result;
    }

    private static string KeyText(object part) => Convert.ToString(part, CultureInfo.InvariantCulture) ?? "";
}
