using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.UI;

namespace Keysmith.Core;

/// <summary>A standard key: worked at the paint spot, its painting stored under the key's name and shown again on the next start.</summary>
public class KeyCap : KeyBase
{
    public MeshRenderer meshRender;
    public LinearAnimator linearAnimator;
    public PaintableTexture paintableTexture;
    public ColorCounter colorCounter;
    public Paintable paintable;

    protected override void Start()
    {
        var name = GameObject.Name;
        if (!Scene.Settings.HasKey(name)) return;
        var (width, height) = paintableTexture?.PaintedSize ?? (0, 0);
        // Longer than any painting of the key's size can be stored as: not even decoded from Base64.
        int stored = Scene.Settings.GetString(name, "").Length;
        if (paintableTexture != null && stored > PngLimits.MaxBase64Length(width, height))
        {
            Log.Error($"stored painting of {name} is {stored} characters, more than a {width} x {height} painting takes; the key keeps its look");
            return;
        }
        var bytes = PaintableTexture.LoadBytes(Scene.Settings, name, Log);
        if (bytes == null || bytes.Length == 0 || meshRender == null) return;
        // A painting of another size would be painted and stored back at that size (a huge one makes
        // every stroke slow), so it is refused before decoding; the next return stores one that fits.
        if (paintableTexture != null && PaintableTexture.TryReadImageSize(bytes, out int storedWidth, out int storedHeight)
            && (storedWidth != width || storedHeight != height))
        {
            Log.Error($"stored painting of {name} is {storedWidth} x {storedHeight}, not the key's {width} x {height}; the key keeps its look");
            return;
        }
        // The decoder inflates the image data whole, however far past the header's size it goes.
        if (!PngLimits.InflatesWithinHeader(bytes, out string inflateProblem))
        {
            Log.Error($"stored painting of {name} is refused: {inflateProblem}; the key keeps its look");
            return;
        }
        var texture = new Texture2D(1, 1, name) { Linear = false };
        // A stored painting that does not decode keeps the designer look rather than a broken texture.
        if (!texture.LoadImage(bytes))
        {
            Log.Error($"stored painting of {name} could not be read; the key keeps its look");
            return;
        }
        meshRender.Material.MainTexture = texture;
    }

    public override void Enable()
    {
        SetEnabled(linearAnimator, true);
        SetEnabled(paintableTexture, true);
        SetEnabled(colorCounter, true);
        SetEnabled(paintable, true);
    }

    /// <summary>Begins encoding and writing the painting when the key starts home, so storing it at landing does not stall a frame.</summary>
    public void BeginStore() => paintableTexture?.BeginEncode(GameObject.Name);

    /// <summary>True while the painting begun by <see cref="BeginStore"/> is still being encoded and written.</summary>
    public bool StorePending => paintableTexture?.EncodePending == true;

    public override void Disable()
    {
        paintableTexture?.Save(GameObject.Name);
        SetEnabled(linearAnimator, false);
        SetEnabled(paintableTexture, false);
        SetEnabled(colorCounter, false);
        SetEnabled(paintable, false);
    }
}
