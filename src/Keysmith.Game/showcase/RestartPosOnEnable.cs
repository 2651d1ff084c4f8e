using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Rendering;

namespace Keysmith.Showcase;

/// <summary>
/// Each time its holder shows, puts its items back where they started and dims their pictures, so a
/// hint always begins the same way however the last showing left it.
/// </summary>
public sealed class RestartPosOnEnable : Component
{
    public static readonly Color Dimmed = new(1f, 1f, 1f, 0.4f);

    public Transform[] transforms = Array.Empty<Transform>();
    public SpriteRenderer[] spriteRenders = Array.Empty<SpriteRenderer>();
    public Vector3[] ogPositions = Array.Empty<Vector3>();

    protected override void Awake()
    {
        spriteRenders = new SpriteRenderer[transforms.Length];
        ogPositions = new Vector3[transforms.Length];
        for (int i = 0; i < transforms.Length; i++)
        {
            var item = transforms[i];
            if (item == null) continue;
            ogPositions[i] = item.Position;
            // An item without a picture is still put back; it just has nothing to dim.
            spriteRenders[i] = item.ChildCount > 0 ? item.GetChild(0).GameObject.GetComponent<SpriteRenderer>() : null;
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < transforms.Length; i++)
        {
            if (transforms[i] == null) continue;
            if (spriteRenders[i] != null) spriteRenders[i].Color = Dimmed;
            transforms[i].Position = ogPositions[i];
        }
    }
}
