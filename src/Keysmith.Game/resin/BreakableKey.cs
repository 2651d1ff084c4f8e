using Keysmith.Content;
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Physics;

namespace Keysmith.Resin;

/// <summary>
/// A resin key: at the break spot the intact cap gives way to its loose fragments, which fly apart
/// when struck; a cast key gets a tinted translucent material, its base texture and an ornament,
/// and a key stored as remade shows that look again from the start.
/// </summary>
public class BreakableKey : KeyBase
{
    public Collider mCollider;
    public Rigidbody[] pieces = Array.Empty<Rigidbody>();
    public MeshRenderer meshRender;
    public TrayType trayType;
    public MeshRenderer baseMesh;
    Material newKeyMat;

    /// <summary>
    /// The key's shape cut into pieces (shared by every key of that shape), each centred on its own
    /// middle, and where each middle sits in the key. The pieces are made from these the first time
    /// the key is broken, so the scene does not carry every key's fragments from the start.
    /// </summary>
    public Mesh[] fragmentMeshes = Array.Empty<Mesh>();
    public Vector3[] fragmentCentres = Array.Empty<Vector3>();
    /// <summary>How fast the pieces fly from the blow, in units a second, and how fast they spin, in radians a second.</summary>
    public float shatterSpeed = 4f;
    public float shatterSpin = 9f;

    /// <summary>The translucent resin material a cast key gets.</summary>
    public Material NewKeyMaterial
    {
        get => newKeyMat;
        set => newKeyMat = value;
    }

    /// <summary>The stored-settings key of this key's remade look.</summary>
    public string StoreKey => SettingKeys.Break(GameObject.Name);

    /// <summary>Every cast key is see-through resin, whatever alpha its dye had.</summary>
    public const float ResinAlpha = 0.4f;

    // Where each piece lies in the whole key, so a key remade again in the same run breaks again.
    Vector3[] _restPositions;
    Quaternion[] _restRotations;
    bool _broken;
    // Set by a cast in this visit: only a key that was really recast stores a look when it comes home.
    bool _cast;

    /// <summary>The common parent of the fragments, hidden except while the key is being broken.</summary>
    public GameObject FragmentGroup => pieces is { Length: > 0 } && pieces[0] != null ? pieces[0].Transform.Parent?.GameObject : null;

    /// <summary>True once the pieces have been let go in this visit.</summary>
    public bool IsBroken => _broken;

    protected override void Start()
    {
        if (!Scene.Settings.HasKey(StoreKey)) return;
        RegularDisable();
        var data = BreakableData.FromJson(Scene.Settings.GetString(StoreKey), out var problem);
        var model = KeyModel.instance;
        if (data != null && model == null) problem = "there is no key catalogue";
        if (data != null && data.ClampColor()) Log.Info($"{StoreKey}: stored tint outside 0-1, clamped to {data.color}");
        if (data != null && model != null)
        {
            // -1 was stored for an entry the catalogue did not hold: the first entry stands in.
            int ornament = data.ornament == -1 ? 0 : data.ornament;
            int texture = data.texture == -1 ? 0 : data.texture;
            if (!InRange(model.ornaments, ornament)) problem = $"ornament {data.ornament} is not in the catalogue";
            else if (!InRange(model.baseTextures, texture)) problem = $"base texture {data.texture} is not in the catalogue";
            else
            {
                LoadMat(model.GetTexture(texture), data.color, model.GetOrnament(ornament));
                RegularDisable();
                return;
            }
        }
        Log.Error($"{StoreKey}: stored look skipped, {problem}; the key keeps its look");
    }

    static bool InRange<T>(T[] items, int index) where T : class => items != null && index >= 0 && index < items.Length && items[index] != null;

    /// <summary>Gives the key its cast look, with a copy of the ornament inside.</summary>
    /// <summary>The ornament cast into this key by the last <see cref="SetMat"/>, if any.</summary>
    public Transform CastOrnament { get; private set; }

    public void SetMat(Texture2D texture, Color color, GameObject ornament)
    {
        CastOrnament = ApplyLook(texture, color, ornament)?.Transform;
        _cast = true;
    }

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
        if (baseMesh != null)
        {
            baseMesh.Material.MainTexture = texture;
            // The base shows through the resin; under an opaque cap it stays off.
            baseMesh.Enabled = true;
            // At home it sits still with the key, so it shares the board's batches.
            baseMesh.Batchable = true;
        }
        // The renderer's own instance, so tinting this key never tints another resin key.
        if (meshRender?.Material is { } own)
        {
            own.Color = new Color(color.r, color.g, color.b, ResinAlpha);
            // The key's letters, printed on the cast's top and read through the tint.
            if (CastLegend.Print(GetComponent<KeyLegend>(), own.Color, texture) is { } legend) own.MainTexture = legend;
        }
        if (ornament == null) return null;
        var copy = Scene.Instantiate(ornament, Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One * 0.05f;
        foreach (var r in copy.GetComponentsInChildren<MeshRenderer>(true)) r.Batchable = true;
        return copy;
    }

    /// <summary>The cap gives way to its fragments, whole and in place, ready to be struck.</summary>
    public override void Enable()
    {
        if (pieces.Length == 0) BuildPieces();
        PutPiecesBack();
        _broken = false;
        _cast = false;
        FragmentGroup?.SetActive(true);
        SetEnabled(meshRender, false);
        SetEnabled(baseMesh, false);
        // The cast's legend is laid out while the key is remade, not on the frame the tray flips.
        if (GetComponent<KeyLegend>() is { } legend) legend.PrepareAhead(legend.width, legend.height);
        BreakableData.WarmUpAhead();
    }

    void BuildPieces()
    {
        if (fragmentMeshes is not { Length: > 0 }) return;
        var group = Scene.CreateObject(GameObject.Name + " Fragments", Transform);
        group.SetActive(false);
        group.Layer = GameObject.Layer;
        pieces = new Rigidbody[fragmentMeshes.Length];
        for (int i = 0; i < fragmentMeshes.Length; i++)
        {
            var mesh = fragmentMeshes[i];
            var go = Scene.CreateObject($"{GameObject.Name} Piece {i}", group.Transform);
            go.Layer = GameObject.Layer;
            go.Transform.LocalPosition = i < fragmentCentres.Length ? fragmentCentres[i] : Vector3.Zero;
            go.AddComponent<MeshRenderer>().Mesh = mesh;
            var collider = go.AddComponent<MeshCollider>();
            collider.Mesh = mesh;
            collider.Convex = true;
            var body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var size = mesh.BoundsSize;
            // Heavier pieces for bigger chunks, so a sliver flies further than a corner.
            body.Mass = MathF.Max(0.05f, size.X * size.Y * size.Z);
            pieces[i] = body;
        }
    }

    void PutPiecesBack()
    {
        if (_restPositions == null || _restPositions.Length != pieces.Length)
        {
            _restPositions = new Vector3[pieces.Length];
            _restRotations = new Quaternion[pieces.Length];
            for (int i = 0; i < pieces.Length; i++)
            {
                if (pieces[i] == null) continue;
                _restPositions[i] = pieces[i].Transform.LocalPosition;
                _restRotations[i] = pieces[i].Transform.LocalRotation;
            }
        }
        var look = meshRender?.SharedMaterial;
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            if (p == null) continue;
            p.IsKinematic = true;
            p.Velocity = Vector3.Zero;
            p.AngularVelocity = Vector3.Zero;
            p.Transform.LocalPosition = _restPositions[i];
            p.Transform.LocalRotation = _restRotations[i];
            p.GameObject.SetActive(true);
            // The pieces wear whatever the key wears now, so they read as the key itself.
            if (look != null && p.GetComponent<MeshRenderer>() is { } r) r.SharedMaterial = look;
        }
    }

    public void Break()
    {
        _broken = true;
        SetEnabled(mCollider, false);
        foreach (var p in pieces)
            if (p != null) p.IsKinematic = false;
    }

    /// <summary>
    /// Breaks the key under a blow at a world point: the first time, every piece is pushed away from
    /// it (and up, off the anvil) with some spin. Repeated calls change nothing.
    /// </summary>
    public void Break(Vector3 impact)
    {
        bool first = !_broken;
        Break();
        if (!first) return;
        foreach (var p in pieces)
        {
            if (p == null) continue;
            var away = p.Transform.Position - impact;
            away.Y = 0f;
            if (away.LengthSquared() < 1e-4f) away = new Vector3(Random.Range(-1f, 1f), 0f, Random.Range(-1f, 1f));
            var dir = Vector3.Normalize(Vector3.Normalize(away) + new Vector3(0f, Random.Range(0.6f, 1.1f), 0f));
            p.AddImpulse(dir * (shatterSpeed * Random.Range(0.7f, 1.3f) * p.Mass));
            p.AngularVelocity = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f)) * shatterSpin;
        }
    }

    public void DoneBreaking()
    {
        foreach (var p in pieces)
            p?.GameObject.SetActive(false);
    }

    /// <summary>Back on the keyboard: stores the cast look, shows the cap and takes the embedded ornament along.</summary>
    public override void Disable()
    {
        // A visit that ended without a cast (the key sent home as it was) keeps whatever was stored
        // before, and must not take over an ornament left from another key.
        if (_cast) Store();
        RegularDisable();
        SetEnabled(meshRender, true);
        SetEnabled(mCollider, true);
        if (_cast && OrnamentSelector.selectedOrnament is { } ornament) ornament.Transform.SetParent(Transform, true);
        _cast = false;
    }

    void Store()
    {
        var model = KeyModel.instance;
        var data = new BreakableData
        {
            ornament = model != null ? model.GetIndexOfOrnament(OrnamentSelector.selectedOrnament) : -1,
            color = meshRender != null ? meshRender.Material.Color : default,
            texture = model != null && baseMesh != null ? model.GetIndexOfTexture(baseMesh.Material.MainTexture) : -1,
        };
        Scene.Settings.SetString(StoreKey, data.ToJson());
        Scene.Settings.Save();
    }

    public void RegularDisable() => FragmentGroup?.SetActive(false);
}
