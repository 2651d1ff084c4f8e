/*
 * Runs the inherited contract on one MemorySettings, which Reopen returns unchanged, so values
 * need only outlast the calls.
 */
using Keysmith.Engine.Storage;

namespace Keysmith.Tests.Engine.Storage;

public sealed class MemorySettingsTests : StoredSettingsContract
{
    readonly MemorySettings _store;

    public MemorySettingsTests()
    {
        _store = new MemorySettings(Log);
    }

    protected override IStoredSettings Store => _store;

    protected override IStoredSettings Reopen() => _store;
}
