/*
 * Runs the inherited contract on a SqliteSettings in a temporary folder, where Reopen closes the
 * store and opens the same folder again.
 */
using Keysmith.Engine.Storage;
using Keysmith.Tests.Engine.Platform;

namespace Keysmith.Tests.Engine.Storage;

/// <summary>The contract, reading back from a store that was closed and opened again.</summary>
public sealed class SqliteSettingsAfterCloseTests : StoredSettingsContract
{
    readonly TempFolder _folder = new();
    SqliteSettings _store;

    public SqliteSettingsAfterCloseTests()
    {
        _store = SqliteSettings.Open(_folder.Path, Log);
    }

    protected override IStoredSettings Store => _store;

    protected override IStoredSettings Reopen()
    {
        // Closed first, so the new store has only the files to read from.
        _store.Dispose();
        _store = SqliteSettings.Open(_folder.Path, Log);
        return _store;
    }

    public override void Dispose()
    {
        _store.Dispose();
        _folder.Dispose();
    }
}
