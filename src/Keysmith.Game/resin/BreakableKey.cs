using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Physics;

namespace Keysmith.Resin;

/// <summary>
/// A resin key: at the break spot the intact cap gives way to its loose fragments, which fall when
/// struck; a cast key gets a tinted translucent material, its base texture and an ornament, and a
/// key stored as remade shows that look again from the start.
/// </summary>
public class BreakableKey : KeyBase
{
    public Collider mCollider;
    public Rigidbody[] pieces = Array.Empty<Rigidbody>();
    public MeshRenderer meshRender;
    public TrayType trayType;
    public MeshRenderer baseMesh;
    Material newKeyMat;

    /// <summary>The translucent resin material a cast key gets.</summary>
    public Material NewKeyMaterial
    {
        get => newKeyMat;
        set => newKeyMat = value;
    }

    /// <summary>The common parent of the fragments, hidden except while the key is being broken.</summary>
    GameObject FragmentGroup => pieces is { Length: > 0 } && pieces[0] != null ? pieces[0].Transform.Parent?.GameObject : null;

    /// <summary>The stored-settings key of this key's remade look.</summary>
    public string StoreKey => GameObject.Name + "_break";

    /// <summary>Every cast key is see-through resin, whatever alpha its dye had.</summary>
    public const float ResinAlpha = 0.4f;

    protected override void Start()
    {
        if (!Scene.Settings.HasKey(StoreKey)) return;
        RegularDisable();
        var data = BreakableData.FromJson(Scene.Settings.GetString(StoreKey));
        var model = KeyModel.instance;
        if (data == null || model == null)
        {
            Log.Error($"stored look of {GameObject.Name} could not be read; the key keeps its look");
            return;
        }
        LoadMat(Lookup(model.baseTextures, data.texture), data.color, Lookup(model.ornaments, data.ornament));
        RegularDisable();
    }

    /// <summary>
    /// A stored index of -1 (not in the catalogue when stored) means the first entry; so does one
    /// beyond a catalogue that has since been shortened, rather than failing the start.
    /// </summary>
    static T Lookup<T>(T[] items, int index) where T : class =>
        items is { Length: > 0 } ? items[index >= 0 && index < items.Length ? index : 0] : null;

    /// <summary>Gives the key its cast look, with a copy of the ornament inside.</summary>
    public void SetMat(Texture2D texture, Color color, GameObject ornament) => ApplyLook(texture, color, ornament);

    /// <summary>The cast look restored on start; the ornament copy is turned to face along the key.</summary>
    public void LoadMat(Texture2D texture, Color color, GameObject ornament)
    {
        var copy = ApplyLook(texture, color, ornament);
        if (copy != null) copy.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
    }

    GameObject ApplyLook(Texture2D texture, Color color, GameObject ornament)
    {
        if (meshRender != null)
        {
            if (newKeyMat != null) meshRender.SharedMaterial = newKeyMat;
            meshRender.Enabled = true;
        }
        if (baseMesh != null) baseMesh.Material.MainTexture = texture;
        // The renderer's own instance, so tinting this key never tints another resin key.
        if (meshRender?.Material is { } own) own.Color = new Color(color.r, color.g, color.b, ResinAlpha);
        if (ornament == null) return null;
        var copy = Scene.Instantiate(ornament, Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One * 0.05f;
        return copy;
    }

    public override void Enable()
    {
        // The cap gives way to its fragments; a key without fragments keeps its cap rather than vanish.
        if (FragmentGroup == null) return;
        FragmentGroup.SetActive(true);
        SetEnabled(meshRender, false);
    }

    public void Break()
    {
        SetEnabled(mCollider, false);
        foreach (var p in pieces)
            if (p != null) p.IsKinematic = false;
    }

    public void DoneBreaking()
    {
        foreach (var p in pieces)
            p?.GameObject.SetActive(false);
    }

    public override void Disable()
    {
        RegularDisable();
        SetEnabled(meshRender, true);
        SetEnabled(mCollider, true);
    }

    public void RegularDisable() => FragmentGroup?.SetActive(false);
}
