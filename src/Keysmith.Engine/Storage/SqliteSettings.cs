#nullable disable
using System.Globalization;
using Keysmith.Engine.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Keysmith.Engine.Storage;

/// <summary>
/// Stored settings kept in settings.db (SQLite) in the data folder. Reads come from memory, loaded once at
/// open; every change is written to the file at once in its own committed statement, so killing the game
/// loses nothing that was set. Nothing about the file stops the game: a damaged file is moved aside and
/// play starts from defaults, and a failed write is logged and kept in memory until the next
/// <see cref="Save"/>. Use from one thread; only <see cref="Prestore"/> may come from another.
/// </summary>
public sealed class SqliteSettings : IStoredSettings, IDisposable
{
    public const string FileName = "settings.db";

    const string CreateTable =
        "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, "
        + "int_value INTEGER, real_value REAL, text_value TEXT)";

    const string UpsertSql =
        "INSERT INTO settings (key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text) "
        + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, "
        + "real_value = excluded.real_value, text_value = excluded.text_value";

    static readonly string[] Columns = { "key", "kind", "int_value", "real_value", "text_value" };

    // Files SQLite keeps beside the database; they belong to it and move with it.
    static readonly string[] CompanionSuffixes = { "-wal", "-shm", "-journal" };

    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;

    readonly ILog _log;
    readonly SettingsCache _cache;

    // Keys whose last change could not be written; retried on Save.
    readonly HashSet<string> _unwritten = new(StringComparer.Ordinal);

    // Keeps a worker's Prestore and the frame thread's writes off the connection at the same time.
    readonly object _gate = new();

    // Strings a worker has committed ahead of the frame thread's Set of them.
    readonly Dictionary<string, string> _prestored = new(StringComparer.Ordinal);

    SqliteConnection _connection;
    SqliteCommand _upsert;
    SqliteCommand _delete;
    SqliteCommand _checkpoint;
    bool _writesFailing;
    bool _needsCheckpoint;
    bool _disposed;

    SqliteSettings(ILog log)
    {
        _log = log;
        _cache = new SettingsCache(log);
    }

    /// <summary>False when no file could be used this session: settings then last until the game closes.</summary>
    public bool IsPersistent => _connection != null;

    /// <summary>Full path of settings.db, or null when no file was opened or read.</summary>
    public string FilePath { get; private set; }

    /// <summary>True when the settings were loaded from a file that cannot be written: play shows them, changes last the session.</summary>
    public bool IsReadOnly { get; private set; }

    public string CannotSaveReason { get; private set; }

    /// <summary>For tests that need to make the file misbehave.</summary>
    internal SqliteConnection Connection => _connection;

    /// <summary>Opens or creates settings.db in <paramref name="dataFolder"/>. Never fails because of the file.</summary>
    public static SqliteSettings Open(string dataFolder, ILog log) => Open(dataFolder, log, () => DateTime.UtcNow);

    internal static SqliteSettings Open(string dataFolder, ILog log, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(utcNow);

        var settings = new SqliteSettings(log);
        string path;
        try
        {
            string folder = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            log.Error($"cannot use the data folder {LogText.Quote(dataFolder)} for stored settings ({e.Message}); "
                + "settings last only until the game closes");
            settings.CannotSaveReason = WhyUnwritable(dataFolder, e);
            return settings;
        }

        string damage;
        try
        {
            damage = settings.Attach(path);
            if (damage == null)
                return settings;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            damage = e.Message;
        }
        catch (Exception e) when (e is SqliteException || IsFileProblem(e))
        {
            // Not damage: the file may be fine and merely out of reach (a read-only folder, a full disk,
            // another program), so it is left where it is and read if it can be.
            settings.CannotSaveReason = WhyUnwritable(Path.GetDirectoryName(path), e);
            if (settings.AttachReadOnly(path))
                log.Error($"cannot write stored settings {path} ({e.Message}); showing them read-only, changes last only until the game closes");
            else
                log.Error($"cannot open stored settings {path} ({e.Message}); settings last only until the game closes");
            return settings;
        }

        string movedTo;
        try
        {
            movedTo = MoveAside(path, utcNow());
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            log.Error($"stored settings {path} are damaged ({damage}) and could not be moved aside ({e.Message}); "
                + "settings last only until the game closes");
            return settings;
        }
        log.Error($"stored settings were damaged ({damage}); moved them to {movedTo} and starting from defaults");

        try
        {
            damage = settings.Attach(path);
            if (damage != null)
            {
                log.Error($"cannot start new stored settings {path} ({damage}); settings last only until the game closes");
                settings.CannotSaveReason = "the settings file cannot be written";
            }
        }
        catch (Exception e) when (e is SqliteException || IsFileProblem(e))
        {
            log.Error($"cannot start new stored settings {path} ({e.Message}); settings last only until the game closes");
            settings.CannotSaveReason = WhyUnwritable(Path.GetDirectoryName(path), e);
        }
        return settings;
    }

    public int GetInt(string key, int defaultValue = 0) => _cache.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _cache.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _cache.GetString(key, defaultValue);

    public bool HasKey(string key) => _cache.Contains(key);

    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));

    public void SetString(string key, string value) => Set(key, StoredValue.OfString(value));

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_cache.Remove(key) || _unwritten.Contains(key))
            Write(key);
    }

    /// <summary>
    /// Retries changes that failed to write, then folds the write-ahead log into settings.db so the main
    /// file alone holds everything. Does no I/O when nothing changed since the last call.
    /// </summary>
    public void Save()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection == null)
            return;

        if (_unwritten.Count > 0)
        {
            foreach (string key in _unwritten.ToArray())
            {
                if (!Write(key))
                    return;
            }
        }

        if (!_needsCheckpoint)
            return;
        try
        {
            // Commits are already durable in the WAL (synchronous=FULL); PASSIVE never waits on anyone.
            lock (_gate)
                _checkpoint.ExecuteNonQuery();
            _needsCheckpoint = false;
        }
        catch (SqliteException e)
        {
            ReportWriteFailure("could not fold the settings journal into settings.db", e);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        Save();
        if (_unwritten.Count > 0)
            _log.Error($"{_unwritten.Count} changed stored setting(s) could not be written and are lost");
        _disposed = true;
        Close();
    }

    void Set(string key, in StoredValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        bool changed = _cache.Set(key, value);
        if (TakePrestored(key, value))
            _unwritten.Remove(key);
        else if (changed || _unwritten.Contains(key))
            Write(key);
    }

    public void Prestore(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_disposed || _connection == null)
                return;
            try
            {
                Upsert(key, StoredValue.OfString(value));
            }
            catch (SqliteException)
            {
                // The frame thread's Set writes it again and reports what goes wrong.
                return;
            }
            _prestored[key] = value;
            // Folded into settings.db here on the worker too, so the frame's Save that follows has
            // a painting's pages less to copy; left to that Save when it fails.
            try
            {
                _checkpoint.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                _needsCheckpoint = true;
            }
        }
    }

    // True when a worker already committed exactly this value for the key.
    bool TakePrestored(string key, in StoredValue value)
    {
        lock (_gate)
        {
            return _prestored.Remove(key, out string text)
                && value.Kind == StoredKind.String && string.Equals(text, value.Text, StringComparison.Ordinal);
        }
    }

    void Upsert(string key, in StoredValue value)
    {
        _upsert.Parameters["$key"].Value = key;
        _upsert.Parameters["$kind"].Value = (long)value.Kind;
        _upsert.Parameters["$int"].Value = value.Kind switch
        {
            StoredKind.Int => value.Int,
            // The bits, so every float comes back exactly (NaN and -0 included).
            StoredKind.Float => BitConverter.SingleToInt32Bits(value.Float),
            _ => DBNull.Value,
        };
        // real_value only shows the float to someone looking at the file; SQLite cannot hold NaN.
        _upsert.Parameters["$real"].Value = value.Kind == StoredKind.Float && !float.IsNaN(value.Float)
            ? (double)value.Float
            : DBNull.Value;
        _upsert.Parameters["$text"].Value = value.Kind == StoredKind.String ? value.Text : DBNull.Value;
        _upsert.ExecuteNonQuery();
    }

    /// <summary>Writes what memory holds for <paramref name="key"/> (its value, or its absence) to the file.</summary>
    bool Write(string key)
    {
        lock (_gate)
            return WriteLocked(key);
    }

    bool WriteLocked(string key)
    {
        if (_connection == null)
            return true;
        _prestored.Remove(key);
        try
        {
            if (_cache.TryGet(key, out StoredValue value))
            {
                Upsert(key, value);
            }
            else
            {
                _delete.Parameters["$key"].Value = key;
                _delete.ExecuteNonQuery();
            }
        }
        catch (SqliteException e)
        {
            _unwritten.Add(key);
            ReportWriteFailure($"could not write stored setting {LogText.Quote(key)}; keeping it in memory and retrying on save", e);
            return false;
        }

        _unwritten.Remove(key);
        _needsCheckpoint = true;
        if (_writesFailing)
        {
            _writesFailing = false;
            CannotSaveReason = null;
            _log.Info("stored settings are being written again");
        }
        return true;
    }

    // One line per run of failures: a full disk must not add a log line for every key press.
    void ReportWriteFailure(string what, SqliteException e)
    {
        if (_writesFailing)
            return;
        _writesFailing = true;
        CannotSaveReason = WhyUnwritable(Path.GetDirectoryName(FilePath), e);
        _log.Error($"{what} ({e.Message})");
    }

    const int SqliteReadOnly = 8;
    const int SqliteFull = 13;

    /// <summary>Why the folder cannot take writes, in the player's words: a try at a small file there tells which.</summary>
    static string WhyUnwritable(string folder, Exception e)
    {
        if (e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) == SqliteFull)
            return "the disk is full";
        if (e is SqliteException { SqliteErrorCode: var readOnly } && (readOnly & 0xFF) == SqliteReadOnly)
            return "the data folder is read-only";
        try
        {
            string probe = Path.Combine(folder ?? ".", ".keysmith-write-test");
            File.WriteAllBytes(probe, new byte[4096]);
            File.Delete(probe);
            return "the settings file cannot be written";
        }
        catch (IOException io) when (io.HResult == DiskFullErrno || io.HResult == (DiskFullErrno | unchecked((int)0x80070000)))
        {
            return "the disk is full";
        }
        catch (Exception probeProblem) when (IsFileProblem(probeProblem))
        {
            return "the data folder is read-only";
        }
    }

    // ENOSPC, as .NET reports it in IOException.HResult on Linux.
    const int DiskFullErrno = 28;

    /// <summary>
    /// Loads a file that cannot be opened for writing, so the player's progress stays on screen. The file
    /// is only read: nothing is repaired or dropped in it. False when it cannot even be read.
    /// </summary>
    bool AttachReadOnly(string path)
    {
        if (!File.Exists(path))
            return false;
        // "immutable" reads a database whose folder will not take the lock files SQLite wants beside it.
        foreach (string source in new[] { path, new Uri(path).AbsoluteUri + "?immutable=1" })
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            try
            {
                using var connection = new SqliteConnection(builder.ToString());
                connection.Open();
                List<KeyValuePair<string, StoredValue>> rows = LoadRows(connection, dropUnreadable: false);
                foreach (KeyValuePair<string, StoredValue> row in rows)
                    _cache.Set(row.Key, row.Value);
                IsReadOnly = true;
                FilePath = path;
                return true;
            }
            catch (SqliteException)
            {
                // Try the next way of reading it; failing both, play starts from defaults.
            }
        }
        return false;
    }

    /// <summary>Opens <paramref name="path"/> and loads it.</summary>
    /// <returns>Null when in use; otherwise why the file counts as damaged (it is then closed again).</returns>
    string Attach(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a damaged file must be movable.
            Pooling = false,
            // Only another copy of the game could hold the lock; don't freeze a frame for long waiting on it.
            DefaultTimeout = 2,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            CheckpointOnClose(connection, false);
            string damage = Prepare(connection, _log);
            if (damage != null)
            {
                connection.Dispose();
                return damage;
            }

            List<KeyValuePair<string, StoredValue>> rows = LoadRows(connection);
            _upsert = CreateCommand(connection, UpsertSql, "$key", "$kind", "$int", "$real", "$text");
            _delete = CreateCommand(connection, "DELETE FROM settings WHERE key = $key", "$key");
            _checkpoint = CreateCommand(connection, "PRAGMA wal_checkpoint(PASSIVE)");
            CheckpointOnClose(connection, true);
            _connection = connection;
            FilePath = path;
            foreach (KeyValuePair<string, StoredValue> row in rows)
                _cache.Set(row.Key, row.Value);
            return null;
        }
        catch
        {
            DisposeCommands();
            connection.Dispose();
            throw;
        }
    }

    /// <returns>Null when the file is a sound settings store (created if empty); otherwise what is wrong.</returns>
    static string Prepare(SqliteConnection connection, ILog log)
    {
        // Nothing is written before the file passes these checks: a damaged file is kept as it was found.
        object check = Scalar(connection, "PRAGMA quick_check");
        if (check is not string text || text != "ok")
            return $"integrity check reports {LogText.Quote(check as string)}";

        var tables = new List<string>();
        using (SqliteCommand command = CreateCommand(connection,
            "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite!_%' ESCAPE '!'"))
        using (SqliteDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
                tables.Add(reader.GetString(0));
        }
        if (tables.Count == 0)
        {
            UseDurableJournal(connection);
            Scalar(connection, CreateTable);
            return null;
        }
        if (!tables.Contains("settings"))
            return "it holds other tables: " + string.Join(", ", tables.Take(5).Select(LogText.Quote));

        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var primaryKey = new List<string>();
        using (SqliteCommand command = CreateCommand(connection, "SELECT name, pk FROM pragma_table_info('settings')"))
        using (SqliteDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
                if (reader.GetInt64(1) > 0)
                    primaryKey.Add(reader.GetString(0));
            }
        }
        if (!columns.Contains("key"))
            return "its settings table has no key column";

        var lacks = Columns.Where(column => !columns.Contains(column)).ToList();
        // Without its primary key every upsert fails, on every start: the table is rebuilt instead.
        if (primaryKey.Count != 1 || !string.Equals(primaryKey[0], "key", StringComparison.OrdinalIgnoreCase))
            lacks.Insert(0, "its primary key");
        if (lacks.Count > 0)
        {
            string problem = RebuildTable(connection, columns);
            if (problem != null)
                return $"its settings table lacks {string.Join(", ", lacks)} and could not be rebuilt ({problem})";
            log.Error($"stored settings table lacked {string.Join(", ", lacks)}; rebuilt it, keeping every row it could");
        }
        UseDurableJournal(connection);
        return null;
    }

    /// <summary>Copies what can be kept into a table of the right shape (the last row of a doubled key wins).</summary>
    /// <returns>Null when done; otherwise why not, with the file left as it was.</returns>
    static string RebuildTable(SqliteConnection connection, HashSet<string> present)
    {
        string[] kept = Columns.Where(present.Contains).ToArray();
        string list = string.Join(", ", kept);
        using SqliteTransaction transaction = connection.BeginTransaction();
        try
        {
            foreach (string sql in new[]
            {
                CreateTable.Replace("TABLE settings", "TABLE settings_rebuilt", StringComparison.Ordinal),
                // Rows without a kind could never be read back; they are left behind with the old table.
                present.Contains("kind")
                    ? $"INSERT OR REPLACE INTO settings_rebuilt ({list}) SELECT {list} FROM settings "
                        + "WHERE key IS NOT NULL AND kind IS NOT NULL ORDER BY rowid"
                    : "SELECT 0",
                "DROP TABLE settings",
                "ALTER TABLE settings_rebuilt RENAME TO settings",
            })
            {
                using SqliteCommand command = CreateCommand(connection, sql);
                command.Transaction = transaction;
                command.ExecuteNonQuery();
            }
            transaction.Commit();
            return null;
        }
        catch (SqliteException e)
        {
            transaction.Rollback();
            return e.Message;
        }
    }

    // WAL keeps each commit to one appended, synced write; FULL syncs on every commit so a power cut
    // keeps what a kill keeps.
    static void UseDurableJournal(SqliteConnection connection)
    {
        Scalar(connection, "PRAGMA journal_mode=WAL");
        Scalar(connection, "PRAGMA synchronous=FULL");
    }

    // By default the last connection to close folds the journal into the file and deletes it. That must
    // not happen to a file still under suspicion, or a damaged file would be changed (and its journal
    // lost) before it is moved aside.
    static void CheckpointOnClose(SqliteConnection connection, bool enabled) =>
        raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);

    /// <summary>Reads every row. A row that cannot be read is reported and dropped, the rest still load.</summary>
    List<KeyValuePair<string, StoredValue>> LoadRows(SqliteConnection connection, bool dropUnreadable = true)
    {
        var rows = new List<KeyValuePair<string, StoredValue>>();
        var unreadable = new List<long>();
        using (SqliteCommand command = CreateCommand(connection,
            "SELECT rowid, key, kind, int_value, real_value, text_value FROM settings"))
        using (SqliteDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                string key = reader.IsDBNull(1) ? null : reader.GetValue(1) as string;
                string problem = ReadValue(reader, out StoredValue value);
                if (key != null && problem == null)
                {
                    rows.Add(new KeyValuePair<string, StoredValue>(key, value));
                    continue;
                }
                _log.Error($"stored setting {LogText.Quote(key)} cannot be read ({problem ?? "its key is not text"}); dropping it");
                unreadable.Add(reader.GetInt64(0));
            }
        }

        foreach (long rowId in dropUnreadable ? unreadable : [])
        {
            using SqliteCommand drop = CreateCommand(connection, "DELETE FROM settings WHERE rowid = $id", "$id");
            drop.Parameters["$id"].Value = rowId;
            try
            {
                drop.ExecuteNonQuery();
            }
            catch (SqliteException e) when (!IsDamage(e))
            {
                // Already reported and left out of memory; the next open tries again.
            }
        }
        return rows;
    }

    static string ReadValue(SqliteDataReader reader, out StoredValue value)
    {
        value = default;
        if (reader.IsDBNull(2) || reader.GetFieldType(2) != typeof(long))
            return "its type is missing";
        long kind = reader.GetInt64(2);
        switch (kind)
        {
            case (long)StoredKind.Int:
                if (reader.IsDBNull(3) || reader.GetFieldType(3) != typeof(long))
                    return "its integer is missing";
                long number = reader.GetInt64(3);
                if (number < int.MinValue || number > int.MaxValue)
                    return "its integer is out of range";
                value = StoredValue.OfInt((int)number);
                return null;
            case (long)StoredKind.Float:
                if (!reader.IsDBNull(3) && reader.GetFieldType(3) == typeof(long))
                {
                    long bits = reader.GetInt64(3);
                    if (bits < int.MinValue || bits > int.MaxValue)
                        return "its float is out of range";
                    value = StoredValue.OfFloat(BitConverter.Int32BitsToSingle((int)bits));
                    return null;
                }
                // A row written by hand may have only the readable number.
                if (!reader.IsDBNull(4) && reader.GetFieldType(4) is Type type && (type == typeof(double) || type == typeof(long)))
                {
                    value = StoredValue.OfFloat((float)reader.GetDouble(4));
                    return null;
                }
                return "its float is missing";
            case (long)StoredKind.String:
                if (reader.IsDBNull(5) || reader.GetFieldType(5) != typeof(string))
                    return "its text is missing";
                value = StoredValue.OfString(reader.GetString(5));
                return null;
            default:
                return "unknown type " + kind.ToString(CultureInfo.InvariantCulture);
        }
    }

    static string MoveAside(string path, DateTime utc)
    {
        string stamp = utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; IsTaken(target); n++)
            target = $"{path}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";

        File.Move(path, target);
        foreach (string suffix in CompanionSuffixes)
        {
            if (!File.Exists(path + suffix))
                continue;
            try
            {
                File.Move(path + suffix, target + suffix);
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                // Left in place, an old journal would be replayed into the new file.
                File.Delete(path + suffix);
            }
        }
        return target;
    }

    static bool IsTaken(string target) =>
        File.Exists(target) || Directory.Exists(target) || CompanionSuffixes.Any(suffix => File.Exists(target + suffix));

    static SqliteCommand CreateCommand(SqliteConnection connection, string sql, params string[] parameters)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameters)
            command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
        return command;
    }

    static object Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = CreateCommand(connection, sql);
        return command.ExecuteScalar();
    }

    void Close()
    {
        lock (_gate)
            CloseLocked();
    }

    void CloseLocked()
    {
        DisposeCommands();
        if (_connection == null)
            return;
        try
        {
            _connection.Dispose();
        }
        catch (SqliteException e)
        {
            _log.Error($"could not close stored settings {FilePath} ({e.Message})");
        }
        _connection = null;
    }

    void DisposeCommands()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _checkpoint?.Dispose();
        _upsert = _delete = _checkpoint = null;
    }

    static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}
