using System.Collections;
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Physics;
using Keysmith.Engine.UI;

namespace Keysmith.Paint;

/// <summary>
/// Drives a hand tool over the key: the finger moves an invisible probe inside a rectangle, the
/// probe's ray finds the surface, and the tool hovers just off it, facing it. Switched on it flies
/// in from its rest place; switched off it flies back and hides.
/// </summary>
public class RaycastNormal : Component, ISurfaceTool
{
    /// <summary>Both fly arcs stop here, at the top of the arc.</summary>
    public const float FlyDuration = 0.5f;
    public const float ArcHeight = 2f;
    static readonly Vector3 Upright = new(0, 90, 0);

    public int toIgnore;
    public Transform cube;
    public float moveSpeed = 25f;
    public float offsetValue;
    public float multiplier;
    public float restValue;
    public RectTransform raycastPoint;
    public Transform sphere;
    public GameObject loop;
    public GameObject particles;
    public Vector2 corner1;
    public Vector2 corner2;
    public bool clmap;
    public RaycastHit hit;
    public bool controlling;
    public Quaternion lookRotation = Quaternion.Identity;
    public Vector3 lastHitpoint;
    public Vector3 toolStartPos;
    public float sensitivity = 0.2f;

    protected override void Awake() => toolStartPos = cube.Position;

    protected override void Start() => restValue = offsetValue * multiplier;

    protected override void OnEnable()
    {
        // Integer halves on purpose: the marker sits on a whole pixel.
        int halfW = Scene.Screen.Width / 2, halfH = Scene.Screen.Height / 2;
        if (raycastPoint != null) raycastPoint.AnchoredPosition = new Vector2(halfW, halfH);
        cube.GameObject.SetActive(true);
        var lp = sphere.LocalPosition;
        sphere.LocalPosition = new Vector3(lp.X, (corner1.Y + corner2.Y) / 3f, (corner1.X + corner2.X) * 0.5f);
        lastHitpoint = sphere.Position;
        StartSequence(ToolToPos());
        loop?.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (cube != null) cube.GameObject.SetActive(false);
    }

    /// <summary>
    /// The switchboard's switch: true shows a hidden tool (a shown one is left alone), false sends a
    /// shown tool home, which hides it at the end of its flight.
    /// </summary>
    public void Disable(bool dis)
    {
        if (!GameObject.ActiveSelf)
        {
            if (dis) GameObject.SetActive(true);
        }
        else if (!dis)
        {
            StartSequence(ToolToStart());
        }
    }

    IEnumerator ToolToPos()
    {
        controlling = false;
        float t = 0f;
        while (t < FlyDuration)
        {
            cube.Position = Arc(toolStartPos, sphere.Position, t);
            t += Time.DeltaTime;
            yield return null;
        }
        // Not snapped: the per-frame pull takes the tool on from the top of the arc.
        controlling = true;
    }

    IEnumerator ToolToStart()
    {
        controlling = false;
        float t = 0f;
        cube.EulerAngles = Upright;
        while (t < FlyDuration)
        {
            cube.Position = Arc(sphere.Position, toolStartPos, t);
            t += Time.DeltaTime;
            yield return null;
        }
        GameObject.SetActive(false);
    }

    static Vector3 Arc(Vector3 from, Vector3 to, float t) => KeyCapSelector.Parabola(from, to, ArcHeight, t);

    protected override void Update()
    {
        if (!controlling) return;
        float dt = Time.DeltaTime;
        if (!Input.PrimaryHeld)
        {
            particles?.SetActive(false);
            cube.Position = Mathf.MoveTowards(cube.Position, lastHitpoint, moveSpeed * dt);
            return;
        }

        if (ToolSteering.Follows(Scene)) FollowPointer(dt);
        else
        {
            float dx = Input.AxisX * sensitivity, dy = Input.AxisY * sensitivity;
            if (raycastPoint != null) raycastPoint.AnchoredPosition += new Vector2(dx, dy);
            var lp = sphere.LocalPosition;
            sphere.LocalPosition = new Vector3(lp.X, lp.Y + dy * dt, lp.Z - dx * dt);
        }
        Clamp();

        var ray = new Ray(sphere.Position, sphere.Right);
        if (Scene.Physics.Raycast(ray, out hit, float.PositiveInfinity, ~toIgnore))
        {
            var p = hit.Point;
            var n = hit.Normal;
            _surfaceDepth = hit.Distance;
            lastHitpoint = p + n * restValue;
            cube.GameObject.SetActive(true);
            cube.Position = Mathf.MoveTowards(cube.Position, p + n * offsetValue, moveSpeed * dt);
            lookRotation = Rotation.LookRotation(p - cube.Position, Rotation.Up) * Rotation.Euler(0, 0, 90);
            cube.Rotation = Rotation.Slerp(cube.Rotation, lookRotation, moveSpeed * dt);
            particles?.SetActive(true);
        }
        else
        {
            particles?.SetActive(false);
            cube.Position = sphere.Position;
            cube.EulerAngles = Upright;
        }
    }

    /// <summary>
    /// Glides the probe so its ray meets the key where the pointer shows it. Off the key the aim is the
    /// last point of the key on the way to the pointer, so the tool waits at the key's edge nearest the
    /// pointer, still working, and comes straight back when the pointer does.
    /// </summary>
    void FollowPointer(float dt)
    {
        if (!ToolSteering.PointerRay(Scene, out var ray)) return;
        var parent = sphere.Parent;
        bool onKey = Scene.Physics.Raycast(ray, out var under, float.PositiveInfinity, ~toIgnore);
        Vector3 target;
        if (onKey) target = under.Point;
        else if (!ToolSteering.OnPlane(ray, sphere.Position + sphere.Right * _surfaceDepth, sphere.Right, out target)) return;
        var local = parent != null ? parent.InverseTransformPoint(target) : target;
        var lp = sphere.LocalPosition;
        // Clamped before the glide, so the probe heads for a reachable point and never presses on an edge.
        float z = clmap ? RectangleClamp.Axis(local.Z, corner1.X, corner2.X) : local.Z;
        float y = clmap ? RectangleClamp.Axis(local.Y, corner1.Y, corner2.Y) : local.Y;
        var aim = new Vector3(lp.X, y, z);
        if (!onKey && !ProbeHits(parent, aim) && ProbeHits(parent, lp)) aim = EdgeToward(parent, lp, aim);
        sphere.LocalPosition = lp + (aim - lp) * ToolSteering.Glide(dt);
    }

    // How far along its ray the probe last met the key: the depth of the plane the pointer is read on off the key.
    float _surfaceDepth = 3f;

    bool ProbeHits(Transform parent, Vector3 local)
    {
        var from = parent != null ? parent.TransformPoint(local) : local;
        return Scene.Physics.Raycast(new Ray(from, sphere.Right), out _, float.PositiveInfinity, ~toIgnore);
    }

    // Halves the step between a probe place that meets the key and one that does not, to find the edge.
    Vector3 EdgeToward(Transform parent, Vector3 inside, Vector3 outside)
    {
        for (int i = 0; i < 8; i++)
        {
            var mid = (inside + outside) * 0.5f;
            if (ProbeHits(parent, mid)) inside = mid;
            else outside = mid;
        }
        return inside;
    }

    /// <summary>Holds the probe inside its rectangle; the lower bounds are applied last, so they win.</summary>
    public void Clamp()
    {
        if (sphere == null || !clmap) return;
        var p = sphere.LocalPosition;
        float z = RectangleClamp.Axis(p.Z, corner1.X, corner2.X);
        float y = RectangleClamp.Axis(p.Y, corner1.Y, corner2.Y);
        sphere.LocalPosition = new Vector3(p.X, y, z);
    }
}
