using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>A store file seen from outside the store: SQL run on it, and what it holds now, as another program would.</summary>
internal static class StoreFile
{
    public static void Run(string path, string sql)
    {
        using var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Every entry the file holds, as "int 5" or "text Ada", read while the store may still be open.</summary>
    public static Dictionary<string, string> Read(string path)
    {
        using var connection = Connect(path, SqliteOpenMode.ReadOnly);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, int_value, text_value FROM store_entries";
        using var reader = command.ExecuteReader();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read())
        {
            values[Shown(reader, 0)] = reader.IsDBNull(2) ? "int " + Shown(reader, 1) : "text " + Shown(reader, 2);
        }

        return values;
    }

    /// <summary>Another program's connection holding the file's write lock until it is disposed.</summary>
    public static IDisposable HoldWriteLock(string path)
    {
        var connection = Connect(path, SqliteOpenMode.ReadWrite);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "BEGIN IMMEDIATE";
            command.ExecuteNonQuery();
        }

        return connection;
    }

    private static string Shown(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) ? "null" : Convert.ToString(reader.GetValue(column), CultureInfo.InvariantCulture) ?? "null";

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ConnectionString);
        connection.Open();
        return connection;
    }
}
