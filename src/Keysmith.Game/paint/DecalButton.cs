using Keysmith.Catalogue;
using Keysmith.Engine.UI;

namespace Keysmith.Paint;

/// <summary>
/// Dresses one decal choice button: the decal's base colour behind a picture of each of its parts.
/// The pictures of an offered decal may still be on their way: they are put in when ready, at the
/// latest when the button shows.
/// </summary>
public sealed class DecalButton : Engine.Component
{
    public Image background;
    public Image[] parts = Array.Empty<Image>();

    DecalData _waiting;

    public void SetButton(DecalData data)
    {
        _waiting = null;
        // No decal to show (an empty catalogue, or the offer is over): a blank choice rather than a failure.
        if (data == null)
        {
            foreach (var p in parts)
            {
                p.Sprite = null;
                p.GameObject.SetActive(false);
            }
            return;
        }
        background.Color = data.bgColor;
        for (int k = 0; k < parts.Length; k++)
        {
            bool used = k < data.partsData.Length;
            parts[k].GameObject.SetActive(used);
            if (!used) continue;
            // The preview shows each part in the colour it will be sprayed in.
            parts[k].Color = data.partsData[k].color;
        }
        if (data.PicturesReady()) ShowParts(data);
        else _waiting = data;
    }

    protected override void OnEnable() => ShowWaiting(wait: true);

    protected override void Update() => ShowWaiting(wait: false);

    void ShowWaiting(bool wait)
    {
        var data = _waiting;
        if (data == null || !(wait ? data.HoldPictures() : data.PicturesReady())) return;
        _waiting = null;
        ShowParts(data);
    }

    void ShowParts(DecalData data)
    {
        for (int k = 0; k < parts.Length && k < data.partsData.Length; k++) parts[k].Sprite = data.partsData[k].part;
    }
}
