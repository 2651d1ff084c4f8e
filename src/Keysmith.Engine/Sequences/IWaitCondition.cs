namespace Keysmith.Engine;

/// <summary>Something a sequence can wait on: it resumes on the first frame on which this no longer waits.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
