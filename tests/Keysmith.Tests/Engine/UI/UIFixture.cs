using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Diagnostics;
using Keysmith.Engine.UI;

namespace Keysmith.Tests.Engine.UI;

/// <summary>A loaded scene with one canvas at the reference size and a pointer to drive it.</summary>
sealed class UIFixture
{
    public readonly Scene Scene = new(SceneServices.InMemory(1));
    public readonly Canvas Canvas;
    public readonly UIDrawList List = new();

    public UIFixture(int width = 540, int height = 960)
    {
        Scene.Screen.SetSize(width, height);
        Canvas = Scene.CreateUIObject("Canvas").AddComponent<Canvas>();
    }

    public MemoryLog Log => (MemoryLog)Scene.Log;

    public GameObject Element(string name, Vector2 anchor, Vector2 size, Vector2 offset, Transform parent = null)
    {
        var go = Scene.CreateUIObject(name, parent ?? Canvas.Transform);
        ((RectTransform)go.Transform).Place(anchor, size, offset);
        return go;
    }

    public Image Box(string name, float x, float y, float w, float h, Transform parent = null)
    {
        // Anchored at the parent's bottom left with the pivot there too: x, y, w, h are reference units.
        var go = Scene.CreateUIObject(name, parent ?? Canvas.Transform);
        ((RectTransform)go.Transform).Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), Vector2.Zero);
        return go.AddComponent<Image>();
    }

    public void Step() => Scene.Step(1f / 60f);

    public void Pointer(float x, float y, bool down)
    {
        Scene.Input.SetPointer(new Vector2(x, y), down, false);
        Step();
    }

    public void Tap(float x, float y) { Pointer(x, y, true); Pointer(x, y, false); }

    public UIDrawList Draw()
    {
        Scene.UI.BuildDrawList(List);
        return List;
    }
}
