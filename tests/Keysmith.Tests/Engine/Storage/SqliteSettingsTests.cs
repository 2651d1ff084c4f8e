/*
 * Tests the SQLite settings store against real files: its durability settings, damaged or foreign
 * files, tables of the wrong shape, unreadable rows, a read-only folder and a full disk. Most
 * tests prepare the file or the connection by raw SQL or raw bytes, open the store, then open it
 * again to see what truly reached the disk. One log serves all the stores a test opens, so a count
 * of its errors also shows that later opens added none, unless the test clears it in between.
 */
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Storage;
using Keysmith.Tests.Engine.Platform;

namespace Keysmith.Tests.Engine.Storage;

public sealed class SqliteSettingsTests : IDisposable
{
    /// <summary>
    /// The clock handed to the store, fixed so that the name of a moved file is known beforehand.
    /// DamagedName spells out the same moment, so the two must change together.
    /// </summary>
    static readonly DateTime DamageTime = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    const string DamagedName = SqliteSettings.FileName + ".damaged-20250102-030405";

    readonly TempFolder _folder = new();
    readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    string DbPath => _folder.File(SqliteSettings.FileName);

    /// <summary>
    /// Opens the same folder, log and clock each time; a test closes one store before it calls this
    /// again.
    /// </summary>
    SqliteSettings Open() => SqliteSettings.Open(_folder.Path, _log, () => DamageTime);

    /// <summary>
    /// Gives the first column of the first row. SQLite integers arrive as long, which is why the
    /// sync level is compared with 2L.
    /// </summary>
    static object Pragma(Microsoft.Data.Sqlite.SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA " + name;
        return command.ExecuteScalar();
    }

    [Fact]
    public void The_store_journals_ahead_and_syncs_every_commit()
    {
        using (var store = Open())
        {
            store.SetInt("KeyIndex", 3);
            store.Save();
            // Each connection has its own sync level: it is read on the store's own. 2 is FULL.
            Assert.Equal(2L, Pragma(store.Connection, "synchronous"));
            Assert.Equal("wal", Pragma(store.Connection, "journal_mode"));
        }
        // The journal mode lives in the file: anyone opening it afterwards finds it too.
        using var reader = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False");
        // Opened only after the store is closed, and without pooling, so that no file handle
        // outlives the test and blocks deleting the folder.
        reader.Open();
        Assert.Equal("wal", Pragma(reader, "journal_mode"));
    }

    /// <summary>
    /// Leaves a file at DbPath that is broken in the named way. The kinds that begin with a real
    /// store close it before they do the damage, and those opens may write to the log, so callers
    /// that count errors clear it afterwards.
    /// </summary>
    void Damage(string kind)
    {
        switch (kind)
        {
            case "garbage bytes":
                // The first byte is 3, so the file does not even start with SQLite's header text.
                File.WriteAllBytes(DbPath, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 + 3)).ToArray());
                break;
            case "someone else's tables":
                SettingsFiles.Execute(DbPath, "CREATE TABLE scores (name TEXT, points INTEGER)", "INSERT INTO scores VALUES ('a', 1)");
                break;
            case "settings table of another shape":
                SettingsFiles.Execute(DbPath, "CREATE TABLE settings (name TEXT, value TEXT)", "INSERT INTO settings VALUES ('Enter', '1')");
                break;
            case "unreadable schema":
                using (SqliteSettings store = Open())
                    store.SetInt("Enter", 1);
                SettingsFiles.Execute(DbPath,
                    "PRAGMA writable_schema = ON",
                    "UPDATE sqlite_master SET sql = 'CREATE TABLE settings (' WHERE name = 'settings'");
                break;
            case "damaged page":
                using (SqliteSettings store = Open())
                {
                    // About 120,000 characters in all, so the file reaches well past the stretch
                    // overwritten below.
                    for (int i = 0; i < 40; i++)
                        store.SetString("key" + i, new string((char)('a' + i % 26), 3000));
                }
                using (var file = new FileStream(DbPath, FileMode.Open, FileAccess.Write))
                {
                    // Overwrites bytes 8192 to 12287, leaving the header at the start intact: the
                    // file still looks like a database and fails only deeper in.
                    file.Position = 4096 * 2;
                    file.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [InlineData("garbage bytes")]
    [InlineData("someone else's tables")]
    [InlineData("settings table of another shape")]
    [InlineData("unreadable schema")]
    [InlineData("damaged page")]
    public void A_damaged_file_is_moved_aside_logged_and_play_goes_on_from_defaults(string kind)
    {
        Damage(kind);
        // Taken before the store opens, to prove below that the file was moved aside byte for
        // byte.
        byte[] damaged = File.ReadAllBytes(DbPath);
        _log.Clear();

        using (SqliteSettings store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("Enter"));
            Assert.Equal(-1, store.GetInt("Enter", -1));
            store.SetInt("Enter", 2);
        }

        Assert.Equal(damaged, File.ReadAllBytes(_folder.File(DamagedName)));
        string error = Assert.Single(_log.Errors);
        Assert.Contains(_folder.File(DamagedName), error);
        using (SqliteSettings reopened = Open())
            Assert.Equal(2, reopened.GetInt("Enter"));
        // Still the one error: the fresh file opened without complaint.
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// Each case gives the columns of an existing table and the exact words the log must use for
    /// what it lacks. In the last one a key over two columns counts as lacking the primary key,
    /// since key alone would not be unique.
    /// </summary>
    [Theory]
    [InlineData("its primary key", "key TEXT, kind INTEGER, int_value INTEGER, real_value REAL, text_value TEXT")]
    [InlineData("real_value", "key TEXT PRIMARY KEY NOT NULL, kind INTEGER, int_value INTEGER, text_value TEXT")]
    [InlineData("its primary key, text_value", "key TEXT, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL")]
    [InlineData("its primary key", "key TEXT, kind INTEGER, int_value INTEGER, real_value REAL, text_value TEXT, "
        + "PRIMARY KEY (key, kind)")]
    public void A_settings_table_lacking_what_writes_need_is_rebuilt_keeping_its_rows(string lacks, string shape)
    {
        SettingsFiles.Execute(DbPath, $"CREATE TABLE settings ({shape})",
            "INSERT INTO settings (key, kind, int_value) VALUES ('KeyIndex', 1, 4)",
            "INSERT INTO settings (key, kind, int_value) VALUES ('ShowedRate', 1, 1)");
        // Only a table without any primary key accepts a second KeyIndex row of the same kind. It
        // then holds 4 and 5, and the rebuild must keep the later one.
        if (!shape.Contains("PRIMARY KEY"))
            SettingsFiles.Execute(DbPath, "INSERT INTO settings (key, kind, int_value) VALUES ('KeyIndex', 1, 5)");

        using (SqliteSettings store = Open())
        {
            Assert.Equal(shape.Contains("PRIMARY KEY") ? 4 : 5, store.GetInt("KeyIndex"));
            store.SetInt("KeyIndex", 6);
            store.SetString("Enter", "painted");
            Assert.Null(store.CannotSaveReason);
        }

        // The semicolon after the list is part of the match, so a further item logged as lacking
        // would fail the test.
        Assert.Contains($"lacked {lacks};", Assert.Single(_log.Errors));
        // The table was rebuilt inside its file, so nothing was moved aside.
        Assert.False(File.Exists(_folder.File(DamagedName)));
        using SqliteSettings reopened = Open();
        Assert.Equal(6, reopened.GetInt("KeyIndex"));
        Assert.Equal(1, reopened.GetInt("ShowedRate"));
        Assert.Equal("painted", reopened.GetString("Enter"));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void A_store_in_a_folder_that_takes_no_writes_is_read_so_progress_stays_and_says_why_it_cannot_save()
    {
        using (SqliteSettings store = Open())
        {
            store.SetInt("KeyIndex", 5);
            store.SetString("Enter", "painted");
        }
        // Made only once the store above is closed, because that store still had to write its
        // values.
        using var readOnly = ReadOnlyFolder.Make(_folder.Path);
        Assert.SkipUnless(readOnly.Works, "this machine cannot make a folder read-only for the test");
        _log.Clear();

        using (SqliteSettings store = Open())
        {
            Assert.True(store.IsReadOnly);
            Assert.Equal(5, store.GetInt("KeyIndex"));
            Assert.Equal("painted", store.GetString("Enter"));
            Assert.Equal("the data folder is read-only", store.CannotSaveReason);
            store.SetInt("KeyIndex", 6);
            // The new value lives in memory only; the last open in this test finds 5 again.
            Assert.Equal(6, store.GetInt("KeyIndex"));
        }
        Assert.Contains("read-only", Assert.Single(_log.Errors));
        // Gives write access back before the next open. The using disposes it a second time at the
        // end, which only sets the same mode again.
        readOnly.Dispose();
        using SqliteSettings after = Open();
        Assert.Equal(5, after.GetInt("KeyIndex"));
    }

    /// <summary>Takes write access away from a folder: by its mode, and for root (whom modes do not stop) by the immutable flag.</summary>
    sealed class ReadOnlyFolder : IDisposable
    {
        readonly string _path;
        /// <summary>
        /// True only if chattr set the flag, so that Dispose takes away just what Make added.
        /// </summary>
        bool _immutable;

        ReadOnlyFolder(string path) => _path = path;

        /// <summary>
        /// Decided by a trial write, not by whether the mode or the flag was set: true only when
        /// the folder really refused a file.
        /// </summary>
        public bool Works { get; private set; }

        public static ReadOnlyFolder Make(string path)
        {
            var folder = new ReadOnlyFolder(path);
            // Modes and attributes are for Unix folders; elsewhere the test is skipped.
            if (OperatingSystem.IsWindows()) return folder;
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            // Fails for an ordinary user, whom the mode already stops; the probe below settles
            // whether either one worked.
            folder._immutable = Run("chattr", "+i", path);
            string probe = Path.Combine(path, "probe");
            try
            {
                File.WriteAllText(probe, "x");
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                folder.Works = true;
            }
            return folder;
        }

        public void Dispose()
        {
            // The flag has to go first: Linux refuses a mode change on an immutable folder, and
            // the temp folder could then not be deleted.
            if (_immutable) Run("chattr", "-i", _path);
            _immutable = false;
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        static bool Run(string tool, params string[] args)
        {
            try
            {
                using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool, args)
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                });
                process!.WaitForExit();
                return process.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // The tool could not be started, for instance because it is not installed; that
                // counts as a failed run.
                return false;
            }
        }
    }

    [Fact]
    public void The_journal_files_move_with_a_damaged_file_and_a_second_damage_in_the_same_second_gets_its_own_name()
    {
        // The fixed clock gives both rounds the same name, so the second set of files has to take
        // the "-2" ending.
        for (int round = 1; round <= 2; round++)
        {
            Damage("garbage bytes");
            File.WriteAllText(DbPath + "-wal", "wal " + round);
            File.WriteAllText(DbPath + "-shm", "shm " + round);
            // Opening alone moves the files, so the body stays empty.
            using (Open())
            {
            }
        }

        string first = _folder.File(DamagedName);
        string second = first + "-2";
        // The -shm index is rebuilt by SQLite on every open, so only the journal is compared.
        Assert.Equal("wal 1", File.ReadAllText(first + "-wal"));
        Assert.Equal("wal 2", File.ReadAllText(second + "-wal"));
        Assert.True(File.Exists(first + "-shm"));
        Assert.True(File.Exists(second + "-shm"));
        Assert.True(File.Exists(second));
        Assert.Equal(2, _log.Count(LogLevel.Error, "moved them to"));
    }

    [Fact]
    public void A_settings_file_out_of_reach_is_left_alone_and_settings_last_the_session()
    {
        // A folder under the database's name cannot be opened as a file, and unlike a damaged file
        // it must not be moved.
        Directory.CreateDirectory(DbPath);

        using SqliteSettings store = Open();
        store.SetString("Enter", "done");
        store.Save();

        Assert.False(store.IsPersistent);
        Assert.Equal("done", store.GetString("Enter"));
        Assert.Contains(DbPath, Assert.Single(_log.Errors));
        Assert.True(Directory.Exists(DbPath));
        // The one entry is that folder itself: no replacement and no moved copy appeared beside
        // it.
        Assert.Single(Directory.EnumerateFileSystemEntries(_folder.Path));
    }

    /// <summary>
    /// Each row breaks differently: a kind of 9, a kind that is text, a missing value, text where a
    /// number belongs, a number too big for an int (1L &lt;&lt; 40 is over a million million, int
    /// ends near 2.1 thousand million), or a blob in place of text.
    /// </summary>
    [Theory]
    [InlineData(9L, null, null, "x")]
    [InlineData("int", 1L, null, null)]
    [InlineData(1L, null, null, null)]
    [InlineData(1L, "abc", null, null)]
    [InlineData(1L, 1L << 40, null, null)]
    [InlineData(2L, null, "abc", null)]
    [InlineData(3L, null, null, null)]
    [InlineData(3L, null, null, new byte[] { 1, 2 })]
    public void A_row_that_cannot_be_read_is_dropped_and_the_rest_load(object kind, object intValue, object realValue, object textValue)
    {
        using (SqliteSettings store = Open())
        {
            store.SetInt("Space", 1);
            // Goes in by raw SQL on the store's connection, since the setters would not write such
            // a row. Execute turns the null arguments into database NULLs.
            SettingsFiles.Execute(store.Connection,
                "INSERT INTO settings (key, kind, int_value, real_value, text_value) VALUES ('Broken', $kind, $int, $real, $text)",
                ("$kind", kind), ("$int", intValue), ("$real", realValue), ("$text", textValue));
        }

        using (SqliteSettings store = Open())
        {
            Assert.Equal(1, store.GetInt("Space"));
            Assert.False(store.HasKey("Broken"));
            Assert.Contains("'Broken'", Assert.Single(_log.Errors));
        }

        // With the log cleared, a silent third open shows that the second one deleted the bad row
        // from the file instead of merely passing over it.
        _log.Clear();
        using (Open())
            Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_failed_write_is_logged_once_kept_in_memory_and_written_by_the_next_save()
    {
        string picture = new('p', 200_000);
        using (SqliteSettings store = Open())
        {
            store.SetInt("Space", 1);
            // Comes after the first write, so the table and the Space row are already in the file
            // when it can no longer grow.
            FillDisk(store);

            store.SetString("Enter_png", picture);
            store.SetString("Tab_png", picture);
            // Three writes and a Save run against the full file, yet only one error is logged,
            // naming the first key that failed.
            store.SetString("Enter_png", picture);
            store.Save();

            Assert.Equal(picture, store.GetString("Enter_png"));
            Assert.Equal(picture, store.GetString("Tab_png"));
            Assert.Contains("'Enter_png'", Assert.Single(_log.Errors));
            Assert.Equal("the disk is full", store.CannotSaveReason);

            // Lifts the cap, like space being freed. The limit belongs to a connection and not to
            // the file, so it must be changed on the store's own.
            SettingsFiles.Execute(store.Connection, "PRAGMA max_page_count = 1073741823");
            store.Save();
            // The recovery is logged too, as a single info line.
            Assert.Single(_log.Infos);
            Assert.Null(store.CannotSaveReason);
        }

        using (SqliteSettings reopened = Open())
        {
            Assert.Equal(picture, reopened.GetString("Enter_png"));
            Assert.Equal(picture, reopened.GetString("Tab_png"));
        }
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void Changes_still_unwritten_at_close_are_reported_as_lost()
    {
        using (SqliteSettings store = Open())
        {
            store.SetInt("Space", 1);
            FillDisk(store);
            // No Save follows and the cap stays, so this value is still unwritten when the store
            // closes. Space was stored before the cap and must survive.
            store.SetString("Enter_png", new string('p', 200_000));
        }

        Assert.Contains(_log.Errors, line => line.Contains("lost"));
        using SqliteSettings reopened = Open();
        Assert.False(reopened.HasKey("Enter_png"));
        Assert.Equal(1, reopened.GetInt("Space"));
    }

    [Fact]
    public void Save_leaves_everything_in_settings_db_itself()
    {
        // Backup and sync tools often copy the main file without its journal.
        using var store = Open();
        store.SetInt("Space", 4);
        store.SetString("Enter", "done");
        store.Save();

        using var copy = new TempFolder();
        // The store is still open here, so the values can have reached the main file only before
        // this point and not through closing.
        File.Copy(DbPath, copy.File(SqliteSettings.FileName));
        using SqliteSettings fromCopy = SqliteSettings.Open(copy.Path, _log);
        Assert.Equal(4, fromCopy.GetInt("Space"));
        Assert.Equal("done", fromCopy.GetString("Enter"));
    }

    // Caps the file at its current size, as a full disk would.
    static void FillDisk(SqliteSettings store)
    {
        // With the cap at the present page count, any write that needs a new page fails as "full".
        // The tests use 200,000 characters for this, around 49 pages of 4096 bytes, because a
        // small value might still fit into a page already there.
        object pages = SettingsFiles.Execute(store.Connection, "PRAGMA page_count");
        SettingsFiles.Execute(store.Connection, "PRAGMA max_page_count = " + pages);
    }
}
