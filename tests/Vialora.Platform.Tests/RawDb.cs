using Microsoft.Data.Sqlite;

namespace Vialora.Platform.Tests;

/// <summary>Direct access to a store file, beside the store under test.</summary>
internal static class RawDb
{
    public static SqliteConnection Connect(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWrite)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    public static void Execute(string path, string sql)
    {
        using SqliteConnection connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        Execute(connection, sql);
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static long Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>The rows of the store table as the store reports them: int or string by key.</summary>
    public static List<KeyValuePair<string, object>> Rows(string path)
    {
        using SqliteConnection connection = Connect(path, SqliteOpenMode.ReadOnly);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, int_value, text_value FROM prefs";
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<KeyValuePair<string, object>>();
        while (reader.Read())
        {
            rows.Add(new(reader.GetString(0), reader.IsDBNull(1) ? reader.GetString(2) : (int)reader.GetInt64(1)));
        }
        rows.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return rows;
    }
}
