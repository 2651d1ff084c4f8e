using Keysmith.Engine;

namespace Keysmith.Desktop;

/// <summary>
/// For the tests of the crash path only: with KEYSMITH_TEST_FAULT set to "loop@N", "task@N" or
/// "thread@N" the game fails at frame N in the frame loop, in a task nobody waits for, or on a pool
/// thread. An environment variable no player sets; no option shows it.
/// </summary>
internal sealed class InjectedFault : Component
{
    public const string Variable = "KEYSMITH_TEST_FAULT";

    string _kind;
    int _frame, _at;

    public static void AttachIfAsked(Scene scene, Func<string, string> getEnv)
    {
        string asked = getEnv(Variable);
        if (string.IsNullOrEmpty(asked)) return;
        string[] parts = asked.Split('@');
        if (parts.Length != 2 || parts[0] is not ("loop" or "task" or "thread") || !int.TryParse(parts[1], out int at) || at < 0) return;
        var fault = scene.CreateObject("Injected fault").AddComponent<InjectedFault>();
        (fault._kind, fault._at) = (parts[0], at);
    }

    protected override void Update()
    {
        _frame++;
        if (_frame == _at)
        {
            switch (_kind)
            {
                case "loop": throw new InvalidOperationException("injected fault in the frame loop");
                case "thread": ThreadPool.QueueUserWorkItem(static _ => throw new InvalidOperationException("injected fault on a pool thread")); break;
                case "task": _ = Task.Run(static () => throw new InvalidOperationException("injected fault in a task")); break;
            }
        }
        if (_frame <= _at) return;
        // A task's failure is reported when the task is collected: make that happen soon.
        if (_kind == "task")
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        // A run at a fixed step is over in moments; the pool thread gets its turn first.
        Thread.Sleep(1);
    }
}
