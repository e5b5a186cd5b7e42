using Microsoft.Data.Sqlite;

namespace PixelSiege.Engine.Storage;

/// <summary>The table layout a save must have; checked, read-only, before anything in the file is changed.</summary>
internal static class SaveLayout
{
    public const string CreateTable =
        "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY NOT NULL) " +
        "STRICT, WITHOUT ROWID";

    // name, declared type, primary key position
    private static readonly (string Name, string Type, long Pk)[] Columns = [("key", "TEXT", 1), ("kind", "INTEGER", 0), ("value", "ANY", 0)];

    /// <summary>Null when the entries table is as this game makes it; else what is wrong.</summary>
    public static string? Problem(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, type, pk FROM pragma_table_info('entries') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var found = new List<(string, string, long)>();
        while (reader.Read()) found.Add((reader.GetString(0), reader.GetString(1).ToUpperInvariant(), reader.GetInt64(2)));
        if (found.Count == 0) return "it has this game's mark but no table of entries";
        return found.SequenceEqual(Columns)
            ? null
            : "it has this game's mark but its table of entries has another layout (" + string.Join(", ", found.Select(c => c.Item1 + " " + c.Item2)) + ")";
    }
}
