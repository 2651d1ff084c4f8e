using Keysmith.Desktop;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Platform;
using Keysmith.Tests.Engine.Platform;

namespace Keysmith.Tests.Desktop;

/// <summary>A second game started on a data folder another is playing from.</summary>
public sealed class DataFolderInUseTests(ITestOutputHelper output) : IDisposable
{
    readonly TempFolder _temp = new();
    string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_in_one_line_exits_with_five_and_touches_nothing()
    {
        Directory.CreateDirectory(_dir);
        string logPath = Path.Combine(_dir, GameLog.FileName);
        // Larger than the rotation size, so a second game that opened the log would move it aside.
        File.WriteAllText(logPath, new string('x', (int)GameLog.RotateAboveBytes + 10) + "\n");
        using (DataFolderLock.TryTake(_dir))
        {
            var (code, stdout, err) = GameProcess.Run(output, new Dictionary<string, string>(),
                "--headless", "--frames", "5", "--fixed-dt", "0.02", "--data-dir", _dir);

            Assert.True(code == Program.DataFolderInUseExitCode, $"exit {code}: {err}");
            Assert.Equal(Program.DataFolderInUseMessage, err.Trim());
            Assert.Equal("", stdout.Trim());
        }
        Assert.Equal(GameLog.RotateAboveBytes + 11, new FileInfo(logPath).Length);
        Assert.Equal([DataFolderLock.FileName, GameLog.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());

        // Once the first game is gone, the folder is free again.
        var (after, _, afterErr) = GameProcess.Run(output, new Dictionary<string, string>(),
            "--headless", "--frames", "5", "--fixed-dt", "0.02", "--data-dir", _dir);
        Assert.True(after == 0, $"exit {after}: {afterErr}");
    }
}
