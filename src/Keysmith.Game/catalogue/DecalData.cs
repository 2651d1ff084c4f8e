using Keysmith.Engine;

namespace Keysmith.Catalogue;

/// <summary>
/// A decal as authored: a picture, its colourable parts in the order they are applied, and its base colour.
/// An authored decal holds its pictures (preview and stencils) only while it is on offer: they are
/// made on a worker when it is offered, and let go when the key goes home.
/// </summary>
public sealed class DecalData
{
    public string name;
    /// <summary>Picture of the whole decal; null while the decal is not on offer.</summary>
    public Texture2D texture;
    public Color[] colors;
    /// <summary>The stencils in part order; entries are null while the decal is not on offer.</summary>
    public Texture2D[] parts;
    /// <summary>The parts in the order they are sprayed; at least one.</summary>
    public PartData[] partsData;
    /// <summary>The key is painted in this colour, and the decal's choice button shows it.</summary>
    public Color bgColor;
    /// <summary>
    /// Makes the pictures again, on a worker (so it may only read the art cache and draw). Null for
    /// a decal whose pictures were set by hand: those are simply kept.
    /// </summary>
    public Func<DecalPictures> makePictures;

    Task<DecalPictures> _making;
    DecalPictures _held;
    // The pictures last let go, until the collector takes them: an offer soon after (the featured
    // decal comes with every key) gets them back with nothing read.
    WeakReference<DecalPictures> _letGo;

    /// <summary>True when the decal's pictures are in its fields now.</summary>
    public bool PicturesHeld => makePictures == null || _held != null;

    /// <summary>Starts making the pictures on a worker, unless they are held or on their way.</summary>
    public void Offer()
    {
        if (PicturesHeld || _making != null) return;
        _making = Uncollected() is { } kept ? Task.FromResult(kept) : Task.Run(makePictures);
    }

    DecalPictures Uncollected() => _letGo != null && _letGo.TryGetTarget(out var kept) ? kept : null;

    /// <summary>Puts finished pictures in the fields without waiting; true when they are there.</summary>
    public bool PicturesReady() => PicturesHeld || (_making is { IsCompleted: true } && HoldPictures());

    /// <summary>
    /// Puts the pictures in the fields, waiting for the worker (or making them here when the decal
    /// was never offered). False when they could not be made; the fields then stay empty.
    /// </summary>
    public bool HoldPictures()
    {
        if (PicturesHeld) return true;
        var making = _making;
        _making = null;
        DecalPictures made;
        try
        {
            made = making != null ? making.GetAwaiter().GetResult() : Uncollected() ?? makePictures();
        }
        catch (Exception)
        {
            // The next offer tries again; the caller reports what cannot be shown.
            return false;
        }
        texture = made.Preview;
        parts ??= new Texture2D[partsData.Length];
        for (int k = 0; k < partsData.Length && k < made.Parts.Length; k++)
        {
            partsData[k].part = made.Parts[k];
            parts[k] = made.Parts[k]?.Texture;
        }
        _held = made;
        return true;
    }

    /// <summary>Lets the pictures go (a decal set by hand keeps its own); the next offer makes them again unless they are still about.</summary>
    public void LetGo()
    {
        if (makePictures == null) return;
        // Pictures still being made are dropped once done.
        _making = null;
        if (_held != null)
        {
            if (_letGo == null) _letGo = new WeakReference<DecalPictures>(_held);
            else _letGo.SetTarget(_held);
            _held = null;
        }
        texture = null;
        foreach (var part in partsData) part.part = null;
        if (parts != null) Array.Clear(parts);
    }

    public override string ToString() => name ?? "Decal";
}

/// <summary>A decal's pictures as they are made: its preview and one stencil sprite per part, in part order.</summary>
public sealed record DecalPictures(Texture2D Preview, Sprite[] Parts);
