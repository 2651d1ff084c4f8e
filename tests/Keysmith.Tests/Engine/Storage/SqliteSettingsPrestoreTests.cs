/*
 * Checks that a value given to Prestore on a worker thread reaches the disk without Save or a
 * close, while GetString goes on answering with the old value. Each case copies the files while
 * the store is still open and reads the copy through a second store.
 */
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Storage;
using Keysmith.Tests.Engine.Platform;

namespace Keysmith.Tests.Engine.Storage;

/// <summary>A painting written from the worker during the key's flight: on disk by itself, and never left stale by the frame thread's own Set.</summary>
public sealed class SqliteSettingsPrestoreTests
{
    [Theory]
    [InlineData("painted", null, "painted")]
    [InlineData("painted", "painted", "painted")]
    [InlineData("painted", "painted again", "painted again")]
    public async Task What_a_kill_leaves_after_a_prestore(string prestored, string setAfter, string expected)
    {
        var log = new MemoryLog();
        using var folder = new TempFolder();
        using var copy = new TempFolder();
        using var store = SqliteSettings.Open(folder.Path, log);
        store.SetString("Key_A", "designer");

        await Task.Run(() => store.Prestore("Key_A", prestored), TestContext.Current.CancellationToken);
        Assert.Equal("designer", store.GetString("Key_A"));
        // With null nothing is set, so the copy must hold the prestored text; "painted again" must
        // win over it.
        if (setAfter != null) store.SetString("Key_A", setAfter);
        store.SetInt("KeyIndex", 1);

        SettingsFiles.CopyAsLeftOnDisk(folder.Path, copy.Path);
        using var reopened = SqliteSettings.Open(copy.Path, log);
        Assert.Equal(expected, reopened.GetString("Key_A"));
        Assert.Equal(1, reopened.GetInt("KeyIndex"));
        Assert.Empty(log.Errors);
    }
}
