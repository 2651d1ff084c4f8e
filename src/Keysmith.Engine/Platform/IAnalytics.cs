namespace Keysmith.Engine.Platform;

/// <summary>Receives gameplay events for later study. Implementations never throw.</summary>
public interface IAnalytics
{
    void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters);
}
