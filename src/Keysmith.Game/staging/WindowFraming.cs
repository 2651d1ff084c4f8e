using Keysmith.Engine;

namespace Keysmith.Staging;

/// <summary>A framing placed for the window's shape: once at the start and again whenever the window is resized.</summary>
public abstract class WindowFraming : Component
{
    int _width, _height;

    protected override void Start() => Refit();

    protected override void Update()
    {
        if (Scene.Screen.Width != _width || Scene.Screen.Height != _height) Refit();
    }

    /// <summary>Places the framing for the window as it is now.</summary>
    public void Refit()
    {
        _width = Scene.Screen.Width;
        _height = Scene.Screen.Height;
        Place(_width, _height);
    }

    protected abstract void Place(int width, int height);
}
