using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Physics;

namespace Keysmith.Resin;

/// <summary>
/// A resin key: at the break spot the intact cap gives way to its loose fragments, which fall when
/// struck; back home the cap, its collider and its place on the keyboard return.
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

    public override void Enable()
    {
        FragmentGroup?.SetActive(true);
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
