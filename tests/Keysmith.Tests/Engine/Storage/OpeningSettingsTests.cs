using Keysmith.Engine.Storage;
using Keysmith.Tests.Engine.Platform;

namespace Keysmith.Tests.Engine.Storage;

/// <summary>
/// The contract through a store opened on another thread and used, at once, from this one: every
/// call must wait for the open and then reach the file, including reads right after a reopen.
/// </summary>
public sealed class OpeningSettingsTests : StoredSettingsContract
{
    readonly TempFolder _folder = new();
    OpeningSettings _store;

    public OpeningSettingsTests()
    {
        _store = OpeningSettings.Begin(_folder.Path, Log);
    }

    protected override IStoredSettings Store => _store;

    protected override IStoredSettings Reopen()
    {
        _store.Dispose();
        _store = OpeningSettings.Begin(_folder.Path, Log);
        return _store;
    }

    public override void Dispose()
    {
        _store.Dispose();
        _folder.Dispose();
    }
}
