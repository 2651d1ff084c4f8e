namespace Keysmith.Engine.Diagnostics;

/// <summary>Where the engine reports what happened. One call is one line.</summary>
public interface ILog
{
    void Info(string line);

    void Error(string line);
}
