using Keysmith.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Keysmith.Tests.Engine.Storage;

/// <summary>Helpers that handle settings.db from outside the store, as a crash, a tool or bad luck would.</summary>
internal static class SettingsFiles
{
    public static readonly string[] Companions = { "-wal", "-shm" };

    /// <summary>Copies settings.db and its companions as they are now, without closing anything.</summary>
    public static void CopyAsLeftOnDisk(string fromFolder, string toFolder)
    {
        string from = Path.Combine(fromFolder, SqliteSettings.FileName);
        string to = Path.Combine(toFolder, SqliteSettings.FileName);
        foreach (string suffix in Companions.Prepend(""))
        {
            if (File.Exists(from + suffix))
                File.Copy(from + suffix, to + suffix, overwrite: true);
        }
    }

    /// <summary>Runs statements on the file through a connection of its own.</summary>
    public static void Execute(string path, params string[] statements)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        foreach (string sql in statements)
            Execute(connection, sql);
    }

    public static object Execute(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command.ExecuteScalar();
    }
}
