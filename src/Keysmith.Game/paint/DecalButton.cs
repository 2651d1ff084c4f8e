using Keysmith.Catalogue;
using Keysmith.Engine.UI;

namespace Keysmith.Paint;

/// <summary>Dresses one decal choice button: the decal's base colour behind a picture of each of its parts.</summary>
public sealed class DecalButton : Engine.Component
{
    public Image background;
    public Image[] parts = Array.Empty<Image>();

    public void SetButton(DecalData data)
    {
        // No decal to show (an empty catalogue): a blank choice rather than a failure.
        if (data == null)
        {
            foreach (var p in parts) p.GameObject.SetActive(false);
            return;
        }
        background.Color = data.bgColor;
        for (int k = 0; k < parts.Length; k++)
        {
            bool used = k < data.partsData.Length;
            parts[k].GameObject.SetActive(used);
            if (!used) continue;
            parts[k].Sprite = data.partsData[k].part;
            // The preview shows each part in the colour it will be sprayed in.
            parts[k].Color = data.partsData[k].color;
        }
    }
}
