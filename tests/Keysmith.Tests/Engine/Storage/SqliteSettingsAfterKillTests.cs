using Keysmith.Engine.Storage;
using Keysmith.Tests.Engine.Platform;

namespace Keysmith.Tests.Engine.Storage;

/// <summary>
/// The contract, reading back from what a kill would leave: the files exactly as they are on disk at that
/// moment, copied while the store is still open, never saved or closed.
/// </summary>
public sealed class SqliteSettingsAfterKillTests : StoredSettingsContract
{
    readonly List<TempFolder> _folders = new();
    readonly List<SqliteSettings> _abandoned = new();
    SqliteSettings _store;

    public SqliteSettingsAfterKillTests()
    {
        _store = SqliteSettings.Open(NewFolder(), Log);
    }

    protected override IStoredSettings Store => _store;

    protected override IStoredSettings Reopen()
    {
        string copy = NewFolder();
        SettingsFiles.CopyAsLeftOnDisk(Path.GetDirectoryName(_store.FilePath), copy);
        _abandoned.Add(_store);
        _store = SqliteSettings.Open(copy, Log);
        return _store;
    }

    public override void Dispose()
    {
        _store.Dispose();
        foreach (SqliteSettings store in _abandoned)
            store.Dispose();
        foreach (TempFolder folder in _folders)
            folder.Dispose();
    }

    string NewFolder()
    {
        var folder = new TempFolder();
        _folders.Add(folder);
        return folder.Path;
    }
}
