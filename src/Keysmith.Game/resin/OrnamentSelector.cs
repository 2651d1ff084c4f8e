using System.Collections;
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Physics;
using Keysmith.Engine.UI;

namespace Keysmith.Resin;

/// <summary>
/// One offered ornament slot: a press shows its ornament under the finger, a drag carries it over the
/// scene, and a release over the mold lets it glide in; a release anywhere else puts it back.
/// </summary>
public class OrnamentSelector : Component, IDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public const string TargetTag = "OrnamentTarget";
    /// <summary>How far in front of the camera a dragged ornament is held.</summary>
    public const float DragDepth = 20f;
    public const float GlideSeconds = 0.75f;

    /// <summary>The ornament accepted last: the ornament of the resin key in progress.</summary>
    public static GameObject selectedOrnament;
    /// <summary>An ornament has been accepted in the current pick; every slot ignores the pointer until one is enabled again.</summary>
    public static bool done;

    public Transform attachedOrnament;
    /// <summary>Layers the drop ray passes through.</summary>
    public int toIgnore;
    Camera cam;
    Vector3 offsettedPos;
    RaycastHit hit;
    Ray ray;
    // A press is holding this slot's ornament; the first-activation hide must leave it shown.
    bool held;

    protected override void Start()
    {
        // The strip can take a press in the frame it appears, before this runs.
        if (!held) attachedOrnament?.GameObject.SetActive(false);
        cam = Scene.MainCamera;
    }

    protected override void OnEnable() => done = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (done) return;
        Follow(eventData.Position);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (done || attachedOrnament == null) return;
        attachedOrnament.GameObject.SetActive(true);
        held = true;
        Follow(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (done) return;
        held = false;
        Log.Info(Name + " Up");
        if (attachedOrnament == null || Camera == null) return;
        var p = eventData.Position;
        ray = Camera.ScreenPointToRay(new Vector2(p.X, p.Y));
        if (Scene.Physics.Raycast(ray, out hit, float.PositiveInfinity, ~toIgnore) && hit.GameObject.CompareTag(TargetTag))
        {
            done = true;
            StartSequence(MoveOrnament());
        }
        else
        {
            attachedOrnament.GameObject.SetActive(false);
        }
    }

    Camera Camera => cam ??= Scene.MainCamera;

    void Follow(Vector2 pointer)
    {
        if (attachedOrnament == null || Camera == null) return;
        offsettedPos = new Vector3(pointer.X, pointer.Y, DragDepth);
        attachedOrnament.Position = Camera.ScreenToWorldPoint(offsettedPos);
    }

    IEnumerator MoveOrnament()
    {
        var ornament = attachedOrnament;
        float t = 0f;
        var p = ornament.Position;
        selectedOrnament = ornament.GameObject;
        // Out of the holder, which clears the other offers when the pick is over.
        ornament.SetParent(null, true);
        while (t < GlideSeconds)
        {
            // The target is read every frame: the tray may still be settling.
            var target = TrayPourController.ornamentPos != null ? TrayPourController.ornamentPos.Position : p;
            ornament.Position = p + (target - p) * Mathf.Clamp01(t / GlideSeconds);
            t += Time.DeltaTime;
            yield return null;
        }
        GameManager.ChangeGameState(GameState.PickBase);
    }
}
