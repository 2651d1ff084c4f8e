using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Platform;
using Keysmith.Engine.Storage;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Notices;

/// <summary>A bare scene with one screen-sized canvas, stepped with the pointer the way a host feeds it.</summary>
sealed class NoticeScene
{
    public const float Step = 1f / 60f;

    public Scene Scene { get; }
    public Transform Canvas { get; }
    public MemoryLog Log => (MemoryLog)Scene.Log;
    Vector2 _pointer;
    bool _down;

    /// <param name="opener">Null keeps the recording opener; <paramref name="noOpener"/> leaves the scene without one.</param>
    public NoticeScene(int width = 540, int height = 960, IUrlOpener opener = null, IStoredSettings settings = null, bool noOpener = false)
    {
        // The tap prompt subscribes to the shared stage; start from a clean broadcast list.
        GameManager.ResetStatics();
        var mem = SceneServices.InMemory(7);
        var services = new SceneServices
        {
            Log = mem.Log,
            Settings = settings ?? mem.Settings,
            Analytics = mem.Analytics,
            UrlOpener = noOpener ? null : opener ?? mem.UrlOpener,
            Random = mem.Random,
        };
        Scene = new Scene(services);
        Scene.Screen.SetSize(width, height);
        var canvas = Scene.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        Canvas = canvas.Transform;
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Scene.Input.SetPointer(_pointer, _down, false);
            Scene.Step(Step);
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Step - 1e-4f));

    public void Tap(Vector2 at)
    {
        _pointer = at;
        _down = true;
        Frames();
        _down = false;
        Frames();
    }

    public void Tap(Component element) => Tap(Scene.UI.ScreenCenterOf(element.GameObject));

    public Rect RectOf(Component element) => Scene.UI.GetScreenRect((RectTransform)element.Transform);
}
