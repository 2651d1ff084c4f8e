using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.Platform;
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

    public NoticeScene(int width = 540, int height = 960, IUrlOpener opener = null)
    {
        var services = SceneServices.InMemory(7);
        if (opener != null)
            services = new SceneServices { Log = services.Log, Settings = services.Settings, Analytics = services.Analytics, UrlOpener = opener, Random = services.Random };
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
