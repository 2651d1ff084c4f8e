using Keysmith.Engine;

namespace Keysmith.Collection;

/// <summary>Puts the collection's parts on the scene: for now the recorder of each key's remake.</summary>
public static class CollectionSetup
{
    public static void Install(Scene scene)
    {
        scene.CreateObject("Timelapse Recorder").AddComponent<TimelapseRecorder>();
    }
}
