using System.Collections;
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;

namespace Keysmith.Paint;

/// <summary>
/// The folding stencil mold: in the decal stage it straightens the key, comes down and unfolds,
/// then hands over the spray can; between two parts it folds up and away and comes back.
/// </summary>
public class StampManger : Component
{
    // The mold's own frame: content lays it out so that the flat point lies on the key.
    public static readonly Vector3 HighPoint = new(-4.81f, 20f, -66.7f);
    public static readonly Vector3 LowPoint = new(-4.81f, 6.26f, -66.7f);
    public static readonly Vector3 FlatPoint = new(-4.81f, 3.3f, -66.7f);
    public static readonly Vector3 FoldedRotation = new(0, -90, -35);
    public static readonly Vector3 FlatRotation = new(0, -90, 0);
    public static readonly Vector3 ParkingPosition = new(0, 20, -29.567f);
    public const string MultiplierParam = "Multiplier";
    public const float MultiplierFolded = 0.5f, MultiplierFlat = 0f;
    public const float PhaseSeconds = 0.5f, UnfoldSeconds = 1f;

    public Transform mold;
    public MeshRenderer moldMesh;
    public GameObject sprayCan;
    public List<Action> unFolded = new();
    public SideHide side;
    public KeyCap selected;
    public SprayController sprayer;

    protected override void Start()
    {
        GameManager.Subscribe(OnGameState);
        sprayer = sprayCan.GetComponent<SprayController>();
    }

    public void OnGameState(GameState state)
    {
        if (state == GameState.DecalKey)
        {
            mold.GameObject.SetActive(true);
            selected = KeyCapSelector.selectedKeyCap.GetComponent<KeyCap>();
            selected.linearAnimator.Enabled = false;
            StartSequence(MoveMold());
        }
        else
        {
            mold.Position = ParkingPosition;
            mold.EulerAngles = FoldedRotation;
            sprayCan.SetActive(false);
        }
    }

    /// <summary>Folds the mold away between two decal parts and brings it back down.</summary>
    public void Fold() => StartSequence(FoldMold());

    static float Phase(float t) => Mathf.Clamp01(2f * t);

    IEnumerator MoveMold()
    {
        var key = selected.Transform;
        var e = key.LocalEulerAngles;
        float t = 0f;
        while (t < PhaseSeconds)
        {
            // Angles as read, each in [0, 360): a key at -10 turns back through 175 rather than by 10.
            key.LocalEulerAngles = e + (Vector3.Zero - e) * Phase(t);
            t += Time.DeltaTime;
            yield return null;
        }
        key.LocalEulerAngles = Vector3.Zero;
        t = 0f;
        while (t < PhaseSeconds)
        {
            mold.LocalPosition = HighPoint + (LowPoint - HighPoint) * Phase(t);
            t += Time.DeltaTime;
            yield return null;
        }
        StartSequence(UnfoldMold());
    }

    IEnumerator UnfoldMold()
    {
        var r = mold.Rotation;
        var flat = Rotation.Euler(FlatRotation);
        float t = 0f;
        while (t < UnfoldSeconds)
        {
            Pose(LowPoint, FlatPoint, r, flat, MultiplierFolded, MultiplierFlat, t);
            t += Time.DeltaTime;
            yield return null;
        }
        side?.Show();
        sprayCan.SetActive(true);
        sprayer.Enabled = true;
    }

    IEnumerator FoldMold()
    {
        side?.Hide();
        sprayer.Enabled = false;
        sprayer.WaitForSwitch();
        var r = mold.Rotation;
        var folded = Rotation.Euler(FoldedRotation);
        float t = 0f;
        while (t < PhaseSeconds)
        {
            Pose(FlatPoint, HighPoint, r, folded, MultiplierFlat, MultiplierFolded, t);
            t += Time.DeltaTime;
            yield return null;
        }
        foreach (var callback in unFolded.ToArray()) callback();
        StartSequence(MoveMold());
    }

    /// <summary>Folds the mold up and away once the last part is sprayed, so the finished key is shown alone.</summary>
    public void Lift() => StartSequence(LiftMold());

    IEnumerator LiftMold()
    {
        side?.Hide();
        sprayer.Enabled = false;
        sprayCan.SetActive(false);
        var r = mold.Rotation;
        var folded = Rotation.Euler(FoldedRotation);
        var from = mold.LocalPosition;
        float t = 0f;
        while (t < PhaseSeconds)
        {
            Pose(from, HighPoint, r, folded, MultiplierFlat, MultiplierFolded, t);
            t += Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>One step of a fold or unfold: place, turn and bend the mold at phase time t.</summary>
    void Pose(Vector3 from, Vector3 to, Quaternion startRotation, Quaternion endRotation, float fromBend, float toBend, float t)
    {
        float k = Phase(t);
        mold.LocalPosition = from + (to - from) * k;
        mold.Rotation = Rotation.Slerp(startRotation, endRotation, 2f * t);
        moldMesh.Material.SetFloat(MultiplierParam, fromBend + (toBend - fromBend) * k);
    }
}
